/*
 * Checks PreferencesStore against real files in a temporary folder: typed reads and writes, saving
 * and loading, the automatic save, and damaged files. Where saving is tested, one store, host or
 * child process writes and a newly built store on the same folder reads, so a value can only
 * arrive through the file. Tests that need frames or log lines start a HeadlessHost on the folder
 * and go through the static Prefs instead.
 */
using System.Diagnostics;
using Quenzel.Engine;

namespace Quenzel.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets a folder of its own. Only
    /// the path is made here: a test that writes the file by hand must create the folder first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "quenzel-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, and a test that never saves may leave none behind.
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
        // The same rule the other way round: "i" holds the int 7, which is not turned into the
        // text "7".
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(3f, store.GetFloat("missing", 3f));
        store.DeleteKey("i");
        Assert.False(store.HasKey("i"));
        // "f" and "s" are still stored at this point, so the empty key list shows that this call
        // removed them.
        store.DeleteAll();
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void Saved_values_survive_a_new_store_and_the_file_is_private()
    {
        var store = new PreferencesStore(dir);
        store.SetInt("power_val", 9);
        store.SetFloat("MusicVolume", 0.5f);
        // The text is itself JSON, so its quotes must be escaped in the file and it must come back
        // as a string, not as a nested object.
        store.SetString("user", "{\"a\":1}");
        store.Save();
        var again = new PreferencesStore(dir);
        Assert.Equal(9, again.GetInt("power_val"));
        Assert.Equal(0.5f, again.GetFloat("MusicVolume"));
        Assert.Equal("{\"a\":1}", again.GetString("user"));
        // The comparison is exact: any permission for the group or for others fails it. Windows
        // has no such modes, and reading them there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(again.FilePath));
    }

    [Fact]
    public void Saves_by_itself_a_second_after_a_write()
    {
        using var host = new HeadlessHost(dataDir: dir);
        Prefs.SetInt("k", 1);
        // Half a second after the write there is still no file. The next run brings the total to
        // 1.1 seconds, just past the one-second delay.
        host.RunSeconds(0.5);
        Assert.False(File.Exists(Path.Combine(dir, PreferencesStore.FileName)));
        host.RunSeconds(0.6);
        // Read while the host is still running, so the value cannot come from a save made when the
        // host is disposed.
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
        // Set for the child only; the test process keeps its own environment.
        psi.Environment["QUENZEL_PREFS_WRITER_DIR"] = dir;
        // A killed runtime leaves its diagnostic pipes in the temporary folder: the child's is one inside the test's.
        psi.Environment["TMPDIR"] = Directory.CreateDirectory(Path.Combine(dir, "child-temp")).FullName;
        using var child = Process.Start(psi)!;
        // Blocks until the child reports its save, so the kill cannot come too early. If the child
        // ends without printing, this gives null and the next check fails instead of hanging.
        var line = child.StandardOutput.ReadLine();
        Assert.Equal("saved", line);
        child.Kill(entireProcessTree: true);
        // Kill only requests the end; waiting makes sure the child is gone before its file is
        // read.
        child.WaitForExit();
        var store = new PreferencesStore(dir);
        Assert.Equal(42, store.GetInt("answer"));
        // The long value makes a file that was cut short show up as a load failure or a wrong
        // length.
        Assert.Equal(new string('x', 10_000), store.GetString("big"));
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so these need a form of their own in the file.
    /// The other two are the largest float and the negative one nearest zero, which rounding would
    /// lose.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(-float.Epsilon)]
    public void Every_float_survives_a_save_and_costs_no_other_value(float value)
    {
        var store = new PreferencesStore(dir);
        store.SetInt("coins", 120);
        store.SetFloat("f", value);
        store.Save();

        var again = new PreferencesStore(dir);

        // Assert.Equal compares with Equals, under which NaN equals NaN; the == operator would say
        // otherwise.
        Assert.Equal(value, again.GetFloat("f"));
        Assert.Equal(120, again.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));
    }

    [Fact]
    public void An_entry_that_cannot_be_read_is_dropped_with_a_warning_and_the_rest_load()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PreferencesStore.FileName);
        // Four entries are bad, each in its own way: "big" is above the int limit of 2147483647,
        // "word" has text for an int, "odd" is an array instead of an object, and "two" names two
        // types at once.
        const string text = """
            { "coins": { "int": 3 }, "big": { "int": 99999999999 }, "word": { "int": "x" }, "odd": [1],
              "far": { "float": 1e39 }, "vol": { "float": 0.5 }, "user": { "string": "u" }, "two": { "int": 1, "float": 2 } }
            """;
        File.WriteAllText(file, text);

        using var host = new HeadlessHost(dataDir: dir);

        Assert.Equal(3, Prefs.GetInt("coins"));
        Assert.Equal(0.5f, Prefs.GetFloat("vol"));
        Assert.Equal("u", Prefs.GetString("user"));
        // Beyond float range reads as infinity, which saves and loads like any other value.
        Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("far"));
        Assert.All(new[] { "big", "word", "odd", "two" }, k => Assert.False(Prefs.HasKey(k)));
        // One warning covers all four entries and lists them in file order.
        var warning = Assert.Single(host.Logs, l => l.Level == LogLevel.Warning);
        Assert.Contains("\"big\", \"word\", \"odd\", \"two\"", warning.Text);
        // The untouched text is kept in a side file, so the dropped entries can still be recovered
        // by hand.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "*.unreadable-*"))));
    }

    [Fact]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty_with_a_warning()
    {
        Directory.CreateDirectory(dir);
        // The "power_val" entry is well formed, but the text after it breaks the whole document,
        // so even that entry is not loaded.
        File.WriteAllText(Path.Combine(dir, PreferencesStore.FileName), "{ \"power_val\": {\"int\": 3}, oops");
        using var host = new HeadlessHost(dataDir: dir);
        Assert.False(Prefs.HasKey("power_val"));
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be read"));
        Assert.Single(Directory.GetFiles(dir, PreferencesStore.FileName + ".unreadable-*"));
    }
}
