/*
 * Calls a parameterless instance method on a component by name and keeps the reflection result per
 * runtime type and name for later messages.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quenzel.Engine;

/// <summary>Looks up zero-argument methods by name for messages sent to components.</summary>
internal static class MethodCache
{
    /// <summary>
    /// Null is stored for a name the type lacks, so a repeated miss skips reflection and Invoke
    /// returns quietly.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static void Invoke(Component target, string name)
    {
        var type = target.GetType();
        if (!Cache.TryGetValue((type, name), out var method)) method = Cache.GetOrAdd((type, name), Find(type, name));
        if (method is null) return;
        // Reflection wraps what the called method throws; logging it here lets a broadcast go on
        // to the next component.
        try
        {
            method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            EngineLog.Error($"{target.GetType().Name}.{name} failed: {e.InnerException}");
        }
    }

    private static MethodInfo? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
}
