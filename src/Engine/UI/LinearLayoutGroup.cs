using System.Numerics;

namespace Quenzel.Engine;

/// <summary>Lines up the active children in a row or a column, from the left or from the top.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Sets the children's widths (to the shared width when expanding, to the free width across a column).</summary>
    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    /// <summary>With the width controlled: children share the free width (in a row) or take all of it (in a column).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Resizes the container along the group's axis to fit its children and padding.</summary>
    public bool FitToContent { get; set; }

    /// <summary>Reverses the order of the children.</summary>
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsVertical { get; }

    public override void Apply()
    {
        var count = CountLaidOut();
        var vertical = IsVertical;
        var size = Node.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var controlMain = vertical ? ControlChildHeight : ControlChildWidth;
        var expandMain = vertical ? ChildForceExpandHeight : ChildForceExpandWidth;
        var controlCross = vertical ? ControlChildWidth : ControlChildHeight;
        var expandCross = vertical ? ChildForceExpandWidth : ChildForceExpandHeight;
        var innerMain = vertical ? inner.Y : inner.X;
        var innerCross = vertical ? inner.X : inner.Y;
        var sharedMain = count > 0 ? MathF.Max(0, (innerMain - Spacing * (count - 1)) / count) : 0;

        // Total length of the block along the axis.
        var total = 0f;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            var child = Node.GetChild(i);
            if (!child.ActiveSelf) continue;
            total += MainOf(child, vertical, controlMain && expandMain, sharedMain);
        }
        if (count > 1) total += Spacing * (count - 1);

        if (FitToContent)
        {
            var length = total + (vertical ? Padding.Vertical : Padding.Horizontal);
            if (vertical) FitContainer(null, length);
            else FitContainer(length, null);
            size = Node.Size;
            inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
            innerMain = vertical ? inner.Y : inner.X;
        }

        var free = innerMain - total;
        var pos = (vertical ? Padding.Top : Padding.Left) + MathF.Max(0, free) * (vertical ? AlignY : AlignX);
        for (var k = 0; k < Node.ChildCount; k++)
        {
            var child = Node.GetChild(ReverseArrangement ? Node.ChildCount - 1 - k : k);
            if (!child.ActiveSelf) continue;
            var main = MainOf(child, vertical, controlMain && expandMain, sharedMain);
            var childSize = child.Size;
            var cross = vertical ? childSize.X : childSize.Y;
            if (controlCross && expandCross) cross = innerCross;
            var crossFree = innerCross - cross;
            var crossPos = (vertical ? Padding.Left : Padding.Top) + crossFree * (vertical ? AlignX : AlignY);
            if (vertical) Place(child, crossPos, pos, new Vector2(cross, main));
            else Place(child, pos, crossPos, new Vector2(main, cross));
            pos += main + Spacing;
        }
    }

    private static float MainOf(Node child, bool vertical, bool shared, float sharedMain)
    {
        if (shared) return sharedMain;
        var s = child.Size;
        return vertical ? s.Y : s.X;
    }
}
