/*
 * Runs the program as a separate process and judges it from outside, by its printed output, the
 * log files in its data folder and a screenshot. Most tests go through Play, which names the data
 * folder, screenshot and input script after the run, so that Shot and LogLines can find the
 * results afterwards. Clicks are scripted by frame number, and the frame count has to leave time
 * after them for the card to close. The test with many ad units starts the process itself, because
 * it must watch it while it runs.
 */
using Quenzel.Platform;

namespace Quenzel.Desktop.WindowTests;

/// <summary>The ad network's and the store review's cards in a real window, over the program's first scene.</summary>
[Collection(WindowCollection.Name)]
public sealed class AdWindowTests : IDisposable
{
    // Window pixels (540 x 960, top-left origin): the cards stand in the middle of a 720 x 1280 surface shown at 0.75.
    private static readonly (int X, int Y) AdClosePoint = (270, 705);
    /// <summary>
    /// Dividing by 0.75 gives surface units: y 705 of the close point is 940, which is 300 below
    /// the surface's middle at 640.
    /// </summary>
    private static readonly (int X, int Y) RatePoint = (176, 532);

    // The lobby's background at the window's top-left corner, seen again once a card has closed.
    private const string LobbyBackground = "FFE2B0";

    private readonly XvfbDisplay display;
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not see each other's
    /// files.
    /// </summary>
    private readonly TempFolder folder = new("quenzel-ads-window-");

    public AdWindowTests(XvfbDisplay display)
    {
        this.display = display;
    }

    /// <summary>
    /// Runs the program to its end and returns its output with the data folder it used. The name
    /// must differ between runs within a test, or the second would start on the first one's data
    /// and replace its screenshot.
    /// </summary>
    private (string Output, string DataDir) Play(string name, int frames, string? script, params string[] extra)
    {
        var dataDir = Path.Combine(folder.Path, name);
        var args = new List<string>
        {
            "--data-dir", dataDir, "--frames", frames.ToString(),
            "--screenshot", Path.Combine(folder.Path, name + ".png"),
        };
        args.AddRange(extra);
        if (script != null)
        {
            var file = Path.Combine(folder.Path, name + ".txt");
            File.WriteAllText(file, script);
            args.AddRange(["--input-script", file]);
        }
        var output = DesktopProcess.RunWithoutErrors(TimeSpan.FromMinutes(2), display.Name, [.. args]);
        return (output, dataDir);
    }

    private Png Shot(string name) => Png.Load(Path.Combine(folder.Path, name + ".png"));

