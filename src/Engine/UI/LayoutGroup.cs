using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Places the active children of its node; inactive children are skipped.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits inside the padded rectangle.</summary>
    public TextAlign ChildAlignment { get; set; } = TextAlign.TopLeft;

    /// <summary>Runs the layout now (the frame loop does this before input and before drawing).</summary>
    public abstract void Apply();

    /// <summary>Horizontal share of the free space that alignment puts before the block: 0 left, 0.5 centre, 1 right.</summary>
    protected float AlignX => ChildAlignment switch
    {
        TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => 0f,
        TextAlign.Top or TextAlign.Center or TextAlign.Bottom => 0.5f,
        _ => 1f,
    };

    /// <summary>Vertical share of the free space that alignment puts above the block: 0 top, 0.5 middle, 1 bottom.</summary>
    protected float AlignY => ChildAlignment switch
    {
        TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => 0f,
        TextAlign.Left or TextAlign.Center or TextAlign.Right => 0.5f,
        _ => 1f,
    };

    protected int CountLaidOut()
    {
        var n = 0;
        for (var i = 0; i < Node.ChildCount; i++)
            if (Node.GetChild(i).ActiveSelf)
                n++;
        return n;
    }

    /// <summary>Sets the container's size along one or both axes, keeping its anchors.</summary>
    protected void FitContainer(float? width, float? height)
    {
        var size = Node.Size;
        var target = new Vector2(width ?? size.X, height ?? size.Y);
        if (target != size) Node.SetSize(target);
    }

    /// <summary>
    /// Sizes a child and places it so that its rectangle's top-left corner lies at (left, top) measured from the
    /// container's top-left corner (x rightwards, y downwards).
    /// </summary>
    protected void Place(Node child, float left, float top, Vector2 size)
    {
        if (child.Size != size) child.SetSize(size);
        var rect = Node.Rect;
        var pivot = child.Pivot;
        var x = rect.XMin + left + size.X * pivot.X;
        var y = rect.YMax - top - size.Y * (1f - pivot.Y);
        var current = child.LocalPosition;
        if (current.X != x || current.Y != y) child.LocalPosition = new Vector3(x, y, current.Z);
    }
}
