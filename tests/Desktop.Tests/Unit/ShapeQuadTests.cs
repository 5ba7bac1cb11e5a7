/*
 * Checks the single quad that ShapeQuad builds for a shape: its corners in window pixels, how far
 * it reaches past the outline for smoothing, and the shape data packed into a normal. TryBuild
 * takes a local rectangle and a local-to-window matrix, and returns false when the result would
 * have no area.
 */
using System.Numerics;
using Quenzel.Desktop.Rendering;
using Quenzel.Engine;

namespace Quenzel.Desktop.Tests.Unit;

public sealed class ShapeQuadTests
{
    /// <summary>
    /// Puts the local origin at (100, 300) in a window 400 high, with y pointing down.
    /// </summary>
    private static readonly Matrix3x2 Window = WindowSpace.LocalToWindow(Matrix3x2.CreateTranslation(100, 100), 400);

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(-3f, 4f)]
    public void SmoothQuadsReachOnePixelPastTheOutlineAtAnyScale(float sx, float sy)
    {
        var m = Matrix3x2.CreateScale(sx, sy) * Window;
        Assert.True(ShapeQuad.TryBuild(new RectF(-20, -10, 40, 20), ShapeKind.Rectangle, 0, smooth: true, m, out var q));
        // Window size of the quad: the shape's size on screen plus a pixel on each side.
        Assert.Equal(40 * MathF.Abs(sx) + 2, Vector2.Distance(q.BottomLeft, q.BottomRight), 3);
        Assert.Equal(20 * MathF.Abs(sy) + 2, Vector2.Distance(q.BottomLeft, q.TopLeft), 3);
        // Reach is the quad's half size relative to the shape's on screen. For a scale of 2 by 0.5
        // the half sizes are 40 and 5 pixels, giving 1.025 and 1.2.
        Assert.Equal(1 + 1 / (20 * MathF.Abs(sx)), q.Reach.X, 4);
        Assert.Equal(1 + 1 / (10 * MathF.Abs(sy)), q.Reach.Y, 4);
    }

    [Fact]
    public void CrispQuadsAreTheRectangleItself()
    {
        Assert.True(ShapeQuad.TryBuild(new RectF(0, 0, 30, 10), ShapeKind.Rectangle, 0, smooth: false, Window, out var q));
        // Local y grows up, the window's down: the top-left corner is (XMin, YMax).
        Assert.Equal(new Vector2(100, 290), q.TopLeft);
        Assert.Equal(new Vector2(130, 300), q.BottomRight);
    }

    /// <summary>
    /// A plain rectangle drops its corner radius, an oversized radius is held to half the short
    /// side, and a circle is marked by a negative third component.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Rectangle, 8f, 0f)]
    [InlineData(ShapeKind.RoundedRectangle, 8f, 8f)]
    [InlineData(ShapeKind.RoundedRectangle, 500f, 10f)]
    [InlineData(ShapeKind.Circle, 0f, -10f)]
    public void TheNormalCarriesHalfSizeAndRadiusInProportion(ShapeKind kind, float corner, float radius)
    {
        Assert.True(ShapeQuad.TryBuild(new RectF(0, 0, 40, 20), kind, corner, smooth: true, Window, out var q));
        // Normalising loses the absolute size, so only the ratios of half width, half height and
        // radius survive.
        var expected = Vector3.Normalize(new Vector3(20, 10, radius));
        Assert.Equal(expected.X, q.Shape.X, 5);
        Assert.Equal(expected.Y, q.Shape.Y, 5);
        Assert.Equal(expected.Z, q.Shape.Z, 5);
        // Text and textures use the normal (0, 0, 1): a shape never does.
        Assert.True(q.Shape.X > 0 && q.Shape.Y > 0);
    }

    /// <summary>
    /// Zero width, a NaN height and a zero scale must all be caught before a quad is made.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 1f)]
    [InlineData(10f, float.NaN, 1f)]
    [InlineData(10f, 10f, 0f)]
    public void ShapesWithoutAreaGiveNoQuad(float w, float h, float scale) =>
        Assert.False(ShapeQuad.TryBuild(new RectF(0, 0, w, h), ShapeKind.Circle, 0, smooth: true,
            Matrix3x2.CreateScale(scale) * Window, out _));
}