    /// <summary>
    /// A log that was never written reads as empty. A check that a line is absent therefore also
    /// passes without a file, and needs another check to show that the run got that far.
    /// </summary>
    private static string[] LogLines(string dataDir, string file)
    {
        var path = Path.Combine(dataDir, file);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// Counts matching lines, so a text found twice in one line counts once.
    /// </summary>
    private static int Count(IEnumerable<string> lines, string text) => lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_configuration_of_ten_thousand_ad_units_runs_with_few_open_files_and_exits_cleanly()
    {
        // Ad types alternate between 0 and 1 and each id is unique, so the configuration has 5,000
        // units of either type.
        var units = Enumerable.Range(0, 10_000).Select(i => $"{{\"AdType\":{i % 2},\"AdUnitId\":\"unit-{i}\",\"Placements\":[\"default\"]}}");
        var config = Path.Combine(folder.Path, "many-units.json");
        File.WriteAllText(config, "{\"app\":{},\"admob\":{\"AdmobAdUnitSettings\":[" + string.Join(",", units) + "]}}");
        var dataDir = Path.Combine(folder.Path, "many-units");

        using var p = DesktopProcess.Start(display.Name, "--data-dir", dataDir, "--backend-config", config, "--frames", "600");
        // Stays 0 if no reading succeeds, which the lower bound of 1 below then reports.
        var mostOpen = 0;
        while (!p.HasExited)
        {
            // This samples about every 50 ms, so a shorter peak can be missed; the wide limit is
            // meant for descriptors that stay open.
            mostOpen = Math.Max(mostOpen, OpenFiles(p.Id));
            Thread.Sleep(50);
        }
        var code = p.WaitForExit(TimeSpan.FromMinutes(2));

        var output = p.Output + p.Errors;
        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Empty(ProgramLog.Errors(output));
        Assert.DoesNotContain("Too many open files", output);
        // The program alone holds about 250 (libraries, the window, the backend's database and sockets).
        Assert.InRange(mostOpen, 1, 1000);
        Assert.True(Count(LogLines(dataDir, AdNetwork.LogFileName), " loaded ") >= 16, "no ad unit loaded");
    }

    /// <summary>
    /// Each entry of the process's fd folder under /proc is one open descriptor. The process can
    /// end between the caller's check and this read, so a failed read counts as 0 and leaves the
    /// maximum unchanged.
    /// </summary>
    private static int OpenFiles(int pid)
    {
        try
        {
            return Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0; // the process has just ended
        }
    }

    [Fact]
    public void A_rewarded_ad_covers_the_scene_counts_down_and_closed_afterwards_grants_its_reward_once()
    {
        // Shown as soon as it loads, still counting down when the program ends.
        var (_, during) = Play("ad-showing", 150, null, "--show-ad", "rewarded");
        var shot = Shot("ad-showing");
        // This corner shows the lobby's light background when no card is up, so the dark colour
        // here means the scene is covered.
        shot.AssertNear((10, 10), "101018");
        shot.AssertNear((80, 300), "F7F7FA");
        // A plain face would give a single colour; drawn text adds many shades along its edges.
        Assert.True(shot.DistinctColours(150, 210, 390, 260) > 10, "the card shows no title");
        Assert.Single(LogLines(during, AdNetwork.LogFileName), l => l.Contains(" show Rewarded ", StringComparison.Ordinal));

        // Left open past its countdown, then closed with a click.
        var script = $"780 press {AdClosePoint.X} {AdClosePoint.Y}\n782 release {AdClosePoint.X} {AdClosePoint.Y}\n";
        // The release at frame 782 leaves 58 frames for the card to close before the screenshot at
        // the end.
        var (output, dataDir) = Play("ad-closed", 840, script, "--show-ad", "rewarded");
        // Exactly one, so a reward granted both at the countdown's end and on closing would fail.
        Assert.Equal(1, Count(output.Split('\n'), "Ad reward granted"));
        Assert.Contains("Ad shown and closed: True", output);
        var network = LogLines(dataDir, AdNetwork.LogFileName);
        Assert.Equal(1, Count(network, " reward Rewarded "));
        Assert.Equal(1, Count(network, " close Rewarded "));
        Shot("ad-closed").AssertNear((15, 15), LobbyBackground);

        // Both configured units were loaded and reported to the analytics service.
        var analytics = LogLines(dataDir, "analytics-events.log");
        foreach (var unit in new[] { "quenzel-desktop-rewarded-1", "quenzel-desktop-interstitial-1" })
        {
            // The brace after the event name matters: without it, this would also match
            // AdmobLoadLoaded and pass on the other event's line.
            Assert.Contains(analytics, l => l.Contains(" event AdmobLoad {", StringComparison.Ordinal) && l.Contains(unit, StringComparison.Ordinal));
            Assert.Contains(analytics, l => l.Contains(" event AdmobLoadLoaded {", StringComparison.Ordinal) && l.Contains(unit, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void When_the_player_refuses_consent_no_ad_is_loaded()
    {
        var (output, dataDir) = Play("refused", 240, null, "--ad-consent", "refuse", "--show-ad", "rewarded");

        // Here the brace is left out on purpose, so the one prefix rules out both the load and the
        // loaded event.
        Assert.DoesNotContain(LogLines(dataDir, "analytics-events.log"), l => l.Contains(" event AdmobLoad", StringComparison.Ordinal));
        // Shows that the form was reached and refused, so the missing load events are not merely
        // due to a run that stopped early.
        Assert.Contains(LogLines(dataDir, AdNetwork.LogFileName), l => l.EndsWith(" consent-form refused", StringComparison.Ordinal));
        Assert.DoesNotContain("Ad shown", output);
    }

    [Fact]
    public void The_review_card_asks_and_the_answer_is_written_down()
    {
        Play("review-open", 60, null, "--request-review");
        var open = Shot("review-open");
        // Sampled 60 pixels left of the click point, still on the button.
        open.AssertNear((RatePoint.X - 60, RatePoint.Y), "2E86D6");
        open.AssertNear((80, 370), "FFFFFF");

        var script = $"60 press {RatePoint.X} {RatePoint.Y}\n62 release {RatePoint.X} {RatePoint.Y}\n";
        // The click ends at frame 62 of 90, which leaves 28 frames for the card to go and the
        // lobby to show again.
        var (output, dataDir) = Play("review-answered", 90, script, "--request-review");
        Assert.Contains("Review requested: True", output);
        // Single also fails on a second line, so one click must write one answer.
        var line = Assert.Single(LogLines(dataDir, StoreReview.LogFileName));
        Assert.EndsWith(" Rate", line);
        Shot("review-answered").AssertNear((15, 15), LobbyBackground);
    }

    [Theory]
    [InlineData("--ad-consent", "maybe")]
    [InlineData("--show-ad", "banner")]
    public void Unknown_ad_option_values_are_refused_before_a_window_opens(string option, string value)
    {
        // No display is passed, unlike in the other tests, as the options must be refused before
        // one is needed.
        var (code, _, errors) = DesktopProcess.Run(null, option, value);
        Assert.NotEqual(0, code);
        Assert.NotEqual(2, code);
        Assert.Contains(option, errors);
    }

    public void Dispose() => folder.Dispose();
}
