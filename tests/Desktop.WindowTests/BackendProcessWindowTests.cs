/*
 * Starts the game, finds its backend from outside and checks that killing the game ends the
 * backend too. The address comes from the game's printed output and the child's id from /proc, so
 * the test depends on Linux. Wait ties the steps together: it polls a probe until it yields a
 * value, and fails with the game's output when time runs out.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Quenzel.Desktop.Startup;
using Quenzel.Engine;

namespace Quenzel.Desktop.WindowTests;

/// <summary>
/// The loopback backend as the program starts it: a child process of the program that serves the game and never
/// outlives it, even when the game is killed outright.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class BackendProcessWindowTests(XvfbDisplay display) : IDisposable
{
    /// <summary>
    /// Limits each wait separately, and each HTTP request, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new("quenzel-backend-process-");

    [GeneratedRegex(@"Loopback backend at (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex BackendLine();

    [Fact]
    public async Task The_backend_runs_in_a_child_of_the_game_that_ends_when_the_game_is_killed()
    {
        // No frame count is given, so the game does not end by itself before it is killed.
        using var game = DesktopProcess.Start(display.Name, "--data-dir", Path.Combine(folder.Path, "data"));
        var url = Wait(() => BackendLine().Match(game.Output) is { Success: true } m ? m.Groups[1].Value : null, game);
        // FirstOrDefault yields 0 when no child matches. That becomes null, which keeps Wait
        // polling.
        var child = Wait(() => Children(game.Id).FirstOrDefault(c => CommandLine(c).Contains(BackendProcess.Command, StringComparison.Ordinal)) is var c and > 0 ? c : (int?)null, game);

        using var client = new HttpClient { Timeout = Bound };
        // Any status will do: an answer at all proves that the backend is listening.
        using (var answer = await client.PostAsync(new Uri(new Uri(url!), "/App/Config"), null))
            Assert.NotNull(answer.Content);
        Assert.True(File.Exists(Path.Combine(folder.Path, "data", BackendStart.DatabaseFileName)));

        using (var killed = Process.GetProcessById(game.Id))
        {
            killed.Kill(entireProcessTree: false); // SIGKILL: the game gets no chance to stop its child
            killed.WaitForExit();
        }
        // The probe is turned round: null while the child lives, "gone" once it has ended. A
        // zombie counts as ended, because its /proc folder stays until its parent collects it.
        Wait(() => Directory.Exists($"/proc/{child}") && !IsZombie(child!.Value) ? null : "gone", game);
        // A refused connection throws HttpRequestException. A timeout throws a different type, so
        // a backend that hangs fails the test.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.PostAsync(new Uri(new Uri(url!), "/App/Config"), null));
    }

    /// <summary>
    /// The probe runs at least every 50 ms or so and signals "not yet" with null. Assert.Fail
    /// throws, so the return after it only satisfies the compiler.
    /// </summary>
    private static T Wait<T>(Func<T?> probe, DesktopProcess game)
    {
        var until = Stopwatch.GetTimestamp() + (long)(Bound.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            if (probe() is { } value) return value;
            Thread.Sleep(50);
        }
        Assert.Fail($"Not seen in time.\nstdout:\n{game.Output}\nstderr:\n{game.Errors}");
        return default!;
    }

    /// <summary>
    /// Linux lists children per thread, so the files of the process's threads are read in turn; one
    /// that ends meanwhile is skipped.
    /// </summary>
    private static IEnumerable<int> Children(int pid)
    {
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            string text;
            try { text = File.ReadAllText(Path.Combine(task, "children")); }
            catch (IOException) { continue; }
            foreach (var id in text.Split(' ', StringSplitOptions.RemoveEmptyEntries)) yield return int.Parse(id);
        }
    }

    /// <summary>
    /// Arguments are separated by NUL characters in /proc, replaced here by spaces. A vanished
    /// process gives an empty text, which matches no command.
    /// </summary>
    private static string CommandLine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' '); }
        catch (IOException) { return ""; }
    }

    private static bool IsZombie(int pid)
    {
        // The state letter follows the command name in parentheses, which may itself contain ")".
        // Splitting and taking the last piece copes with that: "7 (a)b) Z 1" leaves " Z 1".
        try { return File.ReadAllText($"/proc/{pid}/stat").Split(')')[^1].TrimStart().StartsWith('Z'); }
        catch (IOException) { return true; }
    }

    public void Dispose() => folder.Dispose();
}
