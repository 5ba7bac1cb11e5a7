/*
 * Turns the engine's draw commands into steps the bare program can replay, keeping their order
 * because later steps paint over earlier ones and clips must nest. SceneBench calls Copy first,
 * then ToBare on the copy, so both renderers draw the same frame.
 */
using Quenzel.Desktop.Rendering;
using Quenzel.Engine;

namespace Quenzel.DesktopBench;

/// <summary>Copies a frame's draw list and turns it into the bare program's steps.</summary>
internal static class SceneCapture
{
    public static DrawList Copy(DrawList list)
    {
        var copy = new DrawList();
        foreach (ref readonly var c in list.AsSpan()) copy.Add(c);
        return copy;
    }

    public static List<BareCommand> ToBare(DrawList list, float windowHeight)
    {
        var bare = new List<BareCommand>();
        // Clip pushes and pops are always carried over, so they stay paired; only shapes that
        // can't be seen are dropped.
        foreach (ref readonly var c in list.AsSpan())
        {
            var color = ColorBytes.From(c.Color);
            var rect = c.Kind == DrawKind.Sprite && c.Sprite is { } s && c.PreserveAspect
                ? RaylibRenderer.FitAspect(c.Rect, s.Region.Width / s.Region.Height)
                : c.Rect;
            // The y axis is turned over: a rectangle from y 10 to 30 gets Y = -30 and height 20,
            // and so covers -30 to -10, matching the flipped transform.
            var b = new BareCommand
            {
                Transform = WindowSpace.FlippedLocalToWindow(c.Transform, windowHeight),
                X = rect.XMin,
                Y = -rect.YMax,
                Width = rect.Width,
                Height = rect.Height,
                R = color.R,
                G = color.G,
                B = color.B,
                A = color.A,
            };
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    // Replaces the local rectangle set above with bounds already in window
                    // coordinates.
                    var clip = WindowSpace.BoundsInWindow(c.Transform, c.Rect, windowHeight);
                    b.Kind = BareKind.PushClip;
                    (b.X, b.Y, b.Width, b.Height) = (clip.X, clip.Y, clip.Width, clip.Height);
                    break;
                case DrawKind.PopClip:
                    b.Kind = BareKind.PopClip;
                    break;
                case DrawKind.Text:
                    b.Kind = BareKind.Text;
                    (b.Text, b.FontSize, b.Align) = (c.Text, c.FontSize, (int)c.Align);
                    break;
                case DrawKind.Sprite when c.Sprite is { Texture.FilePath: { } path } sprite:
                    b.Kind = BareKind.Texture;
                    b.Path = path;
                    (b.U, b.V, b.RegionWidth, b.RegionHeight) = (sprite.Region.X, sprite.Region.Y, sprite.Region.Width, sprite.Region.Height);
                    break;
                // Also takes sprites without a texture file, which become plain shapes.
                default:
                    // The negated tests reject NaN too, and keep side above zero for the division
                    // below.
                    if (color.A == 0 || !(rect.Width > 0) || !(rect.Height > 0)) continue;
                    var side = MathF.Min(rect.Width, rect.Height);
                    b.Kind = c.Shape switch
                    {
                        ShapeKind.Circle => BareKind.Ellipse,
                        ShapeKind.RoundedRectangle => BareKind.RoundedRectangle,
                        _ => BareKind.Rectangle,
                    };
                    // A 40 by 20 shape with radius 5 gives 10 / 20 = 0.5; radius 10 or more gives
                    // 1.
                    b.Roundness = Math.Clamp(2 * c.CornerRadius / side, 0, 1);
                    // An outline of half the shorter side would leave no hole, so it becomes 0.
                    b.Outline = c.OutlineWidth > 0 && c.OutlineWidth < side / 2 ? c.OutlineWidth : 0;
                    break;
            }
            bare.Add(b);
        }
        return bare;
    }
}
