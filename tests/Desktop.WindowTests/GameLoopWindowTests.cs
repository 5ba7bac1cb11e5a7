using Newtonsoft.Json.Linq;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Quenzel.Desktop.WindowTests;

/// <summary>
/// The game's loop as a player meets it, in one run of the program from its first scene with a fresh data folder:
/// the lobby, the tutorial level and level 2 won, back in the lobby, the level picker, and a hint paid by an ad.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameLoopWindowTests : IDisposable
{
    // Window pixels (540 x 960, top-left origin); the scenes show their 720 x 1280 surface at 0.75.
    private static readonly (int X, int Y) PlayPoint = (270, 741);
    private static readonly (int X, int Y) LevelsPoint = (270, 847);
    private static readonly (int X, int Y) LobbyPlayFace = (142, 763);
    private static readonly (int X, int Y) LobbyLevelsFace = (157, 866);

    // "LEVEL N" above the play button, centred, clear of the energy pill on its right.
    private static readonly (int X0, int Y0, int X1, int Y1) LevelLabelBox = (150, 625, 340, 668);

    // The ring's three letters, and where a trace lets go: between the rating prompt's first two rows of stars, on
    // the result panel's face and on the ad card's picture, so a trace that goes on over them clicks nothing.
    private static readonly (int X, int Y)[] RingPoints = [(270, 558), (114, 828), (426, 828)];
    private static readonly (int X, int Y) TraceRelease = (270, 420);
    private static readonly int[][] Orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];

    private static readonly int[] CellColumns = [180, 270, 360];
    private static readonly int[] CellRows = [201, 291, 381];
    private static readonly (int X, int Y) HintPoint = (491, 912);
    private static readonly (int X, int Y) HintFace = (470, 900);

    // The rating prompt: header, close button, the first star of each row and the step between stars, submit.
    private static readonly (int X, int Y) RatingHeader = (100, 251);
    private static readonly (int X, int Y) RatingClose = (456, 251);
    private static readonly int[] StarRows = [370, 468, 565];
    private const int FirstStarX = 136, StarStep = 67;
    private static readonly (int X, int Y) RatingSubmitFace = (200, 682);

    // The result panel's face, its back and next buttons and their faces beside their icons, the middle star.
    private static readonly (int X, int Y) PanelFace = (100, 450);
    private static readonly (int X, int Y) PanelBack = (187, 570);
    private static readonly (int X, int Y) PanelNext = (352, 570);
    private static readonly (int X, int Y) PanelBackFace = (152, 570);
    private static readonly (int X, int Y) PanelNextFace = (317, 570);
    private static readonly (int X, int Y) PanelStar = (270, 450);

    // The level picker: slot (column c, row r) of its 5 x 6 page, and its page buttons.
    private static (int X, int Y) Slot(int c, int r) => (78 + 96 * c, (int)(244 + 94.5 * r));
    private static readonly (int X, int Y) PickerFace = (60, 150);
    private static readonly (int X, int Y) PickerPrev = (127, 817);
    private static readonly (int X, int Y) PickerNextFace = (400, 817);

    private static readonly (int X, int Y) AdClose = (270, 705);

    // The frames of the walk. A trace round tries the six orders of the ring, 20 frames each; the tutorial takes
    // the shown path only, up to four rounds with the pauses after its words, and level 2 takes two.
    private const int LobbyShot = 60, PlayClick = 70, TutorialTraces = 110, TutorialRounds = 4;
    private const int WinSettle = 120;
    private const int Level2Rounds = 2;
    private const int InterstitialWait = 300;
    private const int RewardWait = 330;

    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-loop-window-");

    public GameLoopWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    private string Shot(string name) => Path.Combine(folder.Path, name + ".png");

    /// <summary>Every order of the ring's letters, <paramref name="rounds"/> times; returns the frame after the last.</summary>
    private static int TraceEveryOrder(InputScriptBuilder script, int frame, int rounds)
    {
        for (var round = 0; round < rounds; round++)
            foreach (var order in Orders)
            {
                script.Drag(frame, [.. order.Select(i => RingPoints[i])], TraceRelease);
                frame += 20;
            }
        return frame;
    }

    private string Run(string dataDir, int frames, InputScriptBuilder script, params string[] extra)
    {
        var file = Path.Combine(folder.Path, Path.GetFileName(dataDir) + ".txt");
        File.WriteAllText(file, script.ToString());
        var output = DesktopProcess.RunWithoutErrors(TimeSpan.FromMinutes(3), display.Name,
            ["--data-dir", dataDir, "--frames", frames.ToString(), "--input-script", file, .. extra]);
        return output;
    }

    /// <summary>Pixels of the letter colour in the cell around (x, y): a cell whose letter shows holds hundreds.</summary>
    private static int LetterPixels(Png png, int x, int y)
    {
        var n = 0;
        for (var py = y - 30; py <= y + 30; py++)
            for (var px = x - 30; px <= x + 30; px++)
                if (Png.Near(png.At(px, py), "5A3A1E", 40)) n++;
        return n;
    }

    private static bool SameRegion(Png a, Png b, (int X0, int Y0, int X1, int Y1) box)
    {
        for (var y = box.Y0; y < box.Y1; y++)
            for (var x = box.X0; x < box.X1; x++)
                if (a.At(x, y) != b.At(x, y)) return false;
        return true;
    }

    private static int Count(IEnumerable<string> lines, string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void From_the_lobby_two_levels_are_won_the_lobby_shows_level_3_and_a_replayed_level_gets_its_hint()
    {
        var script = new InputScriptBuilder();
        script.Screenshot(LobbyShot, Shot("lobby")).Click(PlayClick, PlayPoint);

        // The tutorial level, won by tracing; its win opens the rating prompt over the result panel.
        var f = TraceEveryOrder(script, TutorialTraces, TutorialRounds) + WinSettle;
        script.Screenshot(f, Shot("rating")).Click(f + 10, RatingClose).Screenshot(f + 50, Shot("result")).Click(f + 60, PanelNext);

        // Level 2, won; an interstitial takes the prompt's place, and once it can be closed it is, then back.
        f = TraceEveryOrder(script, f + 90, Level2Rounds) + InterstitialWait;
        script.Click(f, AdClose).Click(f + 30, PanelBack);

        // The lobby again, its level picker, level 1 from it, and a hint press whose ad is left to its reward.
        f += 70;
        script.Screenshot(f, Shot("lobby-again")).Click(f + 10, LevelsPoint).Screenshot(f + 40, Shot("picker")).Click(f + 50, Slot(0, 0));
        f += 90;
        script.Screenshot(f, Shot("replay")).Click(f + 10, HintPoint).Screenshot(f + 40, Shot("rewarded")).Click(f + 10 + RewardWait, AdClose);
        var blinkShots = new List<string>();
        for (var k = f + 30 + RewardWait; k <= f + 90 + RewardWait; k += 5)
        {
            blinkShots.Add(Shot("blink-" + k));
            script.Screenshot(k, blinkShots[^1]);
        }

        var dataDir = Path.Combine(folder.Path, "data");
        var output = Run(dataDir, f + 100 + RewardWait, script);

        // The two wins, the picker's slot, and one reward that reached the battle.
        var lines = output.Split('\n');
        Assert.Equal(2, Count(lines, "is pass"));
        Assert.Equal(1, Count(lines, "onTips..."));
        var prefs = JObject.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        Assert.Equal(2, (int)prefs["curr_map_level"]!["int"]!);
        Assert.Equal(1, (int)prefs["HasAskedReview"]!["int"]!);
        Assert.Equal(7, (int)prefs["power_val"]!["int"]!);
        var ads = File.ReadAllLines(Path.Combine(dataDir, AdNetwork.LogFileName));
        Assert.Equal(1, Count(ads, " show Interstitial "));
        Assert.Equal(1, Count(ads, " close Interstitial "));
        Assert.Equal(1, Count(ads, " reward Rewarded "));

        // The first lobby: the play and level buttons and its "LEVEL 1".
        var lobby = Png.Load(Shot("lobby"));
        lobby.AssertNear(LobbyPlayFace, "62C654", "play button");
        lobby.AssertNear(LobbyLevelsFace, "FFC83D", "level picker button");
        var (x0, y0, x1, y1) = LevelLabelBox;
        Assert.True(lobby.DistinctColours(x0, y0, x1, y1) > 8, "the level label holds no text");

        // The rating prompt over the dimmed battle, every star still unlit after the traces that went on over it.
        var rating = Png.Load(Shot("rating"));
        rating.AssertNear(RatingHeader, "FF8A3D", "rating prompt header");
        rating.AssertNear(RatingSubmitFace, "5DBB63", "rating submit button");
        rating.AssertNear((80, 400), "FFF4DE", "rating prompt face");
        rating.AssertNear((30, 500), "3F2B18", "dimmed battle beside the prompt", 30);
        foreach (var y in StarRows)
            for (var x = FirstStarX; x <= FirstStarX + 4 * StarStep; x += StarStep)
                rating.AssertNear((x, y), "898989", "unlit star", 30);

        // The result panel once the prompt is closed.
        var result = Png.Load(Shot("result"));
        result.AssertNear(PanelFace, "FFF4DE", "result panel face");
        result.AssertNear(PanelBackFace, "FF8A3D", "back button");
        result.AssertNear(PanelNextFace, "5DBB63", "next button");
        result.AssertNear(PanelStar, "FFD73B", "the panel's middle star");
        Assert.False(Png.Near(result.At(RatingHeader.X, RatingHeader.Y), "FF8A3D", 30), "the rating prompt is still open");

        // The lobby after level 2: its label now reads as the lobby of a player who reached level 3.
        var again = Png.Load(Shot("lobby-again"));
        again.AssertNear(LobbyPlayFace, "62C654", "play button");
        Assert.False(SameRegion(lobby, again, LevelLabelBox), "the level label did not change after two wins");
        var reference = ReferenceLobby(maxLevelIndex: 2);
        Assert.True(SameRegion(reference, again, LevelLabelBox), "the level label differs from a lobby at level 3");

        // The picker: levels 1 and 2 won, 3 the one to play, the rest locked; no page before the first.
        var picker = Png.Load(Shot("picker"));
        picker.AssertNear(PickerFace, "FFF4DE", "picker face");
        for (var i = 0; i < 30; i++)
        {
            var (sx, sy) = Slot(i % 5, i / 5);
            var (look, hex) = i < 2 ? ("unlocked", "FF8A3D") : i == 2 ? ("active", "5DBB63") : ("locked", "E6D3B8");
            picker.AssertNear((sx - 20, sy - 14), hex, $"slot {i + 1} ({look})");
        }
        picker.AssertNear(PickerPrev, "DCC0A0", "disabled previous-page button");
        picker.AssertNear(PickerNextFace, "FF8A3D", "next-page button");

        // Level 1 again, without the tutorial: the hint button shows and the top word's cells are empty.
        var replay = Png.Load(Shot("replay"));
        replay.AssertNear(HintFace, "5DBB63", "hint button");
        foreach (var x in CellColumns) Assert.Equal(0, LetterPixels(replay, x, CellRows[0]));

        // The hint's rewarded ad covers the battle.
        var rewarded = Png.Load(Shot("rewarded"));
        rewarded.AssertNear((10, 10), "101018", "ad backdrop");
        rewarded.AssertNear((80, 300), "F7F7FA", "ad card");

        // After the ad, the first unfound word's cells blink: their letters come and go, no other cell shows one.
        var blinks = blinkShots.Select(Png.Load).ToList();
        foreach (var x in CellColumns)
        {
            var seen = blinks.Select(b => LetterPixels(b, x, CellRows[0])).ToList();
            Assert.True(seen.Max() > 200 && seen.Min() < 20, $"top cell at x {x}: letter pixels {string.Join(", ", seen)}");
        }
        foreach (var b in blinks)
        {
            Assert.Equal(0, LetterPixels(b, CellColumns[1], CellRows[1]));
            foreach (var x in CellColumns) Assert.Equal(0, LetterPixels(b, x, CellRows[2]));
        }
    }

    /// <summary>The first frames of a lobby whose player has won the levels before <paramref name="maxLevelIndex"/>.</summary>
    private Png ReferenceLobby(int maxLevelIndex)
    {
        var dataDir = Path.Combine(folder.Path, "reference");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"),
            $"{{ \"curr_map_level\": {{ \"int\": {maxLevelIndex} }}, \"teach__\": {{ \"int\": 1 }} }}");
        Run(dataDir, 30, new InputScriptBuilder().Screenshot(20, Shot("reference")), "--backend", "none");
        return Png.Load(Shot("reference"));
    }

    public void Dispose() => folder.Dispose();
}
