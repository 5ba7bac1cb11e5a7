using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Desktop.Rendering;

/// <summary>
/// A filled shape as one quad for <see cref="EdgeShader"/>: the corners in window pixels (the rectangle grown by a
/// pixel so the faded edge fits), each corner's point relative to the centre in half sizes, and the shape in the
/// normal (half width, half height, corner radius, scaled to length 1; a negative radius marks an ellipse).
/// </summary>
public readonly record struct ShapeQuad(Vector2 TopLeft, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 Reach, Vector3 Shape)
{
    /// <summary>How far the quad reaches past the outline, in window pixels.</summary>
    public const float Margin = 1f;

    /// <summary>
    /// The quad for a filled shape (without <paramref name="smooth"/> just the rectangle), or false when the shape
    /// or its transform has no area.
    /// </summary>
    public static bool TryBuild(RectF rect, ShapeKind kind, float cornerRadius, bool smooth, in Matrix3x2 localToWindow, out ShapeQuad quad)
    {
        quad = default;
        var scale = WindowSpace.AxisScale(localToWindow);
        var hw = rect.Width / 2f;
        var hh = rect.Height / 2f;
        if (!(hw > 0) || !(hh > 0) || !(scale.X > 1e-6f) || !(scale.Y > 1e-6f)) return false;
        var margin = smooth ? Margin : 0f;
        var ex = hw + margin / scale.X;
        var ey = hh + margin / scale.Y;
        var c = rect.Center;
        var radius = kind switch
        {
            ShapeKind.Circle => -MathF.Min(hw, hh),
            ShapeKind.RoundedRectangle => ShapeOutline.ClampRadius(rect, cornerRadius),
            _ => 0f,
        };
        var shape = Vector3.Normalize(new Vector3(hw, hh, radius));
        if (!float.IsFinite(shape.X) || !(shape.X > 0) || !(shape.Y > 0)) return false;
        quad = new ShapeQuad(
            Vector2.Transform(new Vector2(c.X - ex, c.Y + ey), localToWindow),
            Vector2.Transform(new Vector2(c.X - ex, c.Y - ey), localToWindow),
            Vector2.Transform(new Vector2(c.X + ex, c.Y - ey), localToWindow),
            Vector2.Transform(new Vector2(c.X + ex, c.Y + ey), localToWindow),
            new Vector2(ex / hw, ey / hh),
            shape);
        return true;
    }
}
