using System.Diagnostics;
using Quenzel.Engine;

namespace Quenzel.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quenzel-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Typed_values_and_defaults()
    {
        var store = new PreferencesStore(dir);
        store.SetInt("i", 7);
        store.SetFloat("f", 0.25f);
        store.SetString("s", "héllo \"x\"");
        Assert.Equal(7, store.GetInt("i"));
        Assert.Equal(0.25f, store.GetFloat("f"));
        Assert.Equal("héllo \"x\"", store.GetString("s"));
        // A value of another type reads as the default.
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(3f, store.GetFloat("missing", 3f));
        store.DeleteKey("i");
        Assert.False(store.HasKey("i"));
        store.DeleteAll();
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void Saved_values_survive_a_new_store_and_the_file_is_private()
    {
        var store = new PreferencesStore(dir);
        store.SetInt("power_val", 9);
        store.SetFloat("MusicVolume", 0.5f);
        store.SetString("user", "{\"a\":1}");
        store.Save();
        var again = new PreferencesStore(dir);
        Assert.Equal(9, again.GetInt("power_val"));
        Assert.Equal(0.5f, again.GetFloat("MusicVolume"));
        Assert.Equal("{\"a\":1}", again.GetString("user"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(again.FilePath));
    }

    [Fact]
    public void Saves_by_itself_a_second_after_a_write()
    {
        using var host = new HeadlessHost(dataDir: dir);
        Prefs.SetInt("k", 1);
        host.RunSeconds(0.5);
        Assert.False(File.Exists(Path.Combine(dir, PreferencesStore.FileName)));
        host.RunSeconds(0.6);
        Assert.Equal(1, new PreferencesStore(dir).GetInt("k"));
    }

    [Fact]
    public void A_process_killed_right_after_a_save_leaves_the_saved_file()
    {
        // Run a child process that saves and is then killed at once; the file must be whole.
        var psi = new ProcessStartInfo("dotnet", ["exec", typeof(PrefsWriterProgram).Assembly.Location])
        {
            RedirectStandardOutput = true,
        };
        psi.Environment["QUENZEL_PREFS_WRITER_DIR"] = dir;
        using var child = Process.Start(psi)!;
        var line = child.StandardOutput.ReadLine();
        Assert.Equal("saved", line);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        var store = new PreferencesStore(dir);
        Assert.Equal(42, store.GetInt("answer"));
        Assert.Equal(new string('x', 10_000), store.GetString("big"));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty_with_a_warning()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), "{ \"power_val\": {\"int\": 3}, oops");
        using var host = new HeadlessHost(dataDir: dir);
        Assert.False(Prefs.HasKey("power_val"));
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(dir, PreferencesStore.FileName + ".unreadable-*"));
    }
}
