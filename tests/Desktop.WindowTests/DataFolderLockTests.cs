/*
 * Starts one game on a data folder, runs a second program on the same or another folder, and
 * compares exit codes, console lines and folder contents. StartQuietGame returns only once the
 * first frame is reported, so the second start meets a game that is already up, and RunSecond
 * blocks until that second program has exited. The data folders sit in one temporary folder per
 * test, disposed when the test ends.
 */
using Quenzel.Desktop.Demo;
using Quenzel.Desktop.Hosting;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>One game a data folder: a second start on a folder in use says so in one line and leaves it alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class DataFolderLockTests(XvfbDisplay display) : IDisposable
{
    private readonly TempFolder folder = new("quenzel-folder-lock-");

    private string Data(string name) => Path.Combine(folder.Path, name);

    // A game that writes nothing in its folder until it quits, so any change while it runs is another's.
    private DesktopProcess StartQuietGame(string data)
    {
        var game = DesktopProcess.Start(display.Name, "--scene", DesktopHost.DemoScenePath, "--backend", "none", "--data-dir", data);
        // Without this wait the second program could reach the folder first and the wrong game
        // would be refused.
        game.WaitForOutput("First frame drawn");
        return game;
    }

    /// <summary>
    /// Name, length and last write time of each direct entry, so an added, removed, resized or
    /// rewritten file breaks equality. Sorting is needed because enumeration order is not
    /// guaranteed. A subfolder would make Length throw.
    /// </summary>
    private static string[] Listing(string data) =>
        [.. Directory.EnumerateFileSystemEntries(data).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O}")];

    private (int Code, string[] Lines) RunSecond(string data)
    {
        // The frame limit ends a second game that does get the folder.
        var (code, output, errors) = DesktopProcess.Run(display.Name, "--data-dir", data, "--frames", "30");
        return (code, (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_second_game_on_the_folder_exits_non_zero_in_one_line_writing_nothing_and_the_first_plays_on_and_saves()
    {
        var data = Data("data");
        using var first = StartQuietGame(data);
        var before = Listing(data);

        var (code, lines) = RunSecond(data);

        Assert.True(code == DesktopHost.ExitAlreadyRunning, $"exit {code}\n{string.Join('\n', lines)}");
        var line = Assert.Single(lines);
        Assert.Equal(DataFolderLock.AlreadyRunningMessage(data), line);
        Assert.Equal(before, Listing(data));
        Assert.False(first.HasExited, "the first game stopped");
        // Only now may the first game quit: its quit writes preferences, which would upset the
        // listing compared above.
        first.Terminate();
        Assert.Equal(0, first.WaitForExit());
        var prefs = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(data, PreferencesStore.FileName)));
        Assert.Equal(1, (int)prefs[DemoScene.QuitsKey]!["int"]!);
    }

    [Fact]
    public void The_lock_is_one_folders_and_ends_with_its_game_even_when_killed()
    {
        var data = Data("data");
        using var first = StartQuietGame(data);

        var other = RunSecond(Data("other"));
        var same = RunSecond(data);
        // SIGKILL cannot be handled, so no clean-up code of the game runs and the lock has to end
        // with the process itself.
        first.Signal(Signals.SigKill);
        first.WaitForExit();
        var after = RunSecond(data);

        Assert.True(other.Code == 0, $"a game on another folder: exit {other.Code}\n{string.Join('\n', other.Lines)}");
        Assert.Equal(DesktopHost.ExitAlreadyRunning, same.Code);
        Assert.True(after.Code == 0, $"a game after the kill: exit {after.Code}\n{string.Join('\n', after.Lines)}");
        Assert.DoesNotContain(after.Lines, l => l.Contains("already running", StringComparison.Ordinal));
        Assert.Contains(after.Lines, l => l.StartsWith("Loopback backend at", StringComparison.Ordinal));
    }

    public void Dispose() => folder.Dispose();
}
