using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Desktop.Rendering;

/// <summary>A box of window pixels (y down) by its edges.</summary>
public readonly record struct WindowBox(float X0, float Y0, float X1, float Y1)
{
    public bool IsEmpty => !(X1 > X0) || !(Y1 > Y0);
}

/// <summary>
/// A big smooth shape's quad cut in two for the software GL, which runs the edge shader on every pixel a quad
/// covers: an inner box that the shape fully covers (drawn plain, its edges on the GL's 4-pixel block grid) and
/// the four strips of the quad around it, which go to <see cref="EdgeShader"/>. Only for shapes that stay
/// axis-aligned on screen, where both are plain boxes; the strips' points relative to the centre in half sizes
/// come from <see cref="ReachAt"/>.
/// </summary>
public sealed class ShapeSplit
{
    /// <summary>How far inside the outline the inner box stays, in window pixels (the fade ends half a pixel in).</summary>
    public const float InnerInset = 2f;

    /// <summary>The smallest half size on screen, in pixels, worth the two batches a split costs.</summary>
    public const float MinHalfSize = 40f;

    /// <summary>The software GL shades blocks of this many pixels a side.</summary>
    public const int Grid = 4;

    private readonly WindowBox[] strips = new WindowBox[4];
    private Vector2 centre;
    private Vector2 reachPerPixel;

    public WindowBox Inner { get; private set; }

    /// <summary>Above, below, left and right of <see cref="Inner"/>; together with it the whole quad.</summary>
    public ReadOnlySpan<WindowBox> Strips => strips;

    /// <summary>The point relative to the shape's centre in half sizes at a window point.</summary>
    public Vector2 ReachAt(float x, float y) => (new Vector2(x, y) - centre) * reachPerPixel;

    /// <summary>Cuts the quad, or false when the shape is small, turned, or leaves no inner box.</summary>
    public bool TryBuild(RectF rect, ShapeKind kind, float cornerRadius, in Matrix3x2 localToWindow, in ShapeQuad quad)
    {
        if (!WindowSpace.IsAxisAligned(localToWindow)) return false;
        var scale = WindowSpace.AxisScale(localToWindow);
        var hw = rect.Width / 2f;
        var hh = rect.Height / 2f;
        if (!(MathF.Min(hw * scale.X, hh * scale.Y) >= MinHalfSize)) return false;
        // The fade is measured in pixels along the outline; on a squashed shape the smaller scale is the safe one.
        var inset = InnerInset / MathF.Min(scale.X, scale.Y);
        var radius = kind switch
        {
            ShapeKind.Circle => MathF.Min(hw, hh),
            ShapeKind.RoundedRectangle => ShapeOutline.ClampRadius(rect, cornerRadius),
            _ => 0f,
        };
        // The shader's distance to an ellipse is only estimated: circles that stay round only.
        if (kind == ShapeKind.Circle && (MathF.Abs(hw - hh) > 1e-3f * hw || MathF.Abs(scale.X - scale.Y) > 1e-3f * scale.X)) return false;
        // The inner box's corner must lie a whole inset inside its corner's arc.
        var k = radius > inset ? radius - (radius - inset) / MathF.Sqrt(2f) : inset;
        var box = ShapeOutline.Inset(rect, k);
        var a = Vector2.Transform(box.Min, localToWindow);
        var b = Vector2.Transform(box.Max, localToWindow);
        var inner = new WindowBox(
            MathF.Ceiling(MathF.Min(a.X, b.X) / Grid) * Grid, MathF.Ceiling(MathF.Min(a.Y, b.Y) / Grid) * Grid,
            MathF.Floor(MathF.Max(a.X, b.X) / Grid) * Grid, MathF.Floor(MathF.Max(a.Y, b.Y) / Grid) * Grid);
        if (inner.IsEmpty) return false;
        var q0 = Vector2.Min(quad.TopLeft, quad.BottomRight);
        var q1 = Vector2.Max(quad.TopLeft, quad.BottomRight);
        Inner = inner;
        strips[0] = new WindowBox(q0.X, q0.Y, q1.X, inner.Y0);
        strips[1] = new WindowBox(q0.X, inner.Y1, q1.X, q1.Y);
        strips[2] = new WindowBox(q0.X, inner.Y0, inner.X0, inner.Y1);
        strips[3] = new WindowBox(inner.X1, inner.Y0, q1.X, inner.Y1);
        centre = Vector2.Transform(rect.Center, localToWindow);
        reachPerPixel = new Vector2(1f / (localToWindow.M11 * hw), 1f / (localToWindow.M22 * hh));
        return true;
    }
}
