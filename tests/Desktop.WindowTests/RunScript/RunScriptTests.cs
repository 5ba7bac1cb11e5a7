namespace Quenzel.Desktop.WindowTests.RunScript;

/// <summary>
/// run.sh's own logic, with a stand-in for dotnet (see <see cref="ScriptCheckout"/>): what a build says, which
/// kind of build it falls back to and when, one build at a time, a rebuild beside a running game, an interrupt.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RunScriptTests : IDisposable
{
    private const string ErrorLines = """
        /c/src/Desktop/Detach.cs(7,30): error CS0103: The name 'missingA' does not exist in the current context [/c/src/Desktop/Desktop.csproj]
        /c/src/Desktop/Detach.cs(8,30): error CS0103: The name 'missingB' does not exist in the current context [/c/src/Desktop/Desktop.csproj]
        /c/src/Desktop/Detach.cs(9,30): error CS0103: The name 'missingC' does not exist in the current context [/c/src/Desktop/Desktop.csproj]

        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so flags, logged calls and builds
    /// start afresh.
    /// </summary>
    private readonly ScriptCheckout checkout = new();

    public void Dispose() => checkout.Dispose();

    [Fact]
    public void A_compile_error_is_shown_once_and_stops_with_exit_one_without_another_kind_of_build()
    {
        checkout.Set(ScriptCheckout.CompileError, ErrorLines);

        using var run = checkout.Run("--frames", "5");

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Both}");
        foreach (var error in ErrorLines.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(run.ErrorLines.Count(l => l == error) == 1, $"not shown once: {error}\n{run.Both}");
        }
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("instead", StringComparison.Ordinal) || l.Contains("without it", StringComparison.Ordinal));
        // Three errors leave room for at most two lines of the script's own.
        Assert.True(run.ErrorLines.Count <= 5, run.Both);
        // A publish is logged before it can fail, so an empty list means that the script stopped
        // at the compile step and never asked for one.
        Assert.Empty(checkout.Publishes);
        Assert.DoesNotContain(checkout.Calls, c => c.Contains("PublishAot=false", StringComparison.Ordinal));
        Assert.DoesNotContain("started from", run.Output, StringComparison.Ordinal);
        Assert.Empty(checkout.Builds);
    }

    [Fact]
    public void A_failed_build_keeps_the_last_good_one_in_place()
    {
        checkout.RunToSuccess();
        // Builds reads the disk at each call, but the list it returns is fixed, so this one still
        // holds the names from before the failed build.
        var good = checkout.Builds;
        // Without a changed source the script would start the build it has, and the compile error
        // would never be met.
        checkout.AddSource();
        checkout.Set(ScriptCheckout.CompileError, ErrorLines);

        using var broken = checkout.Run();

        Assert.True(broken.ExitCode == 1, broken.Both);
        Assert.Equal(good, checkout.Builds);
        Assert.True(File.Exists(Path.Combine(checkout.Link, "Quenzel.Desktop")), "the last good build is gone");
    }

    // Each way the ahead-of-time build cannot be done, and the one line that says so and what is built instead.
    [Theory]
    [InlineData("no C compiler", null, "no C compiler", "r2r")]
    [InlineData("no compiler package", ScriptCheckout.NoAotPackage, "ahead-of-time compiler package cannot be had; building ReadyToRun", "r2r")]
    [InlineData("link fails", ScriptCheckout.LinkError, "ahead-of-time step failed", "r2r")]
    [InlineData("neither package", ScriptCheckout.NoAotPackage + "," + ScriptCheckout.NoReadyToRunPackage, "ahead-of-time compiler package cannot be had; building plain", "plain")]
    public void Where_the_ahead_of_time_build_cannot_be_done_one_line_says_so_and_another_kind_is_built(
        string situation, string? flags, string notice, string builtKind)
    {
        // A missing compiler is a matter of the script's PATH, not of a flag, so this case is
        // picked by its name, which must stay the same as in the InlineData above.
        if (situation == "no C compiler") checkout.RemoveCCompiler();
        // Null flags give no turns of the loop; the "neither package" case joins two names with a
        // comma and sets both.
        foreach (var flag in (flags ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)) checkout.Set(flag);

        using var run = checkout.Run("--frames", "5");

        Assert.True(run.ExitCode == 0, $"{situation}: exit {run.ExitCode}\n{run.Both}");
        var said = Assert.Single(run.ErrorLines, l => l.Contains("instead", StringComparison.Ordinal));
        Assert.Contains(notice, said, StringComparison.Ordinal);
        Assert.True(run.ErrorLines.Distinct().Count() == run.ErrorLines.Count, $"a line shown twice:\n{run.Errors}");
        // The last publish is the one that counts: when linking fails, the ahead-of-time attempt
        // has already been logged before it.
        var last = checkout.Publishes[^1];
        Assert.Contains("PublishAot=false", last, StringComparison.Ordinal);
        Assert.Equal(builtKind == "r2r", last.Contains("PublishReadyToRun=true", StringComparison.Ordinal));
        Assert.Contains("with --frames 5", run.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(checkout.Link, "Quenzel.Desktop.dll")), run.Both);
    }

    [Fact]
    public void A_restore_that_fails_for_every_kind_stops_with_its_first_error_and_no_fallback()
    {
        // This flag fails a restore whatever kind of build is asked for, so falling back to
        // another kind could not help.
        checkout.Set(ScriptCheckout.NoNetwork);

        using var run = checkout.Run();

        Assert.True(run.ExitCode == 1, run.Both);
        Assert.Single(run.ErrorLines, l => l.Contains("NU1301", StringComparison.Ordinal));
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains("instead", StringComparison.Ordinal));
        Assert.Empty(checkout.Publishes);
    }

    [Fact]
    public void The_first_build_says_at_once_what_it_does_and_about_how_long_it_takes()
    {
        checkout.Set(ScriptCheckout.HoldPublish);
        using var run = checkout.Start();

        run.WaitUntil(() => checkout.Publishes.Count == 1, "the publish");
        run.WaitUntil(() => run.ErrorLines.Count == 1, "a line while it builds");
        var line = run.ErrorLines[0];
        Assert.StartsWith("run.sh: building the game (ahead-of-time, about a minute", line, StringComparison.Ordinal);
        checkout.Clear(ScriptCheckout.HoldPublish);
        Assert.True(run.WaitForExit() == 0, run.Both);
        // Still a single line after the end: a build that succeeds adds nothing to the first
        // notice.
        Assert.Single(run.ErrorLines);
    }

    [Fact]
    public void A_second_run_waits_for_the_first_build_then_starts_it_without_building_again()
    {
        checkout.Set(ScriptCheckout.HoldPublish);
        using var first = checkout.Start("--frames", "5");
        // The second run may start only once the first is inside its publish; otherwise either of
        // them could be the one that builds.
        first.WaitUntil(() => checkout.Publishes.Count == 1, "the first build's publish");

        using var second = checkout.Start("--frames", "5");
        second.WaitUntil(() => second.Errors.Contains("waiting", StringComparison.Ordinal), "the second run waiting");
        Assert.Single(checkout.Publishes);
        Assert.False(second.HasExited, second.Both);
        checkout.Clear(ScriptCheckout.HoldPublish);

        Assert.True(first.WaitForExit() == 0, first.Both);
        Assert.True(second.WaitForExit() == 0, second.Both);
        Assert.Single(checkout.Publishes);
        // One folder for two runs: both programs print the real path they started from, so both
        // outputs must name this same build.
        var folder = Path.Combine(checkout.BuildsDir, Assert.Single(checkout.Builds));
        Assert.Contains($"started from {folder} with --frames 5", first.Output, StringComparison.Ordinal);
        Assert.Contains($"started from {folder} with --frames 5", second.Output, StringComparison.Ordinal);
        // The waiting notice is the second run's only error line, so it announced no build of its
        // own.
        Assert.Contains("waiting", Assert.Single(second.ErrorLines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_rebuild_while_a_game_runs_leaves_that_game_its_files_and_removes_them_once_it_has_ended()
    {
        checkout.Set(ScriptCheckout.HoldGame);
        // With --hold the program prints its folder, then waits, and reads its scene file only
        // when released. That puts the read after the rebuild, where a removed or overwritten
        // folder would show.
        using var game = checkout.Start("--hold");
        game.WaitUntil(() => game.Output.Contains("started from", StringComparison.Ordinal), "the first game");
        // Read now, while the link still leads to the first build. The text carries the number of
        // calls logged so far, so the rebuild's scene has a higher number.
        var scene = File.ReadAllText(Path.Combine(checkout.Link, "Content", "scene.txt"));

        checkout.AddSource();
        // This run does not pass --hold, so its program ends at once although the flag is still
        // set.
        checkout.RunToSuccess();

        Assert.Equal(2, checkout.Publishes.Count);
        checkout.Clear(ScriptCheckout.HoldGame);
        Assert.True(game.WaitForExit() == 0, game.Both);
        Assert.Contains(scene, game.Output, StringComparison.Ordinal);
        Assert.NotEqual(scene, File.ReadAllText(Path.Combine(checkout.Link, "Content", "scene.txt")));
        Assert.True(File.Exists(Path.Combine(checkout.Link, "Quenzel.Desktop")), "artifacts/desktop/Quenzel.Desktop is missing");
        var firstBuild = Assert.Single(checkout.Builds, b => game.Output.Contains(b, StringComparison.Ordinal));
        // The old folder is still there, because no start has come since the game ended.
        Assert.Equal(2, checkout.Builds.Count);

        // Once the game has ended, the next start takes its folder away.
        checkout.RunToSuccess();
        // The count stays at two, so the clean-up happens on a start that builds nothing.
        Assert.Equal(2, checkout.Publishes.Count);
        Assert.DoesNotContain(firstBuild, checkout.Builds);
        Assert.Single(checkout.Builds);
    }

    [Fact]
    public void A_build_left_in_artifacts_desktop_itself_by_the_earlier_layout_is_replaced_by_the_link()
    {
        // An up-to-date build with its stamp, in the folder itself.
        checkout.RunToSuccess();
        // Turns the link into a plain folder with the same files. Deleting the link leaves its
        // target alone, so the files can still be copied from there, each to the same relative
        // place, such as Content/scene.txt.
        if (new DirectoryInfo(checkout.Link).ResolveLinkTarget(returnFinalTarget: true) is { } target)
        {
            File.Delete(checkout.Link);
            foreach (var file in Directory.EnumerateFiles(target.FullName, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(checkout.Link, Path.GetRelativePath(target.FullName, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }

        using var run = checkout.Run();

        Assert.True(run.ExitCode == 0, run.Both);
        // No source has changed, yet a second publish is expected: the files in the plain folder
        // are not taken as a current build.
        Assert.Equal(2, checkout.Publishes.Count);
        Assert.NotNull(new FileInfo(checkout.Link).LinkTarget);
        Assert.Contains("started from " + Path.Combine(checkout.BuildsDir, Assert.Single(checkout.Builds)), run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_interrupted_build_leaves_nothing_behind_in_tmp_nor_a_half_built_folder()
    {
        checkout.RunToSuccess();
        var good = checkout.Builds;
        checkout.AddSource();
        checkout.Set(ScriptCheckout.HoldPublish);
        using var run = checkout.Start();
        // Two publishes are the good build's and the held one's, so the interrupt lands in the
        // middle of the rebuild. The hold is never cleared, so that publish cannot finish by
        // itself.
        run.WaitUntil(() => checkout.Publishes.Count == 2, "the rebuild's publish");

        run.Interrupt();

        Assert.NotEqual(0, run.WaitForExit());
        Assert.Empty(Directory.EnumerateFileSystemEntries(checkout.TempDir));
        Assert.Equal(good, checkout.Builds);
        // The lock file is expected to stay; a half-built folder placed beside the builds would
        // show up as a fourth name.
        Assert.Equal(new[] { "desktop", "desktop-builds", "run.lock" },
            Directory.EnumerateFileSystemEntries(Path.Combine(checkout.Checkout, "artifacts")).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(Path.Combine(checkout.Link, "Quenzel.Desktop")), "the last good build is gone");
    }
}
