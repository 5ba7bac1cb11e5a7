/*
 * Calls a component's parameterless method by name through reflection, remembering each lookup by
 * runtime type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quenzel.Engine;

/// <summary>Looks up zero-argument methods by name for messages sent to components.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    public static void Invoke(Component target, string name)
    {
        // A failed lookup is cached as null too, so a name the type lacks is searched for once and
        // then ignored silently.
        var method = Cache.GetOrAdd((target.GetType(), name), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null) return;
        try
        {
            method.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            EngineLog.Error($"{target.GetType().Name}.{name} failed: {e.InnerException}");
        }
    }
}
