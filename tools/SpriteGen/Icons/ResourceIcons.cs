/*
 * Draws the energy, coin, gem and crystal icons. The crystals share one method and differ in
 * palette, while the gem passes its palette to Diamond. Each method paints a solid body first,
 * then lays thinner or translucent details over it. Those details use fixed coordinates taken from
 * the body's corners, so body and details have to be changed together.
 */
using Quenzel.Tools.SpriteGen.Drawing;
using SkiaSharp;
using static Quenzel.Tools.SpriteGen.Drawing.Shapes;

namespace Quenzel.Tools.SpriteGen.Icons;

/// <summary>The economy: energy, coins, gems and the three crystals of the item table.</summary>
public static class ResourceIcons
{
    public static IEnumerable<Icon> All =>
    [
        new("energy", "energy: a yellow lightning bolt", Energy),
        new("coin", "coin: a gold coin with an embossed star", Coin),
        new("gem", "gem: a faceted blue-green diamond", c => Diamond(c, Palette.Teal)),
        new("crystal_red", "Red Crystal item (id 11)", c => Crystal(c, Palette.Red)),
        new("crystal_blue", "Blue Crystal item (id 12)", c => Crystal(c, Palette.Blue)),
        new("crystal_purple", "Purple Crystal item (id 13)", c => Crystal(c, Palette.Purple)),
    ];

    private static void Energy(SKCanvas c)
    {
        var bolt = Round(Polygon((150, 18), (56, 142), (118, 142), (96, 238), (200, 106), (136, 106), (168, 18)), 10);
        Painter.Draw(c, new Part(bolt, Palette.Yellow));
    }

    private static void Coin(SKCanvas c)
    {
        Painter.Draw(c, new Part(Circle(128, 124, 100), Palette.Gold));
        using var ring = Circle(128, 124, 74);
        // The ring has the same RGB value as the star's outline below, #C97A10, but is slightly
        // translucent. Its inner edge at radius 70 leaves 20 units around the star's points.
        Painter.Line(c, ring, new SKColor(0xC9, 0x7A, 0x10, 200), 8);
        var star = Round(Star(128, 126, 50, 22), 5);
        Painter.Draw(c, new Part(star, Palette.Yellow with { Dark = SKColor.Parse("#C97A10") }, Shadow: false));
    }

    internal static void Diamond(SKCanvas c, Palette colors)
    {
        var body = Round(Polygon((72, 52), (184, 52), (232, 104), (128, 228), (24, 104)), 8);
        Painter.Draw(c, new Part(body, colors));
        var facet = new SKColor(255, 255, 255, 150);
        // Facet lines start and end on the body's corners: this one joins the side corners, and
        // the next two run from the top corners to the bottom point. They bend at (96, 104) and
        // (160, 104), where the short top lines meet them. Moving a corner means moving its line
        // ends too.
        using var lines = Open((24, 104), (232, 104));
        Painter.Line(c, lines, facet, 5);
        using var left = Open((72, 52), (96, 104), (128, 228));
        using var right = Open((184, 52), (160, 104), (128, 228));
        using var top = Open((128, 52), (96, 104));
        using var top2 = Open((128, 52), (160, 104));
        foreach (var l in new[] { left, right, top, top2 })
        {
            Painter.Line(c, l, facet, 4);
        }
    }

    private static void Crystal(SKCanvas c, Palette colors)
    {
        var body = Round(Polygon((128, 16), (188, 76), (176, 196), (128, 240), (80, 196), (68, 76)), 8);
        Painter.Draw(c, new Part(body, colors));
        var facet = new SKColor(255, 255, 255, 140);
        using var a = Open((128, 16), (128, 240));
        using var b = Open((68, 76), (128, 100), (188, 76));
        using var d = Open((80, 196), (128, 176), (176, 196));
        Painter.Line(c, a, facet, 4);
        Painter.Line(c, b, facet, 4);
        Painter.Line(c, d, facet, 4);
        // The highlight stays left of the central edge at x = 128 and between the two bent lines.
        // Its top runs about 4 units below the upper one, so it reads as light on a single facet.
        Painter.Flat(c, Round(Polygon((92, 90), (112, 98), (104, 168), (90, 180)), 4), new SKColor(255, 255, 255, 110));
    }
}
