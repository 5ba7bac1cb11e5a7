/*
 * Draws the status marks as vector shapes, in coordinates laid out for the generator's 256 x 256
 * canvas. The list ties a name and a description to a drawing method, which runs only when the
 * icon's Draw is invoked. Those methods build paths first and then paint them, so a later paint
 * call covers an earlier one.
 */
using Quenzel.Tools.SpriteGen.Drawing;
using SkiaSharp;
using static Quenzel.Tools.SpriteGen.Drawing.Shapes;

namespace Quenzel.Tools.SpriteGen.Icons;

/// <summary>Marks on slots, tiles and rows: lock, tick, star, clock.</summary>
public static class StatusIcons
{
    public static IEnumerable<Icon> All =>
    [
        new("lock", "lock: a gold padlock (locked level or day)", Lock),
        new("tick", "tick: a white check mark on a green badge (claimed, done)", Tick),
        new("star", "star: a rounded yellow star (rating, score)", StarIcon),
        new("star_empty", "star_empty: a grey star (rating not given)", StarEmpty),
        new("star_tint", "star_tint: a white star for tinting (the rating prompt's lit and unlit stars)", StarTint),
        new("clock", "clock: an orange alarm clock (time, energy countdown)", Clock),
    ];

    private static void Lock(SKCanvas c)
    {
        using var bow = new SKPath();
        bow.MoveTo(80, 130);
        bow.LineTo(80, 84);
        // The arc's circle has centre (128, 84) and radius 48. Starting at 180 degrees and
        // sweeping 180 joins (80, 84) over the top to (176, 84), and false keeps it in one contour
        // with the legs.
        bow.ArcTo(new SKRect(80, 36, 176, 132), 180, 180, false);
        bow.LineTo(176, 130);
        var shackle = Stroke(bow, 26, SKStrokeCap.Butt);
        // The body starts at y 112 while the shackle's legs end at 130, so they overlap by 18 and
        // no gap shows.
        var body = RoundRect(44, 112, 212, 236, 28);
        Painter.Draw(c, new Part(shackle, Palette.Steel), new Part(body, Palette.Gold));
        var hole = Union(Circle(128, 162, 18), Round(Polygon((118, 166), (138, 166), (144, 206), (112, 206)), 5));
        Painter.Flat(c, hole, Palette.Gold.Dark);
    }

    private static void Tick(SKCanvas c)
    {
        Painter.Draw(c, new Part(Circle(128, 124, 104), Palette.Green));
        var check = Stroke(Open((76, 128), (112, 164), (182, 90)), 30);
        // The with expression changes a copy, leaving Palette.White as it is for other icons.
        Painter.Draw(c, new Part(check, Palette.White with { Dark = Palette.Green.Dark }, Gloss: false, Shadow: false));
    }

    /// <summary>
    /// StarEmpty and StarTint repeat these numbers; keep all three equal so that swapping the
    /// images does not shift the star.
    /// </summary>
    private static void StarIcon(SKCanvas c) => Painter.Draw(c, new Part(Round(Shapes.Star(128, 134, 118, 54), 14), Palette.Yellow));

    private static void StarEmpty(SKCanvas c) => Painter.Draw(c, new Part(Round(Shapes.Star(128, 134, 118, 54), 14), Palette.Silver));

    // Near-white with a neutral outline, so a tint colours the face and darkens the rim alike.
    private static void StarTint(SKCanvas c) =>
        Painter.Draw(c, new Part(Round(Shapes.Star(128, 134, 118, 54), 14), Palette.Of("#FFFFFF", "#F4F4F4", "#707070")));

    private static void Clock(SKCanvas c)
    {
        // Each bell turns about its own centre, here ((36 + 106) / 2, (22 + 72) / 2) = (71, 47).
        // The right bell mirrors it across x = 128.
        var bellL = Rotate(Oval(36, 22, 106, 72), -35, 71, 47);
        var bellR = Rotate(Oval(150, 22, 220, 72), 35, 185, 47);
        var legs = Union(Stroke(Open((74, 204), (58, 224)), 18), Stroke(Open((182, 204), (198, 224)), 18));
        Painter.Draw(c, new Part(legs, Palette.Red), new Part(bellL, Palette.Red), new Part(bellR, Palette.Red),
            new Part(Circle(128, 132, 94), Palette.Orange));
        // Radius 70 on the orange 94 leaves a rim 24 wide.
        Painter.Draw(c, new Part(Circle(128, 132, 70), Palette.White, Gloss: false, Shadow: false));
        using var hands = Open((128, 84), (128, 132), (164, 152));
        Painter.Line(c, hands, SKColor.Parse("#5A3A22"), 12);
        // Painted last to cover the joint of the hands at (128, 132).
        Painter.Flat(c, Circle(128, 132, 10), SKColor.Parse("#EF4136"));
    }
}
