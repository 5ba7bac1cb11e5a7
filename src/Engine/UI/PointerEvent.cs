using System.Numerics;

namespace Quenzel.Engine;

/// <summary>One pointer event; the engine reuses the instance, so keep values, not the object.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in screen pixels (origin lower-left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press started, in screen pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event of this press, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The graphic that took the press.</summary>
    public Graphic? PressGraphic { get; internal set; }

    /// <summary>The node whose handlers got the press.</summary>
    public Node? PressNode { get; internal set; }

    /// <summary>On release: the pointer is over the node that got the press (or one of its descendants' graphics that resolve to it).</summary>
    public bool IsOverPressNode { get; internal set; }

    /// <summary>On release: the press was cancelled, for example when a scroll view took over the drag.</summary>
    public bool Canceled { get; internal set; }

    /// <summary>True once the pointer moved beyond the drag threshold during this press.</summary>
    public bool Dragging { get; internal set; }
}
