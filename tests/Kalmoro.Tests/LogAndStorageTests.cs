/*
 * Checks when and how LogManager writes lines, and how PreferencesLocalStorage maps values onto
 * the engine's preferences. A HeadlessHost is created first in each test because it supplies the
 * captured log and the data directory that the checks read.
 */
using Quenzel.Engine;

namespace Kalmoro.Tests;

public class LogAndStorageTests
{
    private static void Configure(bool debug) =>
        KalmoroSdk.Instance.Init(new KalmoroConfig { AppId = "quenzel", SdkHost = "https://api.example.com/", IsDebug = debug });

    [Fact]
    public void Nothing_is_logged_before_init_or_without_debug()
    {
        using var host = new HeadlessHost();
        LogManager.Instance.Log("T", "before");
        LogManager.Instance.LogError("T", new InvalidOperationException("x"));
        // Init alone does not turn logging on; with IsDebug false the later calls must stay as
        // silent as those before it.
        host.OnMain(() => Configure(debug: false));
        LogManager.Instance.Log("T", "after");
        LogManager.Instance.LogError("T", new InvalidOperationException("x"));

        Assert.DoesNotContain(host.LogTexts, t => t.StartsWith("[T]", StringComparison.Ordinal));
    }

    [Fact]
    public void Debug_lines_carry_the_tag_and_an_exception_chain_gives_two_lines_each()
    {
        using var host = new HeadlessHost();
        host.OnMain(() => Configure(debug: true));
        // Drops whatever Init logged, so that index 0 below is the first line of this test.
        host.ClearLogs();

        LogManager.Instance.Log("HeartbeatManager", "Heartbeat Ping");
        var chain = new InvalidOperationException("outer", new ArgumentException("middle", new FormatException("inner")));
        LogManager.Instance.LogError("T", chain);

        var logs = host.Logs;
        Assert.Equal(new LogLine(LogLevel.Log, "[HeartbeatManager] - Heartbeat Ping"), logs[0]);
        // The chain is walked from the outermost exception inwards, two lines for each. The second
        // line is empty here because these exceptions were created but never thrown.
        Assert.Equal(
            ["[T] - InvalidOperationException outer", "[T] - ", "[T] - ArgumentException middle", "[T] - ",
             "[T] - FormatException inner", "[T] - "],
            logs.Skip(1).Select(l => l.Text));
        Assert.All(logs.Skip(1), l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [Fact]
    public void Storage_maps_bools_to_ints_and_defaults_missing_keys()
    {
        using var host = new HeadlessHost();
        var storage = new PreferencesLocalStorage();

        Prefs.SetInt("two", 2);
        // Only a stored 1 reads as true; another non-zero number such as 2 does not.
        Assert.False(storage.GetBool("two"));
        storage.SetBool("flag", true);
        Assert.Equal(1, storage.GetInt("flag"));
        Assert.True(storage.GetBool("flag"));

        Assert.Equal("", storage.GetString("missing"));
        Assert.False(storage.HasKey("missing"));
        // A missing key and a stored empty string both read as an empty string, so HasKey is what
        // tells them apart.
        storage.SetString("empty", "");
        Assert.True(storage.HasKey("empty"));
        Assert.Equal(0f, storage.GetFloat("missing"));
    }

    [Fact]
    public void Every_write_is_on_disk_when_it_returns()
    {
        using var host = new HeadlessHost();
        var storage = new PreferencesLocalStorage();
        var file = Path.Combine(host.DataDir, PreferencesStore.FileName);

        storage.SetInt("TotalUseTimeSec", 42);
        // The file is read while the host is still running, so the value cannot have come from a
        // save at shutdown.
        Assert.Contains("TotalUseTimeSec", File.ReadAllText(file));

        storage.DeleteKey("TotalUseTimeSec");
        Assert.DoesNotContain("TotalUseTimeSec", File.ReadAllText(file));
    }
}
