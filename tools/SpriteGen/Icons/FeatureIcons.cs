/*
 * Draws the lobby, settings and pop-up icons, one private method per entry in All. Each method
 * composes paths with Shapes and paints them through Painter, from the back layer to the front
 * across successive calls. Details that lie on a shape, such as stripes or text lines, therefore
 * come after it. Where a detail covers or is clipped inside an outline, the outline is stroked
 * again afterwards. Coordinates are absolute, so moving a shape means moving the details placed on
 * it.
 */
using Quenzel.Tools.SpriteGen.Drawing;
using SkiaSharp;
using static Quenzel.Tools.SpriteGen.Drawing.Shapes;

namespace Quenzel.Tools.SpriteGen.Icons;

/// <summary>Lobby and pop-up features: daily reward, avatar, hint, tutorial finger, ads and the settings rows.</summary>
public static class FeatureIcons
{
    public static IEnumerable<Icon> All =>
    [
        new("calendar", "calendar: a day page marked 7 (seven-day login)", Calendar),
        new("gift", "gift: a red present with a yellow ribbon and bow (daily reward)", Gift),
        new("avatar", "avatar: default player picture, a light figure on a blue disc", Avatar),
        new("hint", "hint: a glowing light bulb", Hint),
        new("finger", "finger: a hand pointing up with the index finger (tutorial)", Finger),
        new("ad", "ad: a play sign on a video screen (watch an ad for a reward)", Ad),
        new("music", "music: a pair of eighth notes (music volume)", Music),
        new("sound", "sound: a speaker with sound waves (effects volume)", Sound),
        new("notification", "notification: a gold bell", Bell),
        new("vibration", "vibration: a shaking phone (screen shake)", Vibration),
        new("globe", "globe: a blue-green globe (world ranking)", Globe),
        new("privacy", "privacy: a shield with a check mark", Privacy),
        new("terms", "terms: a document page with lines (terms of service)", Terms),
        new("delete", "delete: a red trash can (delete account)", Delete),
    ];

    private static void Calendar(SKCanvas c)
    {
        var page = RoundRect(28, 44, 228, 232, 26);
        // The band needs round upper corners to follow the page, but a straight lower edge.
        // Cutting at y = 96 removes the rounded bottom, and the square rectangle from 80 to 104
        // fills the sides back in.
        var top = Cut(RoundRect(28, 44, 228, 104, 26), RoundRect(20, 96, 236, 120, 0));
        var band = Union(top, RoundRect(28, 80, 228, 104, 0));
        var rings = new[] { 84f, 172f }.Select(x => new Part(RoundRect(x - 11, 20, x + 11, 72, 11), Palette.Steel)).ToArray();
        Painter.Draw(c, new Part(page, Palette.White));
        Painter.Draw(c, new Part(band, Palette.Red, Outline: false, Shadow: false));
        // The band has no outline and covers the page's, so the frame is stroked again here. The
        // rings come later because they must lie over both band and frame.
        using var frame = RoundRect(28, 44, 228, 232, 26);
        Painter.Line(c, frame, Palette.White.Dark, Painter.OutlineWidth);
        Painter.Draw(c, rings);
        Painter.Label(c, "7", 128, 212, 110, SKColor.Parse("#FF8A1F"), Palette.Orange.Dark);
    }

    private static void Gift(SKCanvas c)
    {
        // Both loops touch x = 128 and turn about the knot at (128, 72). Opposite angles lift
        // their outer ends evenly; the knot drawn last hides the join.
        var bowL = Rotate(Oval(54, 30, 128, 78), 20, 128, 72);
        var bowR = Rotate(Oval(128, 30, 202, 78), -20, 128, 72);
        var box = RoundRect(40, 122, 216, 232, 12);
        var lid = RoundRect(28, 74, 228, 126, 14);
        Painter.Draw(c, new Part(bowL, Palette.Yellow), new Part(bowR, Palette.Yellow), new Part(box, Palette.Red),
            new Part(lid, Palette.Red));
        Painter.Draw(c, new Part(RoundRect(110, 74, 146, 232, 4), Palette.Yellow, Outline: false, Shadow: false));
        // The ribbon has just covered the edge between lid and box, so the seam is drawn again
        // across it at y = 126.
        using var seam = Open((40, 126), (216, 126));
        Painter.Line(c, seam, Palette.Red.Dark, 7);
        Painter.Draw(c, new Part(Circle(128, 72, 18), Palette.Yellow, Shadow: false));
    }

