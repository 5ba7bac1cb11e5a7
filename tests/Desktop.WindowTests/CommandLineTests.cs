/*
 * Runs the real program once per case and judges it from outside, by its exit code and the lines
 * it prints. The first two theories expect a refusal: exit code 1, the option named in the first
 * line and no data folder. The others expect help text, or a game that draws with or without a
 * warning about its level. Every run except the help one is given a data folder that no test
 * creates, so in the refusals its absence shows that the program stopped before using it.
 */
namespace Quenzel.Desktop.WindowTests;

/// <summary>The real program started with command lines a newcomer might type: refused in two lines, or warned about in one.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests : IDisposable
{
    private readonly XvfbDisplay display;
    private readonly TempFolder folder = new("quenzel-cli-");

    public CommandLineTests(XvfbDisplay display)
    {
        this.display = display;
        // One file breaks off inside an object and does not parse; the other is valid JSON but an
        // array. Both must be refused as "not a JSON object".
        File.WriteAllText(Path.Combine(folder.Path, "broken.json"), "{ \"ad\": ");
        File.WriteAllText(Path.Combine(folder.Path, "list.json"), "[1, 2]");
    }

    /// <summary>
    /// Only a path: creating this folder in a test would break the checks that it does not exist.
    /// </summary>
    private string DataDir => Path.Combine(folder.Path, "data");

    // "{dir}" stands for the test's own folder. No display is given: a line refused only once the window opens
    // would end with the no-display exit code instead.
    [Theory]
    [InlineData("--frames", "--frames abc", "whole number")]
    [InlineData("--frames", "--frames", "missing")]
    [InlineData("--level", "--level abc", "whole number")]
    [InlineData("--size", "--size abc", "WIDTHxHEIGHT")]
    [InlineData("--bogus", "--bogus", "Unrecognized")]
    [InlineData("--show-ad", "--show-ad banner", "rewarded or interstitial")]
    [InlineData("--screenshot", "--screenshot {dir}/nowhere/shot.png", "does not exist")]
    [InlineData("--screenshot", "--screenshot /proc/quenzel-shot.png", "cannot be written")]
    [InlineData("--screenshot", "--screenshot {dir}", "is a folder")]
    [InlineData("--backend", "--backend http://example.com/", "HTTPS")]
    [InlineData("--backend-config", "--backend-config {dir}/missing.json", "does not exist")]
    [InlineData("--backend-config", "--backend-config {dir}", "cannot be read")]
    [InlineData("--backend-config", "--backend-config {dir}/broken.json", "not a JSON object")]
    [InlineData("--backend-config", "--backend-config {dir}/list.json", "not a JSON object")]
    public void A_bad_command_line_names_the_option_in_two_lines_and_exits_with_code_one(string option, string commandLine, string reason)
    {
        // The split comes after the replacement, so the test folder's path must hold no space.
        var args = commandLine.Replace("{dir}", folder.Path, StringComparison.Ordinal).Split(' ');
        // The tested option goes last, so that in the bare "--frames" case nothing follows that
        // could be taken as its value.
        var (code, output, errors) = DesktopProcess.Run(null, ["--data-dir", DataDir, .. args]);

        var all = output + errors;
        var lines = all.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 1, $"exit {code}\n{all}");
        // A third line is tolerated, but the first must give option and reason and the last must
        // point to --help.
        Assert.True(lines.Length is >= 2 and <= 3, $"{lines.Length} lines:\n{all}");
        Assert.Contains(option, lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.Contains("--help", lines[^1]);
        // Lines are trimmed, so a stack trace frame would start with "at ".
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal) || l.Contains("exception", StringComparison.OrdinalIgnoreCase));
        Assert.False(Directory.Exists(DataDir), "the program went on past the command line");
    }

    // An endless file is refused after the option's limit is read, not read whole, and a file one byte past the limit
    // is refused as well; nothing starts and nothing is written.
    [Theory]
    [InlineData("--backend-config", "/dev/zero", "4 MiB")]
    [InlineData("--input-script", "/dev/zero", "4 MiB")]
    [InlineData("--font", "/dev/zero", "32 MiB")]
    [InlineData("--backend-config", "past-the-limit", "4 MiB")]
    [InlineData("--input-script", "past-the-limit", "4 MiB")]
    [InlineData("--font", "past-the-limit", "32 MiB")]
    public void A_file_option_naming_a_file_past_its_limit_is_refused_in_its_own_line_with_code_one(string option, string file, string limit)
    {
        var path = file;
        // An attribute can hold only constants, so the case carries a marker and the file is made
        // here, in a folder known only at run time.
        if (file == "past-the-limit")
        {
            path = Path.Combine(folder.Path, file);
            // Disposed at the end of this block, so the file is closed before the program opens
            // it.
            using var big = File.Create(path);
            // "4 MiB" gives 4 * 1024 * 1024 + 1 = 4194305 bytes, the smallest size over the limit.
            // SetLength sets the size without writing the content from here.
            big.SetLength(long.Parse(limit.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024 * 1024 + 1);
        }

        // With a display and only two frames, a program that wrongly accepted the file would soon
        // end by itself and fail the checks below.
        var (code, output, errors) = DesktopProcess.Run(display.Name, "--data-dir", DataDir, option, path, "--frames", "2");

        var all = output + errors;
        var lines = all.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 1, $"exit {code}\n{all}");
        Assert.True(lines.Length is >= 1 and <= 2, $"{lines.Length} lines:\n{all}");
        // Unlike a bad command line, this refusal must open with the option itself, and no pointer
        // to --help is asked for.
        Assert.StartsWith(option + ": ", lines[0], StringComparison.Ordinal);
        Assert.Contains($"\"{path}\" is larger than {limit}", lines[0]);
        Assert.DoesNotContain("exception", all, StringComparison.OrdinalIgnoreCase);
        Assert.False(Directory.Exists(DataDir), "the program went on past its options' files");
    }

    [Fact]
    public void Help_names_the_program_by_its_file_and_gives_each_default_once_and_the_file_limits()
    {
        var (code, output, _) = DesktopProcess.Run(null, "--help");

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        var usage = lines[Array.IndexOf(lines, "Usage:") + 1];
        Assert.Equal(Path.GetFileName(DesktopProcess.ProgramPath) + " [options]", usage);
        var sizeLine = Assert.Single(lines, l => l.StartsWith("--size", StringComparison.Ordinal));
        // Splitting gives one piece more than there are occurrences, so with the first piece
        // skipped a single one left means "default" stands there once.
        Assert.Single(sizeLine.Split("default").Skip(1));
        Assert.Contains("540x960", sizeLine);
        // Each option must start exactly one line of the help, and that same line must state its
        // limit.
        foreach (var (option, limit) in new[] { ("--backend-config", "4 MiB"), ("--input-script", "4 MiB"), ("--font", "32 MiB") })
            Assert.Contains(limit, Assert.Single(lines, l => l.StartsWith(option, StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first case gives a level without the battle scene, the second a level the battle cannot
    /// open.
    /// </summary>
    [Theory]
    [InlineData("--level 3", "is ignored")]
    [InlineData("--scene " + SceneBattle.ScenePath + " --level 100000", "the battle starts at level")]
    public void A_level_that_cannot_be_followed_gives_one_warning_and_the_game_goes_on(string commandLine, string instead)
    {
        var output = DesktopProcess.RunWithoutErrors(TimeSpan.FromSeconds(60), display.Name,
            [.. commandLine.Split(' '), "--data-dir", DataDir, "--backend", "none", "--frames", "2"]);

        // Just one line may mention the option, so a repeated warning fails as well.
        var warning = Assert.Single(output.Split('\n'), l => l.Contains("--level", StringComparison.Ordinal));
        Assert.StartsWith("[warning]", warning);
        Assert.Contains(instead, warning);
        // Shows that the game went on to draw after the warning.
        Assert.Contains("First frame drawn", output);
    }

    [Fact]
    public void A_level_the_battle_can_open_gives_no_warning()
    {
        var output = DesktopProcess.RunWithoutErrors(TimeSpan.FromSeconds(60), display.Name,
            "--scene", SceneBattle.ScenePath, "--level", "2", "--data-dir", DataDir, "--backend", "none", "--frames", "2");

        // The theory above ties its warnings to lines that name "--level", so the absence of that
        // text means no such warning was given.
        Assert.DoesNotContain("--level", output);
    }

    public void Dispose() => folder.Dispose();
}
