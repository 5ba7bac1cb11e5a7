using Quenzel.Engine;

namespace Quenzel.Platform.Tests;

/// <summary>The analytics record on a real file system: a full disk, then a file deleted or replaced under it.</summary>
public sealed class ServiceLogFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string LogPath => Path.Combine(folder.Path, Analytics.LogFileName);

    public void Dispose() => folder.Dispose();

    // Events reach the analytics service as the client library sends them: posted to the main-thread dispatcher.
    private static void SendThroughDispatcher(HeadlessHost host, string name)
    {
        var worker = new Thread(() => MainThreadDispatcher.Instance.Enqueue(() => Analytics.LogEvent(name)));
        worker.Start();
        worker.Join();
        host.Step();
    }

    private static HeadlessHost HostWithDispatcher(string dataDir)
    {
        var host = new HeadlessHost(dataDir);
        var node = new Node("MainThreadDispatcher");
        node.KeepAcrossScenes();
        node.AddComponent<MainThreadDispatcher>();
        host.Step();
        return host;
    }

    [FullDiskFact]
    public void A_full_disk_costs_the_events_nothing_and_once_space_is_back_the_next_event_is_written()
    {
        File.CreateSymbolicLink(LogPath, "/dev/full");
        using var host = HostWithDispatcher(folder.Path);

        SendThroughDispatcher(host, "OnFullDisk1");
        SendThroughDispatcher(host, "OnFullDisk2");

        // Space is back: the path leads to a file that can take the lines again.
        File.Delete(LogPath);
        SendThroughDispatcher(host, "AfterSpace1");
        SendThroughDispatcher(host, "AfterSpace2");

        Assert.Equal(["OnFullDisk1", "OnFullDisk2", "AfterSpace1", "AfterSpace2"], Analytics.Events.Select(e => e.Name));
        AssertToldOnceAndWrittenAfterSpaceCameBack(host, LogPath);
    }

    [SmallFileSystemFact]
    public void A_file_system_that_fills_up_and_frees_again_gets_the_later_events_in_the_same_file()
    {
        using var disk = SmallFileSystem.Mount();
        var filler = disk.Fill();
        using var host = HostWithDispatcher(disk.Path);
        var path = Path.Combine(disk.Path, Analytics.LogFileName);

        SendThroughDispatcher(host, "OnFullDisk");
        File.Delete(filler);
        SendThroughDispatcher(host, "AfterSpace1");
        SendThroughDispatcher(host, "AfterSpace2");

        AssertToldOnceAndWrittenAfterSpaceCameBack(host, path);
    }

    // Nothing reached the dispatcher, the failure was told once, and the file holds the two events sent after.
    private static void AssertToldOnceAndWrittenAfterSpaceCameBack(HeadlessHost host, string path)
    {
        Assert.DoesNotContain(host.Logs, l => l.Text.Contains("MainThreadDispatcher action failed", StringComparison.Ordinal));
        Assert.Single(host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("service record", StringComparison.Ordinal));
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Contains("AfterSpace1", lines[0], StringComparison.Ordinal);
        Assert.Contains("AfterSpace2", lines[1], StringComparison.Ordinal);
    }

    public static TheoryData<string> Swaps => ["deleted and made anew", "replaced by a rename"];

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_file_swapped_between_two_events_gets_the_later_lines(string swap)
    {
        using var host = HostWithDispatcher(folder.Path);
        SendThroughDispatcher(host, "Before");
        Assert.Single(File.ReadAllLines(LogPath));

        if (swap == "deleted and made anew")
        {
            File.Delete(LogPath);
            File.WriteAllText(LogPath, "");
        }
        else
        {
            var other = Path.Combine(folder.Path, "other.log");
            File.WriteAllText(other, "kept line\n");
            File.Move(other, LogPath, overwrite: true);
        }
        SendThroughDispatcher(host, "After1");
        SendThroughDispatcher(host, "After2");

        var lines = File.ReadAllLines(LogPath);
        var expected = swap == "deleted and made anew" ? 2 : 3;
        Assert.Equal(expected, lines.Length);
        Assert.Contains("After1", lines[^2], StringComparison.Ordinal);
        Assert.Contains("After2", lines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(host.Logs, l => l.Level >= LogLevel.Warning);
    }
}

/// <summary>A test that needs the kernel's always-full device to stand for a full disk; skipped, with why, without it.</summary>
internal sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (!File.Exists("/dev/full")) Skip = "This system has no /dev/full to stand for a full disk.";
    }
}
