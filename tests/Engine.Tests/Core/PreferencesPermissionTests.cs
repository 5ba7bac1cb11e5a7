using System.Diagnostics;

namespace Quenzel.Engine.Tests.Core;

/// <summary>
/// The store on folders and files its user may not read or write. Permissions do not bind root, so when the
/// tests run as root the store runs in a child process as the user "nobody" (uid 65534), which owns the
/// folder; otherwise the child runs as the tests' own user.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferencesPermissionTests : IDisposable
{
    private const int NobodyId = 65534;
    private const string ValidFile = """{ "coins": { "int": 3 } }""";

    private readonly TempFolder folder = new("quenzel-prefs-perm-", ParentOthersReach());

    /// <summary>
    /// These texts select both the preparation and the checks, so they must match the switch labels
    /// exactly; a text without a label falls to the default branch, which the two switches use for
    /// different cases.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "unreadable file in a writable folder",
        "unreadable file in a read-only folder",
        "garbage in a read-only folder",
        "readable file in a read-only folder",
        "a data folder that cannot be created",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_program_reads_what_it_can_says_so_once_and_quits_normally(string situation)
    {
        var data = Path.Combine(folder.Path, "data");
        var file = Path.Combine(data, PreferencesStore.FileName);
        Directory.CreateDirectory(data);
        File.WriteAllText(file, situation.StartsWith("garbage", StringComparison.Ordinal) ? "{ oops" : ValidFile);
        var before = File.ReadAllText(file);
        // The folder handed to the child, which differs from the data folder only when the child
        // has to create it.
        var probed = data;
        switch (situation)
        {
            case "unreadable file in a writable folder":
                File.SetUnixFileMode(file, UnixFileMode.None);
                break;
            case "unreadable file in a read-only folder":
                File.SetUnixFileMode(file, UnixFileMode.None);
                File.SetUnixFileMode(data, ReadOnlyFolder);
                break;
            case "a data folder that cannot be created":
                // Deleted while the folder is still writable, because removing an entry needs
                // write permission on the folder.
                File.Delete(file);
                File.SetUnixFileMode(data, ReadOnlyFolder);
                probed = Path.Combine(data, "sub");
                break;
            default:
                File.SetUnixFileMode(data, ReadOnlyFolder);
                break;
        }

        var (code, lines) = RunProbeAsOtherUser(data, probed);
        // The checks read the files back, and only root reads a file without read permission.
        foreach (var f in Directory.GetFiles(data))
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        Assert.Equal(0, code);
        Assert.Contains("quit", lines);
        // Requires exactly one warning or error in the whole run, and the next check requires it
        // to name the path concerned.
        var said = Assert.Single(lines, l => l.StartsWith("log Warning", StringComparison.Ordinal) || l.StartsWith("log Error", StringComparison.Ordinal));
        Assert.Contains(situation == "a data folder that cannot be created" ? probed : file, said);
        switch (situation)
        {
            case "unreadable file in a writable folder":
                // The probe prints -1 when the stored 3 could not be read.
                Assert.Contains("read -1", lines);
                Assert.Contains("it was kept as " + file + ".unreadable-", said);
                Assert.Equal(before, File.ReadAllText(Assert.Single(Directory.GetFiles(data, "*.unreadable-*"))));
                // The file written here held 3 and was moved aside, so a 5 can only come from a
                // new file the child saved.
                Assert.Equal(5, new PreferencesStore(data).GetInt("coins"));
                break;
            case "readable file in a read-only folder":
                Assert.Contains("read 3", lines);
                Assert.Contains("cannot be saved", said);
                // The old value was readable, but the failed save must leave the file's text
                // untouched.
                Assert.Equal(before, File.ReadAllText(file));
                break;
            case "a data folder that cannot be created":
                Assert.Contains("cannot be read or saved", said);
                Assert.False(Directory.Exists(probed));
                break;
            default:
                // Neither read nor moved aside: the file is left exactly as it was, never written over.
                Assert.Contains("cannot be read or saved", said);
                Assert.DoesNotContain("kept as", said);
                Assert.Equal(before, File.ReadAllText(file));
                Assert.Empty(Directory.GetFiles(data, "*.unreadable-*"));
                break;
        }
    }

    /// <summary>
    /// Read and execute let the owner list the folder and open its files, but not create, rename or
    /// delete entries.
    /// </summary>
    private const UnixFileMode ReadOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserExecute;

    private (int Code, List<string> Lines) RunProbeAsOtherUser(string owned, string probed)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var assembly = typeof(PrefsProbeProgram).Assembly.Location;
        if (Environment.IsPrivilegedProcess)
        {
            // The tests' own folder may be closed to other users (a clone under /root): run a copy.
            var copy = Path.Combine(folder.Path, "bin");
            Directory.CreateDirectory(copy);
            foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            assembly = Path.Combine(copy, Path.GetFileName(assembly));
            Run("chown", "-R", $"{NobodyId}:{NobodyId}", owned);
            psi.FileName = "setpriv";
            foreach (var a in new[] { $"--reuid={NobodyId}", $"--regid={NobodyId}", "--clear-groups", "--", "dotnet" })
                psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = folder.Path;
        }
        else
        {
            psi.FileName = "dotnet";
        }
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(assembly);
        psi.Environment[PrefsProbeProgram.FolderVariable] = probed;
        using var child = Process.Start(psi)!;
        var stderr = child.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (child.StandardOutput.ReadLine() is { } line) lines.Add(line);
        if (!child.WaitForExit(60_000)) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        Assert.True(stderr.Result.Length == 0, stderr.Result);
        return (child.ExitCode, lines);
    }

    /// <summary>
    /// The temporary folder when every folder above it lets other users through, as the child of another user
    /// needs; else (a private temporary folder, mode 700) the system's shared one.
    /// </summary>
    private static string? ParentOthersReach()
    {
        if (!Environment.IsPrivilegedProcess) return null;
        for (var dir = new DirectoryInfo(Path.GetTempPath()); dir is not null; dir = dir.Parent)
            if (!dir.UnixFileMode.HasFlag(UnixFileMode.OtherExecute)) return "/tmp";
        return null;
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public void Dispose()
    {
        // Give the folders back to their owner so the temporary folder can be removed.
        foreach (var dir in Directory.GetDirectories(folder.Path, "*", SearchOption.AllDirectories).Prepend(folder.Path))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        folder.Dispose();
    }
}
