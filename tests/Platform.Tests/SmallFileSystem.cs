using System.Diagnostics;

namespace Quenzel.Platform.Tests;

/// <summary>
/// A tmpfs of a few pages mounted on a new temporary folder, so that a test can fill a real disk and free it again.
/// Needs root on Linux; <see cref="SkipReason"/> says why it cannot be had.
/// </summary>
internal sealed class SmallFileSystem : IDisposable
{
    public const string Size = "64k";

    private static readonly Lazy<string?> skipReason = new(Probe);

    private SmallFileSystem(string path) => Path = path;

    /// <summary>Why no such file system can be mounted here; none when it can.</summary>
    public static string? SkipReason => skipReason.Value;

    public string Path { get; }

    public static SmallFileSystem Mount()
    {
        var path = TempFolder.NewPath("quenzel-small-fs-");
        Directory.CreateDirectory(path);
        var error = Run("mount", "-t", "tmpfs", "-o", "size=" + Size + ",mode=0700", "tmpfs", path);
        if (error is not null)
        {
            TempFolder.Delete(path);
            throw new InvalidOperationException("A tmpfs cannot be mounted on " + path + ": " + error);
        }
        return new SmallFileSystem(path);
    }

    /// <summary>Writes a file until the file system is full; returns its path.</summary>
    public string Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
        }
        return filler;
    }

    public void Dispose()
    {
        _ = Run("umount", Path);
        TempFolder.Delete(Path);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs is a Linux file system.";
        if (Environment.UserName != "root") return "Mounting a tmpfs needs root.";
        try
        {
            using var probe = Mount();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return e.Message;
        }
    }

    // The command's error text when it fails, else none.
    private static string? Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : error.Trim() + " (exit " + process.ExitCode + ")";
    }
}

/// <summary>A test that fills a small real file system; skipped, with why, where none can be mounted.</summary>
internal sealed class SmallFileSystemFactAttribute : FactAttribute
{
    public SmallFileSystemFactAttribute()
    {
        if (SmallFileSystem.SkipReason is { } reason) Skip = reason;
    }
}
