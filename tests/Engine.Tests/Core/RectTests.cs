/*
 * Checks the layout arithmetic of nodes under a scaled Canvas: sizes from anchors and offsets, the
 * scale factor, and the way from screen pixels to a node's local units. The host sets the screen
 * size and Surface builds the canvas on it, so each test creates the host first. Most numbers rest
 * on a 360 x 640 screen, where one unit is half a pixel.
 */
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Engine.Tests.Core;

public sealed class RectTests
{
    /// <summary>
    /// With match 0 the scale is screen width / 720, with match 1 it is screen height / 1280.
    /// </summary>
    private static Node Surface(float match = 0)
    {
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(720, 1280);
        canvas.MatchWidthOrHeight = match;
        return root;
    }

    [Fact]
    public void Stretched_child_with_offsets_and_anchored_child_sizes()
    {
        using var host = new HeadlessHost(width: 360, height: 640);
        var root = Surface();
        Assert.Equal(0.5f, root.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(new Vector2(720, 1280), root.Size);

        var fill = new Node("fill", root) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One };
        fill.OffsetMin = new Vector2(10, 20);
        fill.OffsetMax = new Vector2(-30, -40);
        // A stretched node has its parent's size less both insets: 720 - 10 - 30 = 680 and 1280 -
        // 20 - 40 = 1220.
        Assert.Equal(new Vector2(680, 1220), fill.Size);
        Assert.Equal(new Vector2(10, 20), fill.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), fill.OffsetMax);

        fill.OffsetMin = Vector2.Zero;
        fill.OffsetMax = Vector2.Zero;
        Assert.Equal(root.Size, fill.Size);
        Assert.Equal(Vector3.Zero, fill.LocalPosition);

        var corner = new Node("corner", root) { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new Vector2(100, 50) };
        // Positions count from the parent's centre, so its top right corner is (720 / 2, 1280 /
        // 2). Rect counts from the node's own pivot, here its top right, hence the negative
        // origin.
        Assert.Equal(new Vector3(360, 640, 0), corner.LocalPosition);
        Assert.Equal(new RectF(-100, -50, 100, 50), corner.Rect);
    }

    /// <summary>
    /// The 1080 x 1280 screen appears twice, so that match alone decides: 1080 / 720 = 1.5 by
    /// width, 1280 / 1280 = 1 by height.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(360, 640, 1f, 0.5f)]
    [InlineData(1080, 1280, 0f, 1.5f)]
    [InlineData(1080, 1280, 1f, 1f)]
    public void Scale_factor_follows_reference_and_match(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost(width: w, height: h);
        Assert.Equal(expected, Surface(match).GetComponent<Canvas>()!.ScaleFactor, 4);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_through_scale_and_rotation()
    {
        using var host = new HeadlessHost(width: 360, height: 640);
        var root = Surface();
        var box = new Node("box", root) { SizeDelta = new Vector2(200, 100), Rotation = 90 };
        box.LocalPosition = new Vector3(100, 0, 0);

        // Centre of the screen is the surface origin; the box sits 100 units (50 px) to the right.
        var screenOfBoxCentre = new Vector2(180 + 50, 320);
        Assert.True(box.ScreenPointToLocalPoint(screenOfBoxCentre, out var local));
        Assert.Equal(0, local.X, 3);
        Assert.Equal(0, local.Y, 3);

        // Rotated 90° counter-clockwise: local +x points up on screen.
        Assert.True(box.ScreenPointToLocalPoint(screenOfBoxCentre + new Vector2(0, 25), out local));
        Assert.Equal(50, local.X, 3);
        Assert.Equal(0, local.Y, 3);
        // At scale 0.5 the turned 200 x 100 box reaches 50 px up and 25 px sideways from its
        // centre, so 45 up is inside and 45 right is outside. Without the rotation both answers
        // would flip.
        Assert.True(box.ContainsScreenPoint(screenOfBoxCentre + new Vector2(0, 45)));
        Assert.False(box.ContainsScreenPoint(screenOfBoxCentre + new Vector2(45, 0)));

        var other = new Node("other", root);
        other.LocalPosition = new Vector3(-100, 0, 0);
        var inOther = box.TransformPointTo(Vector2.Zero, other);
        // From x = 100 to x = -100 is 200 units; the box's rotation does not matter for its own
        // origin.
        Assert.Equal(200, inOther.X, 3);
        Assert.Equal(0, inOther.Y, 3);
    }
}
