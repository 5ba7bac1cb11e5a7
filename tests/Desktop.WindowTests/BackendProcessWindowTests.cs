/*
 * Starts the real program as a separate process and checks the backend it runs as a child: that it
 * answers over loopback HTTP, ends when the game is killed, starts from a renamed executable, and
 * gives one line when its database or socket cannot be used. Game and child move at their own
 * pace, so the tests poll through Wait, with probes that read the game's output, the backend's
 * database or Linux's /proc. Each test has its own temporary folder, since xUnit makes a new
 * instance per test.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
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
    /// Limits both each HTTP request and each Wait, counted anew every time.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly TempFolder folder = new("quenzel-backend-process-");

    /// <summary>
    /// Group 1 is the base address, port included. The closing slash must match too, so a
    /// half-printed port is not taken for the whole one.
    /// </summary>
    [GeneratedRegex(@"Loopback backend at (http://127\.0\.0\.1:\d+/)")]
    private static partial Regex BackendLine();

    [Fact]
    public async Task The_backend_runs_in_a_child_of_the_game_that_ends_when_the_game_is_killed()
    {
        using var game = DesktopProcess.Start(display.Name, "--data-dir", Path.Combine(folder.Path, "data"));
        var url = Wait(() => BackendLine().Match(game.Output) is { Success: true } m ? m.Groups[1].Value : null, game);
        // FirstOrDefault gives 0 when no child matches. It is turned into null because Wait would
        // take a plain 0 for a found value.
        var child = Wait(() => Children(game.Id).FirstOrDefault(c => CommandLine(c).Contains(BackendProcess.Command, StringComparison.Ordinal)) is var c and > 0 ? c : (int?)null, game);

        using var client = new HttpClient { Timeout = Bound };
        // Any HTTP status will do. The answer has to come before the file check, because it shows
        // that the child is up and serving.
        using (var answer = await client.PostAsync(new Uri(new Uri(url!), "/App/Config"), null))
            Assert.NotNull(answer.Content);
        Assert.True(File.Exists(Path.Combine(folder.Path, "data", BackendStart.DatabaseFileName)));

        // Only the game's own process is killed; killing the tree would end the child as well and
        // prove nothing.
        using (var killed = Process.GetProcessById(game.Id))
        {
            killed.Kill(entireProcessTree: false); // SIGKILL: the game gets no chance to stop its child
            killed.WaitForExit();
        }
        // The probe is turned round: null while the child lives, "gone" once it has ended. A
        // zombie counts as ended, since it keeps its /proc entry until its new parent reaps it.
        Wait(() => Directory.Exists($"/proc/{child}") && !IsZombie(child!.Value) ? null : "gone", game);
        // A refused connection throws HttpRequestException, while a timeout throws
        // TaskCanceledException, so a socket that still accepts but never answers fails here.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => client.PostAsync(new Uri(new Uri(url!), "/App/Config"), null));
    }

    [Fact]
    public void A_copy_of_the_program_under_another_name_starts_its_backend_as_itself_and_signs_in()
    {
        // The published program is its own executable; an assembly's is the launcher built beside it.
        var program = DesktopProcess.ProgramPath;
        // "Quenzel.Desktop.dll" becomes "Quenzel.Desktop", the launcher's name on Linux.
        var executable = program.EndsWith(".dll", StringComparison.Ordinal) ? Path.ChangeExtension(program, null) : program;
        // The copy stays in the same folder because a launcher looks for its assembly beside
        // itself.
        var copy = Path.Combine(Path.GetDirectoryName(executable)!, "quenzel-renamed-" + Path.GetRandomFileName());
        File.Copy(executable, copy); // the file's mode comes with it
        try
        {
            var data = Path.Combine(folder.Path, "data");
            using var game = DesktopProcess.StartProgram(copy, display.Name, "--data-dir", data);
            Wait(() => Accounts(Path.Combine(data, BackendStart.DatabaseFileName)) > 0 ? "signed in" : null, game);
            // The output is judged only after the exit, so lines printed while shutting down count
            // too.
            game.Terminate();
            Assert.Equal(0, game.WaitForExit());
            Assert.Single(game.Output.Split('\n'), l => l.StartsWith("Loopback backend at", StringComparison.Ordinal));
            Assert.Empty(ProgramLog.Errors(game.Output + game.Errors));
        }
        finally
        {
            // The copy lies in the program's folder, which Dispose does not cover. The game is
            // declared inside the try, so it is disposed before this runs.
            File.Delete(copy);
        }
    }

    [Fact]
    public void A_backend_that_cannot_serve_gives_one_line_no_address_and_the_game_plays_on()
    {
        var data = Path.Combine(folder.Path, "data");
        // Its database cannot be opened where a folder stands in its place.
        Directory.CreateDirectory(Path.Combine(data, BackendStart.DatabaseFileName));

        var (code, output, errors) = DesktopProcess.Run(display.Name, "--data-dir", data, "--frames", "60");

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.DoesNotContain("Loopback backend at", output);
        var line = Assert.Single((output + errors).Split('\n'), l => l.Contains("backend", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("plays without it", line);
        Assert.Contains("First frame drawn", output);
    }

    // The child's side started by hand on descriptors that are no listening socket: its standard input (a pipe)
    // and one that is not open at all.
    [Theory]
    [InlineData("0")]
    [InlineData("987")]
    public void A_backend_child_on_a_socket_it_cannot_use_exits_with_one_line(string descriptor)
    {
        var (code, output, errors) = DesktopProcess.Run(null, BackendProcess.Command, descriptor, "45678",
            Path.Combine(folder.Path, "backend.db"), Path.Combine(folder.Path, "remote-config.json"));

        // Either stream may carry the line; empty entries are dropped because the final newline
        // would add one.
        var lines = (output + errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == 1, $"exit {code}\n{output}\n{errors}");
        var line = Assert.Single(lines);
        Assert.Contains("socket " + descriptor, line);
    }

    /// <summary>
    /// Gives 0 while the file or its table is missing, so a probe can ask from the first moment.
    /// </summary>
    private static long Accounts(string database)
    {
        if (!File.Exists(database)) return 0;
        // Read-only mode keeps the probe from creating the database itself, and without pooling
        // the file is released on every return.
        using var connection = new SqliteConnection("Data Source=" + database + ";Mode=ReadOnly;Pooling=False");
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM accounts";
            return (long)command.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return 0; // not made yet
        }
    }

    /// <summary>
    /// Calls the probe about every 50 ms until it gives a non-null value, and fails with the game's
    /// output once Bound has passed.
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
        // Never reached, as Assert.Fail throws.
        return default!;
    }

    /// <summary>
    /// Linux lists children per thread, under the one that started them, so every thread of the
    /// process is read.
    /// </summary>
    private static IEnumerable<int> Children(int pid)
    {
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            // Declared outside the try because C# allows no yield return inside a try that has a
            // catch. A thread that ended since the listing is skipped.
            string text;
            try { text = File.ReadAllText(Path.Combine(task, "children")); }
            catch (IOException) { continue; }
            foreach (var id in text.Split(' ', StringSplitOptions.RemoveEmptyEntries)) yield return int.Parse(id);
        }
    }

    /// <summary>
    /// The kernel separates arguments with NUL characters. A process that has gone gives "", which
    /// matches no command.
    /// </summary>
    private static string CommandLine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' '); }
        catch (IOException) { return ""; }
    }

    private static bool IsZombie(int pid)
    {
        // The name in parentheses may itself hold spaces or parentheses, so the state is read
        // after the last one: "812 (my (app)) Z 1" leaves "Z 1". An unreadable file means the
        // process has gone, which counts as ended.
        try { return File.ReadAllText($"/proc/{pid}/stat").Split(')')[^1].TrimStart().StartsWith('Z'); }
        catch (IOException) { return true; }
    }

    public void Dispose() => folder.Dispose();
}