    private static void Avatar(SKCanvas c)
    {
        var disc = Circle(128, 124, 106);
        Painter.Draw(c, new Part(disc, Palette.Blue));
        c.Save();
        // The shoulders reach down to y = 290, past the canvas, and rely on this clip to follow
        // the disc. Its radius of 101 is slightly less than the disc's 106.
        c.ClipPath(Circle(128, 124, 101), antialias: true);
        Painter.Draw(c, new Part(Oval(48, 156, 208, 290), Palette.White, Gloss: false),
            new Part(Circle(128, 100, 46), Palette.White, Gloss: false));
        // The clip must be lifted before the rim is drawn, since a stroke at radius 106 lies
        // outside it.
        c.Restore();
        using var rim = Circle(128, 124, 106);
        Painter.Line(c, rim, Palette.Blue.Dark, Painter.OutlineWidth);
    }

    private static void Hint(SKCanvas c)
    {
        using var glow = new SKPaint { IsAntialias = true };
        // Both stops share one RGB value and differ in alpha, 150 to 0, so the glow fades without
        // a colour shift. Its radius of 100 touches the top of the canvas at y = 0, where it is
        // already transparent, as IconCheck's edge test requires.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 100), 100,
            [new SKColor(255, 230, 110, 150), new SKColor(255, 230, 110, 0)], SKShaderTileMode.Clamp);
        glow.Shader = shader;
        c.DrawCircle(128, 100, 100, glow);

        using var glassShape = new SKPath();
        glassShape.AddCircle(128, 92, 72);
        // The neck's top corners, 44 either side of the centre at y = 140, lie inside the circle,
        // which is about 54 wide there on each side. The union therefore flows from bulb to neck
        // without a step.
        var glass = Union(glassShape, Round(Polygon((84, 140), (172, 140), (156, 176), (100, 176)), 10));
        var screw = RoundRect(96, 170, 160, 222, 12);
        var tip = RoundRect(112, 214, 144, 238, 10);
        Painter.Draw(c, new Part(tip, Palette.Steel), new Part(screw, Palette.Steel), new Part(glass, Palette.Yellow));
        foreach (float y in new[] { 186f, 202f })
        {
            using var thread = Open((100, y), (156, y));
            Painter.Line(c, thread, Palette.Steel.Dark, 6);
        }

