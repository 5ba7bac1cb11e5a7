using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quenzel.Engine;

namespace Quenzel.Platform.AndroidHost;

/// <summary>
/// The native host's message call: names a root object kept across scenes (or of the active scene) and a
/// method taking one string, and calls that method on the object's components on the main thread.
/// </summary>
public static class NativeMessages
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>
    /// Delivers the message now when called on the main thread, otherwise in a later frame. Returns false when
    /// no object of that name exists or none of its components has the method (the message is then dropped
    /// with a warning); a message posted from another thread counts as delivered.
    /// </summary>
    public static bool Send(string objectName, string methodName, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(methodName);
        if (!MainThread.IsCurrent)
        {
            MainThread.Context.Post(_ => Deliver(objectName, methodName, argument), null);
            return true;
        }
        return Deliver(objectName, methodName, argument);
    }

    private static bool Deliver(string objectName, string methodName, string argument)
    {
        var target = FindRoot(objectName);
        if (target is null)
        {
            EngineLog.Warning($"Native message {methodName} dropped: no object named \"{objectName}\".");
            return false;
        }
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            var method = MethodOf(component, methodName);
            if (method is null || !component.Exists())
                continue;
            delivered = true;
            try
            {
                method.Invoke(component, [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                EngineLog.Error($"{component.GetType().Name}.{methodName} failed: {e.InnerException}");
            }
        }
        if (!delivered)
            EngineLog.Warning($"Native message {methodName} dropped: \"{objectName}\" has no such method.");
        return delivered;
    }

    private static MethodInfo? MethodOf(Component component, string name)
    {
        var type = component.GetType();
        return Methods.TryGetValue((type, name), out var method) ? method : Methods.GetOrAdd((type, name), Find(type, name));
    }

    private static MethodInfo? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);

    private static Node? FindRoot(string name)
    {
        var scenes = EngineRuntime.Current.Scenes;
        return scenes.Persistent.RootNodes.FirstOrDefault(n => n.Name == name && n.Exists())
            ?? scenes.ActiveScene.RootNodes.FirstOrDefault(n => n.Name == name && n.Exists());
    }
}
