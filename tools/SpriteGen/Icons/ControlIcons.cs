/*
 * Draws the button icons, each by a private method that paints onto the canvas it is given and
 * keeps no state. All pairs those methods with names and descriptions; reading it builds the list
 * but draws nothing until an icon's Draw delegate runs. The methods compose paths with Shapes,
 * wrap them in Part with a palette and pass them to Painter. Separate Painter calls paint over one
 * another, so their order decides what ends up on top.
 */
using Quenzel.Tools.SpriteGen.Drawing;
using SkiaSharp;
using static Quenzel.Tools.SpriteGen.Drawing.Shapes;

namespace Quenzel.Tools.SpriteGen.Icons;

/// <summary>Buttons: close, settings, play, menu, back, page arrows, shuffle, edit, copy, help.</summary>
public static class ControlIcons
{
    public static IEnumerable<Icon> All =>
    [
        new("close", "close: a white X on a red round button", Close),
        new("settings", "settings: a blue-grey gear", Settings),
        new("play", "play: a rounded green triangle", Play),
        new("menu", "menu: three rounded bars", Menu),
        new("back", "back: a bent arrow pointing left (return to the lobby)", Back),
        new("arrow_left", "arrow_left: a fat chevron pointing left (previous page)", c => Chevron(c, left: true)),
        new("arrow_right", "arrow_right: a fat chevron pointing right (next page)", c => Chevron(c, left: false)),
        new("shuffle", "shuffle: two arrows chasing round a circle (reshuffle the letter ring)", Shuffle),
        new("edit", "edit: an orange pencil (change the name)", Edit),
        new("copy", "copy: two stacked sheets (copy the player id)", Copy),
        new("help", "help: a question mark on a blue round button", Help),
    ];

    private static void Close(SKCanvas c)
    {
        Painter.Draw(c, new Part(Circle(128, 124, 104), Palette.Red));
        // Merging the two strokes gives the X one continuous outline instead of one bar's edge
        // crossing the other. Both diagonals pass through (128, 124), the centre of the disc.
        var x = Union(Stroke(Open((88, 84), (168, 164)), 30), Stroke(Open((168, 84), (88, 164)), 30));
        Painter.Draw(c, new Part(x, Palette.White with { Dark = Palette.Red.Dark }, Gloss: false, Shadow: false));
    }

    private static void Settings(SKCanvas c) => Painter.Draw(c, new Part(Gear(128, 124, 108, 80, 8, 34), Palette.Steel));

    private static void Play(SKCanvas c) =>
        Painter.Draw(c, new Part(Round(Polygon((68, 28), (220, 124), (68, 220)), 26), Palette.Green));

    private static void Menu(SKCanvas c)
    {
        // The radius is half the 36 bar height, which makes the ends full semicircles. Tops 60
        // apart leave gaps of 24.
        var parts = new[] { 54f, 114f, 174f }
            .Select(y => new Part(RoundRect(36, y, 220, y + 36, 18), Palette.Orange))
            .ToArray();
        Painter.Draw(c, parts);
    }

    private static void Back(SKCanvas c)
    {
        using var curve = new SKPath();
        curve.MoveTo(92, 100);
        curve.LineTo(150, 100);
        curve.CubicTo(226, 100, 226, 206, 150, 206);
        curve.LineTo(110, 206);
        // The shaft starts at x = 92, inside the head whose back edge is at x = 104, so the union
        // has no gap. Both are centred on y = 100 and must move together.
        var shaft = Stroke(curve, 34);
        var head = Round(Polygon((20, 100), (104, 36), (104, 164)), 12);
        Painter.Draw(c, new Part(Union(shaft, head), Palette.Blue));
    }

    private static void Chevron(SKCanvas c, bool left)
    {
        var path = Stroke(Open((154, 40), (78, 124), (154, 208)), 44);
        if (!left)
        {
            // Mirrors about x = 128, turning x into 256 - x: the point at 78 goes to 178 and the
            // ends at 154 go to 102. Changing the path in place is fine here, as this call has
            // just created it.
            path.Transform(SKMatrix.CreateScale(-1, 1, 128, 0));
        }

        Painter.Draw(c, new Part(path, Palette.Orange));
    }

    private static void Shuffle(SKCanvas c)
    {
        // Builds a 130 degree band with an arrowhead at its clockwise end. For start = -160 the
        // end is at -30 degrees, about (194, 88).
        SKPath ArrowArc(float start)
        {
            // A butt cap keeps the tail flat and stops the band from bulging past the angle where
            // the head is placed.
            var arc = Stroke(Arc(128, 126, 76, start, 130), 30, SKStrokeCap.Butt);
            double end = (start + 130) * Math.PI / 180;
            float ex = 128 + 76 * (float)Math.Cos(end), ey = 126 + 76 * (float)Math.Sin(end);
            double tangent = end + Math.PI / 2;
            double normal = end;
            (float, float) P(double along, double across) =>
                (ex + (float)(along * Math.Cos(tangent) + across * Math.Cos(normal)),
                 ey + (float)(along * Math.Sin(tangent) + across * Math.Sin(normal)));
            // P measures along the direction of travel and across it, from the end of the arc. The
            // tip lies 40 ahead, and the base 4 behind so that head and band overlap before the
            // union.
            var head = Round(Polygon(P(40, 0), P(-4, -36), P(-4, 36)), 8);
            return Union(arc, head);
        }

        // The starts are 180 degrees apart, which leaves a 50 degree gap between one band's end
        // and the other's start.
        Painter.Draw(c, new Part(ArrowArc(-160), Palette.Teal), new Part(ArrowArc(20), Palette.Teal));
    }

    private static void Edit(SKCanvas c)
    {
        // The pencil is laid out upright, then each piece is turned by the same 40 degrees about
        // the same point, so the pieces stay aligned. The lead's top edge, 118 to 138 at y = 206,
        // matches the width of the unrounded tip at that height.
        var body = RoundRect(100, 20, 156, 170, 8);
        var tip = Round(Polygon((100, 168), (156, 168), (128, 226)), 6);
        var lead = Polygon((118, 206), (138, 206), (128, 226));
        var eraser = RoundRect(100, 4, 156, 44, 14);
        float cx = 128, cy = 128;
        Painter.Draw(c,
            new Part(Rotate(tip, 40, cx, cy), Palette.Skin),
            new Part(Rotate(body, 40, cx, cy), Palette.Orange),
            new Part(Rotate(eraser, 40, cx, cy), Palette.Pink));
        Painter.Flat(c, Rotate(lead, 40, cx, cy), SKColor.Parse("#4A3B33"));
    }

    private static void Copy(SKCanvas c)
    {
        var back = RoundRect(40, 24, 164, 172, 20);
        var front = RoundRect(92, 76, 216, 228, 20);
        Painter.Draw(c, new Part(back, Palette.Blue), new Part(front, Palette.White));
        foreach (float y in new[] { 118f, 148f, 178f })
        {
            // The lines run from 118 to 190, 26 in from either side of the front sheet.
            using var line = Open((118, y), (190, y));
            Painter.Line(c, line, SKColor.Parse("#B9C7DA"), 10);
        }
    }

    private static void Help(SKCanvas c)
    {
        Painter.Draw(c, new Part(Circle(128, 124, 104), Palette.Blue));
        Painter.Label(c, "?", 128, 176, 170, SKColors.White, Palette.Blue.Dark);
    }
}
