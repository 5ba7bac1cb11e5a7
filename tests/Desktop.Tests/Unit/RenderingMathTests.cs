/*
 * Pins the geometry behind drawing: maps from the engine's y-up space to the window's y-down
 * pixels, clip rectangles, segment counts for curves, and the triangles of fills and bands.
 * ShapeOutline writes points into a list and ShapeMesh turns such lists into triangles. Expected
 * numbers come from small shapes that can be worked by hand. Fill and band tests compare the area
 * covered, through TriangleArea, so they do not depend on how a polygon is cut up.
 */
using System.Numerics;
using Quenzel.Desktop.Rendering;
using Quenzel.Engine;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class RenderingMathTests
{
    [Fact]
    public void EngineSpaceMapsToWindowSpaceWithYFlipped()
    {
        // Point (10, 20) lands at engine (110, 70), which is 1000 - 70 = 930 in the window. In the
        // flipped space local y is subtracted instead: 50 - 20 = 30, giving 970.
        var t = Matrix3x2.CreateTranslation(100, 50);
        Assert.Equal(new Vector2(110, 1000 - 70), Vector2.Transform(new Vector2(10, 20), WindowSpace.LocalToWindow(t, 1000)));
        // The flipped space keeps text upright: its y grows downwards on screen.
        Assert.Equal(new Vector2(110, 1000 - 30), Vector2.Transform(new Vector2(10, 20), WindowSpace.FlippedLocalToWindow(t, 1000)));
        Assert.Equal(new Vector2(10, 990), WindowSpace.WindowToScreen(new Vector2(10, 10), 1000));
    }

    [Fact]
    public void AxisScaleAndAlignmentComeFromTheTransform()
    {
        // With row vectors the left factor applies first, so the scale acts before the turn and
        // the turn leaves both axis lengths at 2 and 3. A mirrored axis, as in the last check,
        // still counts as aligned.
        var m = Matrix3x2.CreateScale(2, 3) * Matrix3x2.CreateRotation(MathF.PI / 6);
        var s = WindowSpace.AxisScale(m);
        Assert.Equal(2f, s.X, 4);
        Assert.Equal(3f, s.Y, 4);
        Assert.False(WindowSpace.IsAxisAligned(m));
        Assert.True(WindowSpace.IsAxisAligned(Matrix3x2.CreateScale(2, -1)));
    }

    [Fact]
    public void ClipBoundsAreWindowPixelsAndNestedClipsIntersect()
    {
        // The rectangle spans 50 to 150 on both engine axes; its top edge at 150 becomes window y
        // 400 - 150 = 250.
        var outer = WindowSpace.BoundsInWindow(Matrix3x2.CreateTranslation(100, 100), new RectF(-50, -50, 100, 100), 400);
        Assert.Equal(new PixelRect(50, 250, 100, 100), outer);
        // Turned by 45 degrees, the square reaches 10 * sqrt(2) = 14.14 from its centre, so the
        // bounds run from -14.14 to 14.14 and from 85.86 to 114.14 before rounding to whole
        // pixels.
        var rotated = WindowSpace.BoundsInWindow(Matrix3x2.CreateRotation(MathF.PI / 4), new RectF(-10, -10, 20, 20), 100);
        Assert.Equal(new PixelRect(-14, 86, 28, 28), rotated);
        var clips = new ClipStack();
        clips.Push(outer);
        // Push returns the clip cut by those beneath it: x 100 to 150 and y 250 to 300 are common
        // to both.
        Assert.Equal(new PixelRect(100, 250, 50, 50), clips.Push(new PixelRect(100, 200, 100, 100)));
        // A clip that misses the others is empty but still takes a place on the stack, so two pops
        // are needed to get back to the outer one.
        Assert.True(clips.Push(new PixelRect(0, 0, 10, 10)).IsEmpty);
        Assert.True(clips.Pop() && clips.Pop());
        Assert.Equal(outer, clips.Current);
        Assert.True(clips.Pop());
        Assert.False(clips.Pop());
        Assert.Null(clips.Current);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(2f, 2)]
    [InlineData(20f, 5)]
    [InlineData(1000f, 36)]
    public void CornerSegmentsGrowWithSizeOnScreen(float radius, int segments) =>
        Assert.Equal(segments, ShapeOutline.CornerSegments(radius));

    /// <summary>
    /// A chord strays from its arc by r * (1 - cos(pi / n)). At radius 40, 29 segments stray 0.234
    /// pixels and 28 would stray 0.252, just over a quarter.
    /// </summary>
    [Theory]
    [InlineData(0f, ShapeOutline.MinCircleSegments)]
    [InlineData(5f, ShapeOutline.MinCircleSegments)]
    [InlineData(40f, 29)]
    [InlineData(100000f, ShapeOutline.MaxCircleSegments)]
    public void CircleSegmentsKeepChordsWithinAQuarterPixel(float radius, int segments)
    {
        Assert.Equal(segments, ShapeOutline.CircleSegments(radius));
        // At the upper limit the count no longer follows the tolerance, and a zero radius has no
        // arc to measure.
        if (segments < ShapeOutline.MaxCircleSegments && radius > 0)
            Assert.True(radius * (1 - MathF.Cos(MathF.PI / segments)) <= ShapeOutline.Tolerance + 1e-4f);
    }

    [Fact]
    public void OutlinesFollowTheShape()
    {
        var points = new List<Vector2>();
        var rect = new RectF(0, 0, 100, 40);
        ShapeOutline.RoundedRectangle(rect, 50, 8, points);
        // The radius is held to half the short side, and every point stays inside the rectangle.
        Assert.Equal(4 * 9, points.Count);
        Assert.All(points, p => Assert.True(rect.Contains(p + new Vector2(0.0001f)) || rect.Contains(p - new Vector2(0.0001f))));
        Assert.Equal(100 * 40 - (4 - MathF.PI) * 400, MathF.Abs(ShapeMesh.SignedArea(points)), 40f);
        // The list is reused, so Ellipse must replace its contents: leftover rectangle points
        // would not lie 10 from the origin.
        ShapeOutline.Ellipse(new RectF(-10, -10, 20, 20), ShapeOutline.CircleSegments(10), points);
        Assert.All(points, p => Assert.Equal(10f, p.Length(), 3));
    }

    [Fact]
    public void FillsCoverThePolygonAndFadeTheirEdges()
    {
        var square = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        var color = new ColorBytes(10, 20, 30, 200);
        var mesh = new ShapeMesh();
        mesh.Fill(square, color, antiAlias: false);
        Assert.Equal(100f, TriangleArea(mesh.Triangles), 3);

        // Clockwise order (as in the window's y-down space) fringes outwards just the same.
        square.Reverse();
        mesh.Clear();
        mesh.Fill(square, color, antiAlias: true);
        // Smoothing yields just two alphas: the full 200 slightly inside the edge and 0 outside
        // it, so the colour fades across the outline.
        var opaque = mesh.Triangles.Where(v => v.A == 200).ToList();
        var clear = mesh.Triangles.Where(v => v.A == 0).ToList();
        Assert.Equal(mesh.Triangles.Count, opaque.Count + clear.Count);
        Assert.All(opaque, v => Assert.InRange(v.Position.X, 0.4f, 9.6f));
        Assert.All(clear, v => Assert.True(v.Position.X < 0 || v.Position.X > 10));
    }

    [Fact]
    public void BandsLeaveTheHoleEmpty()
    {
        var outer = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        var inner = new List<Vector2> { new(2, 2), new(8, 2), new(8, 8), new(2, 8) };
        var mesh = new ShapeMesh();
        mesh.Band(outer, inner, new ColorBytes(1, 2, 3, 255), antiAlias: false);
        Assert.Equal(100f - 36f, TriangleArea(mesh.Triangles), 3);
    }

    /// <summary>
    /// At aspect 1 the height of 50 limits the width to 50, leaving 25 on either side. At aspect 4
    /// the width limits the height to 25, leaving 12.5 above and below.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 50, 2f, 0, 0, 100, 50)]
    [InlineData(0, 0, 100, 50, 1f, 25, 0, 50, 50)]
    [InlineData(0, 0, 100, 50, 4f, 0, 12.5f, 100, 25)]
    public void PreserveAspectFitsAndCentres(float x, float y, float w, float h, float aspect, float ex, float ey, float ew, float eh) =>
        Assert.Equal(new RectF(ex, ey, ew, eh), RaylibRenderer.FitAspect(new RectF(x, y, w, h), aspect));

    /// <summary>
    /// Adds up the absolute area of every three vertices, whatever their winding. Overlapping
    /// triangles count twice, so an exact match also rules out overlaps.
    /// </summary>
    private static float TriangleArea(List<MeshVertex> tris)
    {
        var sum = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            var a = tris[i].Position;
            var b = tris[i + 1].Position;
            var c = tris[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return sum;
    }
}
