using Quenzel.Engine;

/// <summary>
/// Base of the scene-wide services: the one instance is found in the loaded scenes or created on a new object that
/// survives scene changes. Once an instance of the type has been destroyed, <see cref="Instance"/> stays empty.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock;
    private static volatile bool applicationIsQuitting;

    static Singleton()
    {
        _lock = new object();
        applicationIsQuitting = false;
        StaticReset.Register(() =>
        {
            lock (_lock) _instance = null;
            applicationIsQuitting = false;
        });
    }

    /// <summary>The one instance of the service, or none once it has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var typeName = typeof(T).FullName;
            if (applicationIsQuitting)
            {
                EngineLog.Warning("[Singleton] Instance '" + typeName +
                                  "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            lock (_lock)
            {
                if (!_instance.Exists())
                {
                    _instance = Scenes.FindFirstOfType<T>();
                    if (Scenes.FindAllOfType<T>().Count > 1)
                    {
                        EngineLog.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                        return _instance;
                    }

                    if (!_instance.Exists())
                    {
                        var node = new Node("(Singleton) " + typeName);
                        _instance = node.AddComponent<T>();
                        node.KeepAcrossScenes();
                    }
                }

                return _instance;
            }
        }
    }

    /// <summary>Marks the service as gone for the rest of the process.</summary>
    public sealed override void OnDestroy() => applicationIsQuitting = true;

    /// <summary>Editor-only reset of the statics; anywhere else it is refused.</summary>
    protected static void ClearInstance()
    {
        if (!AppInfo.IsEditor)
        {
            var message = "Clearing Singleton instance of " + typeof(T).FullName + " is only allowed in editor.";
            EngineLog.Error(message);
            throw new InvalidOperationException(message);
        }

        lock (_lock) _instance = null;
        applicationIsQuitting = false;
    }
}
