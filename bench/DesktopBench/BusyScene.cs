/*
 * Builds the same draw list for the same arguments, since the random generator has a fixed seed.
 * Shapes and texts take their numbers from that one generator in turn, so leaving out the shapes
 * also moves the texts, while leaving out the texts changes no shape. Positions are centres within
 * the given width and height, so items can reach past the edges.
 */
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.DesktopBench;

/// <summary>The measured scene: 300 shapes (rectangles, rounded rectangles, circles, some rotated) and 200 text runs.</summary>
internal static class BusyScene
{
    public const int Shapes = 300;
    public const int Texts = 200;

    public static DrawList Build(int width, int height, bool shapes = true, bool texts = true)
    {
        var list = new DrawList();
        var rng = new Random(7);
        for (var i = 0; shapes && i < Shapes; i++)
        {
            var size = new Vector2(20 + rng.Next(60), 20 + rng.Next(60));
            var at = new Vector2(rng.Next(width), rng.Next(height));
            // Every fifth shape turns by 0 to 89 degrees. As 5 and 3 share no factor, the turned
            // ones cover all three kinds.
            var rotation = i % 5 == 0 ? rng.Next(90) * MathF.PI / 180f : 0f;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Shape,
                Shape = (ShapeKind)(i % 3),
                CornerRadius = 12,
                Transform = Matrix3x2.CreateRotation(rotation) * Matrix3x2.CreateTranslation(at),
                Rect = new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y),
                Color = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), 0.9f),
            });
        }
        for (var i = 0; texts && i < Texts; i++)
        {
            var at = new Vector2(rng.Next(width), rng.Next(height));
            // No two texts are equal, and sizes run from 20 to 39, ten runs of each.
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text,
                Text = "Word " + i,
                FontSize = 20 + i % 20,
                Align = TextAlign.Center,
                Transform = Matrix3x2.CreateTranslation(at),
                Rect = new RectF(-80, -20, 160, 40),
                Color = Color.White,
            });
        }
        return list;
    }
}
