namespace Quenzel.Desktop.Rendering;

/// <summary>Nested clip rectangles: each push intersects with the one below it.</summary>
public sealed class ClipStack
{
    private readonly Stack<PixelRect> stack = new();

    public int Depth => stack.Count;

    /// <summary>The clip in force, or none when nothing is clipped.</summary>
    public PixelRect? Current => stack.Count > 0 ? stack.Peek() : null;

    public PixelRect Push(PixelRect rect)
    {
        var clip = stack.Count > 0 ? stack.Peek().Intersect(rect) : rect;
        stack.Push(clip);
        return clip;
    }

    /// <summary>Pops one clip; an unmatched pop is ignored.</summary>
    public bool Pop()
    {
        if (stack.Count == 0) return false;
        stack.Pop();
        return true;
    }

    public void Clear() => stack.Clear();
}
