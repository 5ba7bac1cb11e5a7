using System.Text;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>The battle scene in a real window, played by scripted pointer input.</summary>
[Collection(WindowCollection.Name)]
public sealed class BattleWindowTests : IDisposable
{
    private const string BattleScene = "Games/Quenzel/Scenes/Battle";

    // Window pixels (540 x 960, top-left origin) of the three ring letters of level 1: the ring's centre stands
    // 296 units above the bottom of the 720 x 1280 surface (344 below its middle) and its letters 240 units from it,
    // at 90, 210 and 330 degrees; the window shows the surface at 0.75.
    private static readonly (int X, int Y)[] RingPoints = [(270, 558), (114, 828), (426, 828)];

    // The board of a 3 x 3 level: cells 120 units wide, centred on the board's middle 252 units above the surface's.
    private static readonly int[] CellColumns = [180, 270, 360];
    private static readonly int[] CellRows = [201, 291, 381];

    // The shuffle button's middle: 295 units left of the surface's middle and 64 above its bottom.
    private static readonly (int X, int Y) ShufflePoint = (49, 912);

    // Inside the tutorial banner, 110 units below the surface's top and 460 wide.
    private static readonly (int X, int Y) BannerPoint = (420, 82);

    // The result panel (560 x 520 in the surface's middle): a plain spot of its face, and the faces of its two buttons
    // (120 wide, 110 units left and right of the middle and 120 below it) beside their icons.
    private static readonly (int X, int Y) PanelFacePoint = (100, 450);
    private static readonly (int X, int Y) PanelBackPoint = (152, 570);
    private static readonly (int X, int Y) PanelNextPoint = (317, 570);

    // The letter colour seen through the result panel's backdrop (#2B1A0C at 0xB0 over #5A3A1E).
    private const string DimmedLetter = "3A2412";

    private static (int X, int Y) CellPoint(int row, int col) => (CellColumns[col], CellRows[row]);

