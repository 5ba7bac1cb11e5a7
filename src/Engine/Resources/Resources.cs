namespace Quenzel.Engine;

/// <summary>
/// Loads resources by path: relative to any folder named "Resources" under the content root, "/"-separated,
/// without extension ("Common/Prefab/ViewPowerGet", "Common/Sounds/b_miss"). Types: <see cref="Node"/> for a view
/// template (.json; a detached tree, in no scene and not active), <see cref="TextAsset"/> (.json, .txt, .bytes),
/// <see cref="AudioClip"/> (.wav, .ogg, .mp3), <see cref="Texture"/> and <see cref="Sprite"/> (.png, .jpg).
/// Results are cached for the running engine; a missing resource, or one of another type, gives null. Paths that
/// try to leave the content root give null and a warning.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static ResourceStore? store;

    static Resources() => StaticReset.Register(() =>
    {
        lock (Gate) store = null;
    });

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Whatever the file at path is: a template, a text asset, an audio clip or a texture.</summary>
    public static object? Load(string path) => Store.Load(path, typeof(object));

    public static object? Load(string path, Type type) => Store.Load(path, type);

    /// <summary>Attaches the resource layer to a new engine: its scene loader reads scene files from the content root.</summary>
    internal static void Attach(EngineRuntime runtime)
    {
        var attached = new ResourceStore(runtime);
        lock (Gate) store = attached;
        runtime.Scenes.SceneSource = attached.LoadScene;
    }

    private static ResourceStore Store
    {
        get
        {
            var runtime = EngineRuntime.Current;
            lock (Gate)
            {
                if (store is null || store.Runtime != runtime) store = new ResourceStore(runtime);
                return store;
            }
        }
    }
}
