using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>The program where its display or its console fails it, and the start time it reports.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class DisplayAndConsoleTests(XvfbDisplay display) : IDisposable
{
    private readonly TempFolder folder = new("quenzel-display-console-");

    private string DataDir => Path.Combine(folder.Path, "data");

    [GeneratedRegex(@"First frame drawn (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    [Fact]
    public void A_display_that_cannot_be_opened_gives_one_line_and_code_two_before_anything_starts()
    {
        var (code, output, errors) = DesktopProcess.Run(":99999", "--data-dir", DataDir, "--frames", "2");

        var lines = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 2, $"exit {code}\n{output}\n{errors}");
        var line = Assert.Single(lines);
        Assert.Contains("\":99999\"", line);
        Assert.Contains("cannot be opened", line);
        // Neither the backend's child nor anything else has touched the data folder.
        Assert.False(Directory.Exists(DataDir), "the program went on past the display check");
    }

    // "$@" is the program's command line.
    [Theory]
    [InlineData("exec \"$@\" >&-")]
    [InlineData("exec \"$@\" >&- 2>&-")]
    [InlineData("exec \"$@\" >/dev/full 2>/dev/full")]
    public void A_console_that_cannot_be_written_leaves_the_game_running_to_its_end(string shell)
    {
        using var game = DesktopProcess.StartInShell(shell, display.Name, "--data-dir", DataDir, "--frames", "90");

        var code = game.WaitForExit();

        Assert.True(code == 0, $"exit {code}\n{game.Output}\n{game.Errors}");
        // The quit's save is the last thing the game does, and no console line went into a file the game opened.
        var prefs = Path.Combine(DataDir, PreferencesStore.FileName);
        Assert.True(File.Exists(prefs), "the game did not reach its quit");
        Assert.NotNull(Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(prefs)));
        Assert.Equal(0, new FileInfo(Path.Combine(DataDir, Hosting.DataFolderLock.FileName)).Length);
    }

    [Fact]
    public void The_first_frame_is_timed_from_the_programs_own_start_not_from_what_ran_before_it_in_the_process()
    {
        // The shell waits in the process the program then replaces, as run.sh builds before it runs the program.
        const int waitSeconds = 3;
        var started = Stopwatch.GetTimestamp();
        using var game = DesktopProcess.StartInShell($"sleep {waitSeconds}; exec \"$@\"", display.Name,
            "--scene", DesktopHost.DemoScenePath, "--backend", "none", "--data-dir", DataDir, "--frames", "2");
        var code = game.WaitForExit();
        var whole = Stopwatch.GetElapsedTime(started);

        Assert.True(code == 0, $"exit {code}\n{game.Output}\n{game.Errors}");
        var match = FirstFrameLine().Match(game.Output);
        Assert.True(match.Success, game.Output);
        var reported = TimeSpan.FromMilliseconds(int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        // The program ran within the whole run less the wait, so its own start to its first frame fits in that.
        Assert.True(reported + TimeSpan.FromSeconds(waitSeconds) <= whole,
            $"{reported.TotalMilliseconds} ms reported after a {waitSeconds} s wait, in {whole.TotalMilliseconds:F0} ms in all");
    }

    public void Dispose() => folder.Dispose();
}
