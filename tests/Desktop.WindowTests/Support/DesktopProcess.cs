using System.Diagnostics;
using System.Text;

namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>Runs the built desktop program as a child process and collects its output.</summary>
public sealed class DesktopProcess : IDisposable
{
    private readonly Process process;
    private readonly TempFolder temp;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    private DesktopProcess(Process process, TempFolder temp)
    {
        this.process = process;
        this.temp = temp;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stdout) stdout.AppendLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stderr) stderr.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public string Output
    {
        get
        {
            lock (stdout) return stdout.ToString();
        }
    }

    public string Errors
    {
        get
        {
            lock (stderr) return stderr.ToString();
        }
    }

    /// <summary>
    /// The program under test: the one QUENZEL_DESKTOP_PROGRAM names (the published program, which test.sh
    /// builds as the README's run command does), else the assembly built next to the tests.
    /// </summary>
    public static string ProgramPath
    {
        get
        {
            var chosen = Environment.GetEnvironmentVariable("QUENZEL_DESKTOP_PROGRAM");
            var path = string.IsNullOrEmpty(chosen) ? Path.Combine(AppContext.BaseDirectory, "Quenzel.Desktop.dll") : Path.GetFullPath(chosen);
            if (!File.Exists(path)) throw new FileNotFoundException("The desktop program is not built where the tests look for it.", path);
            return path;
        }
    }

    /// <summary>The content folder the program under test reads its scenes from.</summary>
    public static string ContentRoot => Path.Combine(Path.GetDirectoryName(ProgramPath)!, "Content");

    /// <summary>The sound configuration of a machine without a sound card: no test needs sound output.</summary>
    public static string NoSoundCard => Path.Combine(AppContext.BaseDirectory, "no-sound-card.conf");

    /// <summary>Starts the program; <paramref name="display"/> null runs it with no display variables at all.</summary>
    public static DesktopProcess Start(string? display, params string[] args) => StartProgram(ProgramPath, display, args);

    /// <summary>Starts <paramref name="program"/> (the program under test or a copy of it) as <see cref="Start"/> does.</summary>
    public static DesktopProcess StartProgram(string program, string? display, params string[] args) =>
        Launch(display, ProgramCommand(program, args));

    /// <summary>
    /// Starts the program through /bin/sh running <paramref name="script"/>, in which "$@" is the program's command
    /// line (for example "exec \"$@\" >&amp;-" runs it with its standard output closed).
    /// </summary>
    public static DesktopProcess StartInShell(string script, string? display, params string[] args) =>
        Launch(display, ["/bin/sh", "-c", script, "sh", .. ProgramCommand(ProgramPath, args)]);

    // An assembly runs in the runtime's host; a published program compiled ahead of time runs by itself.
    private static string[] ProgramCommand(string program, string[] args) =>
        program.EndsWith(".dll", StringComparison.Ordinal) ? ["dotnet", program, .. args] : [program, .. args];

    private static DesktopProcess Launch(string? display, string[] command)
    {
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in command[1..]) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSA_CONFIG_PATH"] = NoSoundCard;
        // The program and its backend get a temporary folder of their own, removed after them: what a killed
        // process leaves there (the runtime's diagnostic pipes) goes with it.
        var temp = new TempFolder("quenzel-program-temp-");
        psi.Environment["TMPDIR"] = temp.Path;
        try
        {
            return new DesktopProcess(Process.Start(psi)!, temp);
        }
        catch
        {
            temp.Dispose();
            throw;
        }
    }

    /// <summary>Waits for the exit and returns the exit code; fails with the output when the program hangs.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        if (!process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not exit in time.\nstdout:\n{Output}\nstderr:\n{Errors}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until the program has printed <paramref name="text"/>; fails with the output when it does not in time.</summary>
    public void WaitForOutput(string text, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(60));
        while (!Output.Contains(text, StringComparison.Ordinal) && !process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.True(Output.Contains(text, StringComparison.Ordinal), $"\"{text}\" was not printed.\nstdout:\n{Output}\nstderr:\n{Errors}");
    }

    /// <summary>Asks the program to end, as the system does at shutdown (SIGTERM).</summary>
    public void Terminate() => Signal(Signals.SigTerm);

    /// <summary>Sends <paramref name="signal"/> to the program.</summary>
    public void Signal(int signal) => Assert.True(Signals.Send(process.Id, signal), "the program could not be signalled");

    public static (int Code, string Out, string Err) Run(string? display, params string[] args)
    {
        using var p = Start(display, args);
        var code = p.WaitForExit();
        return (code, p.Output, p.Errors);
    }

    /// <summary>Runs the program to its end and fails the test unless it exits 0 without error lines; returns its output.</summary>
    public static string RunWithoutErrors(TimeSpan timeout, string? display, params string[] args)
    {
        using var p = Start(display, args);
        var code = p.WaitForExit(timeout);
        Assert.True(code == 0, $"exit {code}\n{p.Output}\n{p.Errors}");
        Assert.Empty(ProgramLog.Errors(p.Output + p.Errors));
        return p.Output;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeSpan.FromSeconds(10));
            process.Dispose();
        }
        finally
        {
            temp.Dispose();
        }
    }
}
