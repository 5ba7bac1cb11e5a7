/*
 * Checks how ShapeSplit cuts a big smooth shape into an inner box, lying well inside the outline,
 * and strips that cover the rest of its quad. ShapeQuad must build the quad first, from the same
 * rectangle and matrix, because the split is measured against it. One data set holds shapes that
 * split; the other holds shapes that are declined and stay one quad. The helpers measure boxes in
 * window pixels and distances in local units.
 */
using System.Numerics;
using Quenzel.Desktop.Rendering;
using Quenzel.Engine;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class ShapeSplitTests
{
    private const float WindowHeight = 960;

    public static TheoryData<ShapeKind, float, float, float, float> BigShapes => new()
    {
        // kind, corner radius, width, height, scale (negative mirrors)
        { ShapeKind.Circle, 0f, 560f, 560f, 0.75f },
        { ShapeKind.Circle, 0f, 120f, 120f, -1.3f },
        { ShapeKind.RoundedRectangle, 30f, 476f, 476f, 0.75f },
        { ShapeKind.RoundedRectangle, 1f, 200f, 90f, 1f },
        { ShapeKind.RoundedRectangle, 500f, 300f, 100f, 0.9f },
    };

    /// <summary>
    /// Only x takes the sign of the scale, so a negative value mirrors the shape without turning it
    /// upside down. The fractional offset keeps the centre off whole pixels, which puts the grid
    /// check below to work.
    /// </summary>
    private static Matrix3x2 At(float scale) =>
        WindowSpace.LocalToWindow(Matrix3x2.CreateScale(scale, MathF.Abs(scale)) * Matrix3x2.CreateTranslation(270.3f, 480.6f), WindowHeight);

    [Theory]
    [MemberData(nameof(BigShapes))]
    public void TheInnerBoxAndStripsTileTheQuadWithTheBoxWellInsideTheShape(ShapeKind kind, float corner, float w, float h, float scale)
    {
        var rect = new RectF(-w / 2, -h / 2, w, h);
        var m = At(scale);
        Assert.True(ShapeQuad.TryBuild(rect, kind, corner, smooth: true, m, out var quad));
        var split = new ShapeSplit();
        Assert.True(split.TryBuild(rect, kind, corner, m, quad));

        var inner = split.Inner;
        foreach (var edge in new[] { inner.X0, inner.Y0, inner.X1, inner.Y1 })
            Assert.Equal(0, edge % ShapeSplit.Grid);
        // Mirroring can put TopLeft to the right of BottomRight, so the corners are sorted before
        // being used as bounds.
        var q0 = Vector2.Min(quad.TopLeft, quad.BottomRight);
        var q1 = Vector2.Max(quad.TopLeft, quad.BottomRight);
        var area = Area(inner);
        foreach (var s in split.Strips)
        {
            Assert.True(s.X0 >= q0.X && s.Y0 >= q0.Y && s.X1 <= q1.X && s.Y1 <= q1.Y);
            Assert.False(Overlap(s, inner));
            area += Area(s);
        }
        // With every strip inside the quad and clear of the box, a matching total means no
        // sizeable gap or overlap is left between strips.
        Assert.Equal((q1.X - q0.X) * (q1.Y - q0.Y), area, 0.5f);

        // Every corner of the box lies at least the inset inside the outline, so the shader would fully cover it.
        Matrix3x2.Invert(m, out var toLocal);
        var radius = kind == ShapeKind.Circle ? w / 2 : ShapeOutline.ClampRadius(rect, corner);
        foreach (var p in new[] { new Vector2(inner.X0, inner.Y0), new Vector2(inner.X1, inner.Y0), new Vector2(inner.X0, inner.Y1), new Vector2(inner.X1, inner.Y1) })
        {
            var local = Vector2.Transform(p, toLocal);
            // The distance is in local units, so it is multiplied by the scale to compare with an
            // inset in pixels. It is negative inside, hence the minus sign.
            Assert.True(RoundedBoxDistance(local, w / 2, h / 2, radius) * MathF.Abs(scale) <= -ShapeSplit.InnerInset, $"{p} is too near the edge");
        }

        // The strips read the shape as the single quad does: its corners get the quad corners' reach, mirrored or not.
        Assert.Equal(new Vector2(-quad.Reach.X, quad.Reach.Y), split.ReachAt(quad.TopLeft.X, quad.TopLeft.Y), new Vector2Comparer());
        // ReachAt takes window coordinates and gives signed values: left and bottom are negative,
        // right and top positive, in the shape's own axes.
        Assert.Equal(new Vector2(quad.Reach.X, -quad.Reach.Y), split.ReachAt(quad.BottomRight.X, quad.BottomRight.Y), new Vector2Comparer());
    }

    /// <summary>
    /// The squashed circle has a square local rectangle but is 300 by 240 on screen, so the
    /// decision must look at the matrix as well as the rectangle.
    /// </summary>
    public static TheoryData<string, ShapeKind, float, float, Matrix3x2> Declined => new()
    {
        { "small", ShapeKind.RoundedRectangle, 60f, 60f, At(1f) },
        { "thin", ShapeKind.RoundedRectangle, 400f, 70f, At(1f) },
        { "turned", ShapeKind.RoundedRectangle, 300f, 300f, Matrix3x2.CreateRotation(0.3f) * At(1f) },
        { "ellipse", ShapeKind.Circle, 300f, 200f, At(1f) },
        { "squashed circle", ShapeKind.Circle, 300f, 300f, Matrix3x2.CreateScale(1f, 0.8f) * At(1f) },
    };

    [Theory]
    [MemberData(nameof(Declined))]
    public void ShapesTheShaderCannotShareStayOneQuad(string why, ShapeKind kind, float w, float h, Matrix3x2 m)
    {
        var rect = new RectF(-w / 2, -h / 2, w, h);
        Assert.True(ShapeQuad.TryBuild(rect, kind, 20f, smooth: true, m, out var quad));
        Assert.False(new ShapeSplit().TryBuild(rect, kind, 20f, m, quad), why);
    }

    private static float Area(WindowBox b) => (b.X1 - b.X0) * (b.Y1 - b.Y0);

    /// <summary>
    /// Strict comparisons let boxes share an edge without counting as overlapping.
    /// </summary>
    private static bool Overlap(WindowBox a, WindowBox b) => a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    // Signed distance from a rounded box centred on the origin (negative inside).
    private static float RoundedBoxDistance(Vector2 p, float hw, float hh, float r)
    {
        // For half sizes 50 and 20 with radius 10, point (60, 0) gives q = (20, -10) and a
        // distance of 20 + 0 - 10 = 10. The second term takes over when both parts of q are
        // negative, deep inside.
        var q = Vector2.Abs(p) - new Vector2(hw, hh) + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors within the tolerance compare equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
