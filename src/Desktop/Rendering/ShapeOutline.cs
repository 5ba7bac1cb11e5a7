using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Desktop.Rendering;

/// <summary>
/// The outline points of the engine's shapes in local space, counter-clockwise, with as many segments as the
/// size on screen needs for a smooth curve.
/// </summary>
public static class ShapeOutline
{
    /// <summary>The most a chord may fall inside the true curve, in window pixels (the edge fringe hides less).</summary>
    public const float Tolerance = 0.25f;

    public const int MinCircleSegments = 12;
    public const int MaxCircleSegments = 256;
    public const int MaxCornerSegments = 64;

    /// <summary>Segments for a full circle of <paramref name="radiusPixels"/> on screen.</summary>
    public static int CircleSegments(float radiusPixels)
    {
        if (!(radiusPixels > Tolerance)) return MinCircleSegments;
        var step = 2f * MathF.Acos(1f - Tolerance / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(2f * MathF.PI / step), MinCircleSegments, MaxCircleSegments);
    }

    /// <summary>Segments for a quarter arc of <paramref name="radiusPixels"/> on screen.</summary>
    public static int CornerSegments(float radiusPixels)
    {
        if (!(radiusPixels > 0.5f)) return 1;
        var step = 2f * MathF.Acos(1f - MathF.Min(Tolerance / radiusPixels, 1f));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 2, MaxCornerSegments);
    }

    /// <summary>The radius actually used: no more than half the shorter side.</summary>
    public static float ClampRadius(RectF rect, float radius) =>
        Math.Clamp(radius, 0f, MathF.Max(0f, MathF.Min(rect.Width, rect.Height) / 2f));

    /// <summary>A rectangle with rounded corners; <paramref name="cornerSegments"/> points per corner arc plus one.</summary>
    public static void RoundedRectangle(RectF rect, float radius, int cornerSegments, List<Vector2> points)
    {
        points.Clear();
        var r = ClampRadius(rect, radius);
        if (r <= 0f || cornerSegments < 1)
        {
            points.Add(new Vector2(rect.XMin, rect.YMin));
            points.Add(new Vector2(rect.XMax, rect.YMin));
            points.Add(new Vector2(rect.XMax, rect.YMax));
            points.Add(new Vector2(rect.XMin, rect.YMax));
            return;
        }
        // Corner centres counter-clockwise from the lower-right; each arc turns a quarter.
        Span<Vector2> centres =
        [
            new(rect.XMax - r, rect.YMin + r),
            new(rect.XMax - r, rect.YMax - r),
            new(rect.XMin + r, rect.YMax - r),
            new(rect.XMin + r, rect.YMin + r),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var start = -MathF.PI / 2f + corner * MathF.PI / 2f;
            for (var i = 0; i <= cornerSegments; i++)
            {
                var a = start + i * (MathF.PI / 2f) / cornerSegments;
                points.Add(centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
    }

    /// <summary>The ellipse inscribed in the rectangle (a circle for a square).</summary>
    public static void Ellipse(RectF rect, int segments, List<Vector2> points)
    {
        points.Clear();
        var c = rect.Center;
        var rx = rect.Width / 2f;
        var ry = rect.Height / 2f;
        for (var i = 0; i < segments; i++)
        {
            var a = i * 2f * MathF.PI / segments;
            points.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
    }

    /// <summary>The rectangle moved in by <paramref name="inset"/> on every side (never inside out).</summary>
    public static RectF Inset(RectF rect, float inset)
    {
        var dx = MathF.Min(inset, rect.Width / 2f);
        var dy = MathF.Min(inset, rect.Height / 2f);
        return new RectF(rect.X + dx, rect.Y + dy, rect.Width - 2 * dx, rect.Height - 2 * dy);
    }
}
