/*
 * Provides an X display to the window tests. The constructor takes the one named by DISPLAY, or
 * else looks for Xvfb on the PATH and tries display numbers until a server is up. Dispose stops
 * only a server started here. The collection definition at the end shares one instance among the
 * test classes that join it by name.
 */
using System.Diagnostics;

namespace Quenzel.Desktop.Tests.Window;

/// <summary>The X display the window tests use: the session's own, or an Xvfb started for the tests and stopped after.</summary>
public sealed class XvfbDisplay : IDisposable
{
    /// <summary>
    /// Null means the display belongs to the session, and Dispose must leave it alone.
    /// </summary>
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
        for (var n = 90; n < 190 && xvfb is null; n++)
        {
            // A lock file or socket marks the number as taken, perhaps by a server that is still
            // running.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo(exe, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // Both output streams are read and discarded; with nobody reading, a full pipe would
            // block the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var socket = $"/tmp/.X11-unix/X{n}";
            // The socket's appearance is the sign that the server is ready. Each number tried gets
            // its own ten seconds.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(socket) && !p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (File.Exists(socket) && !p.HasExited)
            {
                xvfb = p;
                Name = $":{n}";
            }
            else if (!p.HasExited) p.Kill();
        }
        if (xvfb is null) throw new InvalidOperationException("Xvfb did not start on any free display number.");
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
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        finally
        {
            // Releases the process handle even when the kill throws.
            xvfb.Dispose();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "window";
}