    private static readonly int[][] Orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];

    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-battle-window-");

    public BattleWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    private string DataDir => Path.Combine(folder.Path, "data");

    private JObject Prefs() => JObject.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")));

    /// <summary>
    /// Traces every order of the three ring letters, again and again: whatever order the shuffle gave the ring,
    /// each word of the level is among them, and during the tutorial only the shown path is taken.
    /// </summary>
    private static string TraceEveryOrder(int rounds, int firstFrame, out int lastFrame)
    {
        var script = new StringBuilder("# every order of the ring's three letters\n");
        var f = firstFrame;
        for (var round = 0; round < rounds; round++)
        {
            foreach (var order in Orders)
            {
                var (a, b, c) = (RingPoints[order[0]], RingPoints[order[1]], RingPoints[order[2]]);
                script.AppendLine($"{f} press {a.X} {a.Y}");
                script.AppendLine($"{f + 2} move {(a.X + b.X) / 2} {(a.Y + b.Y) / 2}");
                script.AppendLine($"{f + 4} move {b.X} {b.Y}");
                script.AppendLine($"{f + 6} move {(b.X + c.X) / 2} {(b.Y + c.Y) / 2}");
                script.AppendLine($"{f + 8} move {c.X} {c.Y}");
                script.AppendLine($"{f + 10} release {c.X} {c.Y}");
                f += 20;
            }
        }
        lastFrame = f;
        return script.ToString();
    }

    private (string Output, Png Shot) Play(string name, int frames, string? script = null, params string[] extra)
    {
        var shot = Path.Combine(folder.Path, name + ".png");
        var args = new List<string>
        {
            "--scene", BattleScene, "--data-dir", DataDir, "--backend", "none", "--frames", frames.ToString(),
            "--screenshot", shot,
        };
        args.AddRange(extra);
        if (script is not null)
        {
            var file = Path.Combine(folder.Path, name + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input-script", file]);
        }
        using var p = DesktopProcess.Start(display.Name, [.. args]);
        var code = p.WaitForExit(TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit {code}\n{p.Output}\n{p.Errors}");
        Assert.DoesNotContain("[error]", p.Output + p.Errors);
        return (p.Output, Png.Load(shot));
    }

    /// <summary>Pixels of the letter colour inside the cell at window pixel (x, y): a solved cell shows its letter.</summary>
    private static int LetterPixels(Png png, int x, int y, string colour = "5A3A1E", int tolerance = 40)
    {
        var n = 0;
        for (var py = y - 30; py <= y + 30; py++)
            for (var px = x - 30; px <= x + 30; px++)
                if (Png.Near(png.At(px, py), colour, tolerance)) n++;
        return n;
    }

    /// <summary>
    /// A won level: the result panel stands over the lower rows with its back and next buttons, and the top row's
    /// cells show their letters through its backdrop.
    /// </summary>
    private static void AssertWonWithPanel(Png png, string level)
    {
        Assert.True(Png.Near(png.At(PanelFacePoint.X, PanelFacePoint.Y), "FFF4DE", 12), $"{level}: panel pixel is {png.At(PanelFacePoint.X, PanelFacePoint.Y)}");
        Assert.True(Png.Near(png.At(PanelBackPoint.X, PanelBackPoint.Y), "FF8A3D", 30), $"{level}: back button pixel is {png.At(PanelBackPoint.X, PanelBackPoint.Y)}");
        Assert.True(Png.Near(png.At(PanelNextPoint.X, PanelNextPoint.Y), "5DBB63", 30), $"{level}: next button pixel is {png.At(PanelNextPoint.X, PanelNextPoint.Y)}");
        for (var col = 0; col < 3; col++)
        {
            var (x, y) = CellPoint(0, col);
            Assert.True(LetterPixels(png, x, y, DimmedLetter, 16) > 20, $"{level}: top cell {col} shows no letter");
        }
    }

    [Fact]
    public void The_tutorial_level_and_then_level_two_are_played_to_the_win()
    {
        // The tutorial opens with its banner, the shown path and the finger; shuffle and hint stay hidden.
        var (_, opening) = Play("opening", 40);
        Assert.True(Png.Near(opening.At(BannerPoint.X, BannerPoint.Y), "FF8A3D", 30),
            $"banner pixel is {opening.At(BannerPoint.X, BannerPoint.Y)}");
        Assert.False(Png.Near(opening.At(ShufflePoint.X, ShufflePoint.Y), "FF8A3D", 30),
            "the shuffle button shows during the tutorial");
        Assert.Equal(0, LetterPixels(opening, CellPoint(0, 0).X, CellPoint(0, 0).Y));

        // Level 1 with the tutorial, to the win.
        var (output, won) = Play("tutorial", 840, TraceEveryOrder(6, 20, out _));
        Assert.Contains("is pass", output);
        var prefs = Prefs();
        Assert.Equal(1, (int)prefs["teach__"]!["int"]!);
        Assert.Equal(1, (int)prefs["curr_map_level"]!["int"]!);
        Assert.InRange((float)prefs["play_time_0"]!["float"]!, 1f, 60f);
        // The first win asked for a rating (the traces that went on after it closed the prompt by its backdrop).
        Assert.Equal(1, (int)prefs["HasAskedReview"]!["int"]!);
        AssertWonWithPanel(won, "level 1");

        // Level 2 starts without the tutorial: the shuffle button shows and every cell is still empty.
        var (_, start2) = Play("level2-start", 40, null, "--level", "2");
        Assert.True(Png.Near(start2.At(ShufflePoint.X, ShufflePoint.Y), "FF8A3D", 30),
            $"shuffle button pixel is {start2.At(ShufflePoint.X, ShufflePoint.Y)}");
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                Assert.Equal(0, LetterPixels(start2, CellPoint(row, col).X, CellPoint(row, col).Y));

        // Any order of tracing wins it.
        var (second, level2) = Play("level2", 400, TraceEveryOrder(2, 20, out _), "--level", "2");
        Assert.Contains("is pass", second);
        AssertWonWithPanel(level2, "level 2");
        var after = Prefs();
        Assert.Equal(2, (int)after["curr_map_level"]!["int"]!);
        Assert.InRange((float)after["play_time_1"]!["float"]!, 1f, 60f);
    }

    // The hint button's middle: 295 units right of the surface's middle and 64 above its bottom.
    private static readonly (int X, int Y) HintPoint = (491, 912);

    /// <summary>Pixels that differ between two screenshots in the band above the ring where the toast rises from.</summary>
    private static int ToastBandChanges(Png a, Png b)
    {
        var n = 0;
        for (var y = 400; y < 520; y++)
            for (var x = 60; x < 480; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.R - q.R) > 8 || Math.Abs(p.G - q.G) > 8 || Math.Abs(p.B - q.B) > 8) n++;
            }
        return n;
    }

    [Fact]
    public void A_hint_press_with_no_ad_to_show_brings_the_toast()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), "{ \"teach__\": { \"int\": 1 } }");
        var (_, quiet) = Play("no-hint", 45, null, "--level", "2");
        var (_, again) = Play("no-hint-again", 45, null, "--level", "2");
        var (_, hinted) = Play("hint", 45, $"30 press {HintPoint.X} {HintPoint.Y}\n32 release {HintPoint.X} {HintPoint.Y}\n", "--level", "2");

        // Two runs without a press draw the band alike; the toast's panel and text fill much of it.
        Assert.True(ToastBandChanges(quiet, again) < 50, $"{ToastBandChanges(quiet, again)} pixels differ without a press");
        Assert.True(ToastBandChanges(quiet, hinted) > 10000, $"{ToastBandChanges(quiet, hinted)} pixels differ after the press");
    }

    public void Dispose() => folder.Dispose();
}
