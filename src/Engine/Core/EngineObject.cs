using System.Diagnostics.CodeAnalysis;

namespace Quenzel.Engine;

/// <summary>Base of everything the engine owns (nodes and components).</summary>
public abstract class EngineObject
{
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>True once the engine has destroyed this object.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        MainThreadRule.Check("Destroy");
        if (obj is null || obj.destroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        EngineRuntime.Current.QueueDestroy(obj);
    }
}

public static class EngineObjectExtensions
{
    /// <summary>The one way to ask whether an engine object is alive: null and destroyed objects are absent.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.destroyed;
}