        using var filament = Open((108, 120), (118, 100), (128, 120), (138, 100), (148, 120));
        Painter.Line(c, filament, Palette.Orange.Dark, 7);
    }

    private static void Finger(SKCanvas c)
    {
        var index = RoundRect(94, 14, 138, 140, 22);
        var palm = RoundRect(76, 104, 204, 226, 34);
        // The knuckle centres land at 124, 154 and 184. With radius 20 they overlap, and the
        // creases at 140 and 170 fall within 1 unit of the midpoints between them.
        var folded = new[] { 128f, 158f, 188f }.Select(x => Circle(x - 4, 122, 20)).ToArray();
        // The pivot (100, 156) lies inside the palm, so the thumb's root stays attached as its
        // free end swings up.
        var thumb = Rotate(RoundRect(46, 136, 120, 176, 20), 28, 100, 156);
        // One union gives the hand a single outline; as separate parts, each finger would have its
        // own edge across the palm.
        var hand = Union([index, palm, thumb, .. folded]);
        var cuff = RoundRect(90, 210, 196, 234, 10);
        Painter.Draw(c, new Part(cuff, Palette.Blue), new Part(hand, Palette.Skin));
        var crease = Palette.Skin.Dark.WithAlpha(150);
        foreach (float x in new[] { 140f, 170f })
        {
            using var line = Open((x, 108), (x, 134));
            Painter.Line(c, line, crease, 5);
        }

        using var nail = RoundRect(104, 24, 128, 52, 10);
        Painter.Flat(c, nail, new SKColor(255, 255, 255, 140));
    }

    private static void Ad(SKCanvas c)
    {
        var screen = RoundRect(20, 44, 236, 200, 26);
        var stand = Round(Polygon((100, 196), (156, 196), (172, 232), (84, 232)), 8);
        Painter.Draw(c, new Part(stand, Palette.Steel), new Part(screen, Palette.Purple));
        // The panel is inset 22 at the sides and 20 at top and bottom. Its play sign is centred on
        // y = 122, the middle of the screen.
        Painter.Draw(c, new Part(RoundRect(42, 64, 214, 180, 14), Palette.Of("#5C3A8F", "#3B2466", "#2A1647"), Outline: false, Shadow: false));
        Painter.Draw(c, new Part(Round(Polygon((108, 88), (168, 122), (108, 156)), 10), Palette.Yellow, Shadow: false));
    }

    private static void Music(SKCanvas c)
    {
        var beam = Round(Polygon((92, 40), (210, 16), (210, 52), (92, 76)), 8);
        // The second stem stands 104 right of the first and 26 higher, and the second head is
        // shifted by the same amounts. Keep the offsets equal, or a note comes apart.
        var stems = Union(RoundRect(88, 56, 108, 186, 8), RoundRect(192, 30, 212, 160, 8));
        var heads = Union(Rotate(Oval(36, 160, 108, 214), -20, 72, 187), Rotate(Oval(140, 134, 212, 188), -20, 176, 161));
        Painter.Draw(c, new Part(Union(beam, stems, heads), Palette.Pink));
    }

    private static void Sound(SKCanvas c)
    {
        var speaker = Round(Polygon((26, 96), (70, 96), (128, 44), (128, 212), (70, 160), (26, 160)), 14);
        // Sweeping 90 degrees from -45 opens the waves to the right. At width 18 the radii 44 and
        // 86 cover 35 to 53 and 77 to 95, leaving a gap of 24.
        Painter.Draw(c,
            new Part(Stroke(Arc(132, 128, 44, -45, 90), 18), Palette.Teal),
            new Part(Stroke(Arc(132, 128, 86, -45, 90), 18), Palette.Teal),
            new Part(speaker, Palette.Orange));
    }

    private static void Bell(SKCanvas c)
    {
        // The sides mirror each other about x = 128, so paired x values add up to 256, such as 204
        // and 52. Change both when reshaping.
        using var shape = new SKPath();
        shape.MoveTo(128, 32);
        shape.CubicTo(196, 32, 190, 120, 204, 164);
        shape.LineTo(224, 188);
        shape.LineTo(32, 188);
        shape.LineTo(52, 164);
        shape.CubicTo(66, 120, 60, 32, 128, 32);
        shape.Close();
        var body = Round(shape, 10);
        Painter.Draw(c, new Part(Circle(128, 206, 26), Palette.Orange), new Part(Circle(128, 30, 16), Palette.Gold),
            new Part(body, Palette.Gold));
    }

    private static void Vibration(SKCanvas c)
    {
        // Phone and screen share one angle and pivot, which keeps the screen square to its case.
        var phone = Rotate(RoundRect(80, 28, 176, 228, 22), 12, 128, 128);
        var screen = Rotate(RoundRect(94, 52, 162, 190, 8), 12, 128, 128);
        Painter.Draw(c, new Part(phone, Palette.Steel));
        Painter.Draw(c, new Part(screen, Palette.Blue, Outline: false, Shadow: false));
        var wave = Palette.Orange.Base;
        // dir points each zigzag away from the phone: x = 44 bends out to 34, and x = 212 to 222.
        // The outermost bends reach 12 and 244, leaving room for the stroke inside the canvas.
        foreach (var (x, dir) in new[] { (44f, -1f), (22f, -1f), (212f, 1f), (234f, 1f) })
        {
            using var zig = Open((x, 88), (x + 10 * dir, 108), (x, 128), (x + 10 * dir, 148), (x, 168));
            Painter.Line(c, zig, wave, 9);
        }
    }

    private static void Globe(SKCanvas c)
    {
        Painter.Draw(c, new Part(Circle(128, 124, 104), Palette.Blue));
        c.Save();
        // Some land corners, such as (190, 220), lie beyond the globe; the clip trims them to
        // radius 100. The rim at 104 can be stroked once the clip is restored.
        c.ClipPath(Circle(128, 124, 100), antialias: true);
        var land = Palette.Of("#B7F27A", "#5FC94A", "#2E7A25");
        Painter.Draw(c,
            new Part(Round(Polygon((40, 70), (106, 48), (122, 96), (92, 126), (104, 170), (70, 196), (48, 140)), 18), land, Shadow: false),
            new Part(Round(Polygon((150, 40), (212, 74), (226, 130), (186, 120), (160, 150), (142, 100)), 18), land, Shadow: false),
            new Part(Round(Polygon((150, 176), (200, 170), (190, 220), (160, 224)), 14), land, Shadow: false));
        c.Restore();
        using var rim = Circle(128, 124, 104);
        Painter.Line(c, rim, Palette.Blue.Dark, Painter.OutlineWidth);
    }

    private static void Privacy(SKCanvas c)
    {
        // As with the bell, left and right x values add up to 256 to keep the shield symmetric.
        using var shape = new SKPath();
        shape.MoveTo(128, 16);
        shape.LineTo(218, 50);
        shape.CubicTo(218, 150, 186, 204, 128, 236);
        shape.CubicTo(70, 204, 38, 150, 38, 50);
        shape.Close();
        Painter.Draw(c, new Part(Round(shape, 14), Palette.Teal));
        var check = Stroke(Open((88, 124), (118, 154), (170, 98)), 26);
        // Borrowing the shield's Dark tone for the outline ties the white check to its background.
        Painter.Draw(c, new Part(check, Palette.White with { Dark = Palette.Teal.Dark }, Gloss: false, Shadow: false));
    }

    private static void Terms(SKCanvas c)
    {
        var page = Round(Polygon((48, 20), (164, 20), (208, 64), (208, 236), (48, 236)), 18);
        Painter.Draw(c, new Part(page, Palette.Paper));
        // The fold's long edge runs parallel to the page's cut corner, 4 units further in, so the
        // two must be moved together.
        Painter.Draw(c, new Part(Round(Polygon((160, 20), (208, 68), (160, 68)), 8), Palette.Silver, Shadow: false, Gloss: false));
        // The last line stops at 140 instead of 178, like the end of a paragraph.
        foreach (var (y, end) in new[] { (100f, 178f), (132f, 178f), (164f, 178f), (196f, 140f) })
        {
            using var line = Open((78, y), (end, y));
            Painter.Line(c, line, SKColor.Parse("#C2A88A"), 11);
        }
    }

    private static void Delete(SKCanvas c)
    {
        // The pieces overlap so that no gap shows: the lid covers the can's top 4 units, and the
        // knob reaches 8 into the lid.
        var can = Round(Polygon((56, 80), (200, 80), (186, 234), (70, 234)), 16);
        var lid = RoundRect(36, 52, 220, 84, 14);
        var knob = RoundRect(100, 24, 156, 60, 12);
        Painter.Draw(c, new Part(knob, Palette.Red), new Part(can, Palette.Red), new Part(lid, Palette.Red));
        foreach (float x in new[] { 100f, 128f, 156f })
        {
            using var groove = Open((x, 110), (x, 206));
            Painter.Line(c, groove, Palette.Red.Dark.WithAlpha(150), 10);
        }
    }
}
