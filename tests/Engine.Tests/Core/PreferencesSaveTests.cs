/*
 * Checks how preferences reach the disk: when a save fails, when two threads save at once, in
 * which order the system calls come, and which permissions the results get. Each test works in its
 * own temporary folder, because xUnit makes a new instance for each test and calls Dispose after
 * it. Values are read back through a second PreferencesStore, so they come from the file and not
 * from the memory of the store that wrote them.
 */
using System.Diagnostics;

namespace Quenzel.Engine.Tests.Core;

public sealed class PreferencesSaveTests : IDisposable
{
    private readonly TempFolder folder = new("quenzel-prefs-save-");

    private string FilePath => Path.Combine(folder.Path, PreferencesStore.FileName);

    [Fact]
    public void A_failing_save_is_logged_once_retried_with_growing_pauses_and_its_recovery_logged()
    {
        // A directory in the file's place makes every save fail, also for root.
        Directory.CreateDirectory(FilePath);
        using var host = new HeadlessHost(dataDir: folder.Path);
        Prefs.SetInt("coins", 5);

        host.Step(300);
        host.RunSeconds(120);

        // The run above leaves time for several retries, yet just one line above the plain log
        // level may appear; a line for each retry would break Single.
        var failure = Assert.Single(host.Logs, l => l.Level != LogLevel.Log);
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.Contains("cannot be saved to " + FilePath, failure.Text);

        // The pause is capped: once the file can be written, a save lands within the longest pause.
        Directory.Delete(FilePath);
        host.ClearLogs();
        // These 31 seconds must outlast the longest pause between retries, so a higher cap in the
        // store needs a longer run here.
        host.RunSeconds(31);

        Assert.Equal(5, new PreferencesStore(folder.Path).GetInt("coins"));
        Assert.Equal("Preferences are saved to " + FilePath + " again.", Assert.Single(host.Logs).Text);
    }

    [Fact]
    public void Saves_from_two_threads_at_once_never_collide()
    {
        var logs = new List<LogLine>();
        void Sink(LogLine line)
        {
            // Both workers can log at the same moment, and List is not thread-safe.
            lock (logs) logs.Add(line);
        }
        EngineLog.AddSink(Sink);
        try
        {
            var store = new PreferencesStore(folder.Path);
            // Each worker owns one key and ends on 499. Whichever save lands last must also carry
            // the other worker's final value, or the reload below reads less.
            Parallel.For(0, 2, worker =>
            {
                for (var i = 0; i < 500; i++)
                {
                    store.SetInt("w" + worker, i);
                    store.Save();
                }
            });

            Assert.Empty(logs);
            var again = new PreferencesStore(folder.Path);
            Assert.Equal(499, again.GetInt("w0"));
            Assert.Equal(499, again.GetInt("w1"));
        }
        finally
        {
            EngineLog.RemoveSink(Sink);
        }
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename_so_a_power_cut_keeps_the_new_file()
    {
        // System calls are observed with strace (installed by .ci/run); -y names each call's file.
        var trace = Path.Combine(folder.Path, "trace");
        var data = Path.Combine(folder.Path, "data");
        // The child loads this test assembly, whose module initializer sees the variable set
        // below, runs the probe and exits. With -f its threads are traced too.
        var psi = new ProcessStartInfo("strace", ["-f", "-y", "-e", "trace=rename,renameat,renameat2,fsync,fdatasync", "-o", trace,
            "dotnet", "exec", typeof(PrefsProbeProgram).Assembly.Location])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment[PrefsProbeProgram.FolderVariable] = data;
        Process child;
        try
        {
            child = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("This test watches system calls with strace; install it (Debian: apt-get install strace).", e);
        }
        using (child)
        {
            child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            Assert.Equal(0, child.ExitCode);
        }

        var calls = File.ReadAllLines(trace).Where(l => l.Contains(data, StringComparison.Ordinal)).ToList();
        // The quotes on both sides match the final name as a whole argument, so a longer name that
        // merely begins with it does not count.
        var rename = calls.FindIndex(l => l.Contains("rename", StringComparison.Ordinal) && l.Contains("\"" + Path.Combine(data, PreferencesStore.FileName) + "\"", StringComparison.Ordinal));
        Assert.True(rename >= 0, string.Join("\n", calls));
        // "sync(" matches both fsync and fdatasync. The bracket right after the folder limits the
        // match to the folder itself, not a file in it.
        Assert.Contains(calls.Skip(rename + 1), l => l.Contains("sync(", StringComparison.Ordinal) && l.Contains("<" + data + ">", StringComparison.Ordinal));
    }

    [Fact]
    public void The_data_folder_and_the_file_are_the_users_alone()
    {
        if (OperatingSystem.IsWindows()) return;
        // Neither level exists yet, so the store has to create the folder itself.
        var data = Path.Combine(folder.Path, "new", "data");
        var store = new PreferencesStore(data);
        store.SetInt("k", 1);
        store.Save();

        Assert.Equal(PrivateFiles.UserOnlyFolder, File.GetUnixFileMode(data));
        Assert.Equal(PrivateFiles.UserOnlyFile, File.GetUnixFileMode(store.FilePath));
    }

    public void Dispose() => folder.Dispose();
}
