using System.Diagnostics;

namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>The X display the window tests use: the session's own, or an Xvfb started for the tests and stopped after.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? xvfb;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Name = existing;
            return;
        }
        var exe = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need Xvfb when no DISPLAY is set; install it (Debian: apt-get install xvfb xauth libgl1-mesa-dri).");
        // Xvfb picks a free display itself and clears lock files that a killed server left behind.
        var p = Process.Start(new ProcessStartInfo(exe, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(number.Result, out var n) && !p.HasExited)
        {
            xvfb = p;
            Name = $":{n}";
        }
        else if (!p.HasExited) p.Kill();
        if (xvfb is null) throw new InvalidOperationException("Xvfb did not start or named no display.");
    }

    /// <summary>The display name for DISPLAY, such as ":90".</summary>
    public string Name { get; } = "";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                // SIGTERM lets the server remove its lock file and socket.
                if (!Signals.Terminate(xvfb.Id) || !xvfb.WaitForExit(5000)) xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        finally
        {
            xvfb.Dispose();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}
