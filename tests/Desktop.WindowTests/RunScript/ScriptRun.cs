using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Quenzel.Desktop.WindowTests.RunScript;

/// <summary>
/// run.sh as a process of its own group (through setsid), as a terminal runs it, so that an interrupt reaches the
/// script and the build it runs at once, as Ctrl+C does.
/// </summary>
internal sealed partial class ScriptRun : IDisposable
{
    private const int SigInt = 2;
    private const int SigKill = 9;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly Captured stdout = new();
    private readonly Captured stderr = new();

    private ScriptRun(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => stdout.Add(e.Data);
        process.ErrorDataReceived += (_, e) => stderr.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output => stdout.Text;

    public string Errors => stderr.Text;

    public IReadOnlyList<string> ErrorLines => Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public int ExitCode => process.ExitCode;

    public bool HasExited => process.HasExited;

    public string Both => $"stdout:\n{Output}\nstderr:\n{Errors}";

    public static ScriptRun Start(string script, string workingDirectory, IReadOnlyDictionary<string, string> environment, string[] args)
    {
        // Not a group leader when started, setsid makes the script one without a fork: its id is the group's.
        var psi = new ProcessStartInfo("setsid")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        return new ScriptRun(Process.Start(psi)!);
    }

    /// <summary>Waits for the exit; fails with the output when it does not come.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            KillGroup();
            Assert.Fail($"run.sh did not exit in time.\n{Both}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until the condition holds; fails with the output when it does not.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"run.sh: no sign of {what} in time.\n{Both}");
            if (process.HasExited && !condition()) Assert.Fail($"run.sh exited ({process.ExitCode}) before {what}.\n{Both}");
            Thread.Sleep(20);
        }
    }

    /// <summary>What Ctrl+C does: SIGINT to the script and every process of its group.</summary>
    public void Interrupt() => Assert.True(Kill(-process.Id, SigInt) == 0, "run.sh could not be interrupted");

    public void Dispose()
    {
        if (!process.HasExited) KillGroup();
        process.Dispose();
    }

    private void KillGroup()
    {
        Kill(-process.Id, SigKill);
        process.WaitForExit();
    }

    /// <summary>The lines of one stream, as they come.</summary>
    private sealed class Captured
    {
        private readonly StringBuilder text = new();

        public string Text
        {
            get
            {
                lock (text) return text.ToString();
            }
        }

        public void Add(string? line)
        {
            if (line is null) return;
            lock (text) text.Append(line).Append('\n');
        }
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
