/*
 * Checks that the program survives preferences it cannot store. Each case blocks the path in a
 * different way inside a temporary folder, runs the program for 180 frames, then looks through
 * both output streams for one complaint that names the data folder.
 */
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>The program on a data folder it cannot use: it says so once, plays, and quits normally.</summary>
[Collection(WindowCollection.Name)]
public sealed class UnusableDataFolderTests(XvfbDisplay display) : IDisposable
{
    private readonly TempFolder folder = new("quenzel-unusable-data-");

    [Theory]
    [InlineData("a data folder under a file", "Preferences cannot be read or saved: the data folder")]
    [InlineData("a directory in the preferences file's place", "Preferences cannot be saved to")]
    public void The_game_starts_plays_and_exits_zero_saying_once_where_its_preferences_cannot_go(string situation, string said)
    {
        string data;
        if (situation == "a data folder under a file")
        {
            // A plain file as the parent makes creating the data folder impossible, even for a
            // user whom permissions would not stop.
            var file = Path.Combine(folder.Path, "file");
            File.WriteAllText(file, "");
            data = Path.Combine(file, "data");
        }
        else
        {
            data = Path.Combine(folder.Path, "data");
            // Here the folder itself is usable, but a directory holds the name the preferences
            // file needs.
            Directory.CreateDirectory(Path.Combine(data, PreferencesStore.FileName));
        }

        var (code, output, errors) = DesktopProcess.Run(display.Name, "--data-dir", data, "--frames", "180");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("First frame drawn", output);
        var lines = (output + errors).Split('\n').Where(l => l.Contains("Preferences", StringComparison.Ordinal)).ToList();
        // Single fails on no line as well as on a repeated one.
        var line = Assert.Single(lines);
        Assert.Contains(said, line);
        Assert.Contains(data, line);
        Assert.DoesNotContain("Unhandled exception", output + errors);
    }

    public void Dispose() => folder.Dispose();
}
