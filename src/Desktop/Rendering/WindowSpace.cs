using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Desktop.Rendering;

/// <summary>
/// Conversions from the engine's screen space (pixels, y up, origin lower-left) to the window's (y down, origin top-left).
/// </summary>
public static class WindowSpace
{
    /// <summary>Maps a node's local space (y up) to window pixels.</summary>
    public static Matrix3x2 LocalToWindow(in Matrix3x2 transform, float windowHeight) =>
        transform * new Matrix3x2(1, 0, 0, -1, 0, windowHeight);

    /// <summary>Maps a y-down local space (x, -y) to window pixels; text and textures are drawn upright in it.</summary>
    public static Matrix3x2 FlippedLocalToWindow(in Matrix3x2 transform, float windowHeight) =>
        new Matrix3x2(1, 0, 0, -1, 0, 0) * LocalToWindow(transform, windowHeight);

    /// <summary>How many window pixels one local unit spans along each local axis.</summary>
    public static Vector2 AxisScale(in Matrix3x2 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>True when the transform only scales and moves (no rotation or shear).</summary>
    public static bool IsAxisAligned(in Matrix3x2 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;

    /// <summary>The window-pixel box (whole pixels) that holds a local rectangle.</summary>
    public static PixelRect BoundsInWindow(in Matrix3x2 transform, RectF rect, float windowHeight)
    {
        var m = LocalToWindow(transform, windowHeight);
        var a = Vector2.Transform(rect.Min, m);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), m);
        var c = Vector2.Transform(rect.Max, m);
        var d = Vector2.Transform(new Vector2(rect.X, rect.YMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var x0 = (int)MathF.Round(min.X);
        var y0 = (int)MathF.Round(min.Y);
        return new PixelRect(x0, y0, Math.Max(0, (int)MathF.Round(max.X) - x0), Math.Max(0, (int)MathF.Round(max.Y) - y0));
    }

    /// <summary>Converts a window point (y down) to the engine's screen point (y up).</summary>
    public static Vector2 WindowToScreen(Vector2 window, float windowHeight) => new(window.X, windowHeight - window.Y);
}

/// <summary>A rectangle of whole window pixels, top-left origin.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Intersect(PixelRect other)
    {
        var x0 = Math.Max(X, other.X);
        var y0 = Math.Max(Y, other.Y);
        var x1 = Math.Min(X + Width, other.X + other.Width);
        var y1 = Math.Min(Y + Height, other.Y + other.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
