/*
 * Draws the ranking icons: three medals that share one method, and a trophy with its own. The
 * medal entries in All differ in the digit and metal palette they pass, so a layout change affects
 * all three places. Shapes supplies the paths and Painter puts them on the canvas, with engraved
 * details painted after the solid parts they sit on.
 */
using Quenzel.Tools.SpriteGen.Drawing;
using SkiaSharp;
using static Quenzel.Tools.SpriteGen.Drawing.Shapes;

namespace Quenzel.Tools.SpriteGen.Icons;

/// <summary>Ranking: the three place badges and the trophy.</summary>
public static class RankIcons
{
    public static IEnumerable<Icon> All =>
    [
        new("rank_1", "rank_1: gold medal with 1 on a red ribbon (first place)", c => Medal(c, "1", Palette.Gold)),
        new("rank_2", "rank_2: silver medal with 2 on a red ribbon (second place)", c => Medal(c, "2", Palette.Silver)),
        new("rank_3", "rank_3: bronze medal with 3 on a red ribbon (third place)", c => Medal(c, "3", Palette.Bronze)),
        new("trophy", "trophy: a gold cup on a wooden base (ranking)", Trophy),
    ];

    private static void Medal(SKCanvas c, string place, Palette metal)
    {
        // The strips, red on the left and blue on the right, mirror each other about x = 128.
        // Their inner edges meet at about y = 81, below the disc's top at 76, so the crossing
        // falls within the disc.
        var left = Round(Polygon((62, 12), (114, 12), (136, 120), (96, 138)), 6);
        var right = Round(Polygon((142, 12), (194, 12), (160, 138), (120, 120)), 6);
        var disc = Circle(128, 158, 82);
        Painter.Draw(c, new Part(left, Palette.Red), new Part(right, Palette.Blue), new Part(disc, metal));
        using var rim = Circle(128, 158, 62);
        Painter.Line(c, rim, metal.Dark.WithAlpha(110), 6);
        Painter.Label(c, place, 128, 196, 104, SKColors.White, metal.Dark);
    }

    private static void Trophy(SKCanvas c)
    {
        using var cupShape = new SKPath();
        cupShape.MoveTo(56, 28);
        cupShape.LineTo(200, 28);
        cupShape.CubicTo(200, 120, 170, 150, 128, 150);
        cupShape.CubicTo(86, 150, 56, 120, 56, 28);
        cupShape.Close();
        var cup = Round(cupShape, 8);
        // Angles run clockwise from the right, so the first arc goes from bottom through left to
        // top and the second from top through right to bottom. Both open towards the cup.
        var handles = Union(
            Stroke(Arc(58, 74, 34, 90, 180), 16),
            Stroke(Arc(198, 74, 34, -90, 180), 16));
        // The stem overlaps the cup by 10 and the base by 4, which avoids gaps at the joints.
        var stem = Round(Polygon((112, 140), (144, 140), (152, 190), (104, 190)), 6);
        var baseBlock = RoundRect(64, 186, 192, 232, 12);
        Painter.Draw(c, new Part(handles, Palette.Gold), new Part(stem, Palette.Gold), new Part(cup, Palette.Gold),
            new Part(baseBlock, Palette.Wood));
        Painter.Draw(c, new Part(Round(Star(128, 84, 34, 15), 4), Palette.Yellow with { Dark = Palette.Gold.Dark }, Shadow: false));
        Painter.Flat(c, RoundRect(100, 200, 156, 218, 6), SKColor.Parse("#FFD66B"));
    }
}
