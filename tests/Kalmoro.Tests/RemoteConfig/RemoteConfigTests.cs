/*
 * Checks how ConfigManager fetches the remote configuration, stores it under AppConfig and hands
 * out its sections. A start applies the stored copy, the sign-in triggers a fetch, and a
 * successful fetch replaces the configuration in memory, in storage and in the section cache.
 * Tests seed AppConfig and subscribe to ConfigUpdated before Sdk.Start, because the stored copy is
 * applied and announced during the start. They then follow progress through the fetching and
 * fetched log lines.
 */
using Kalmoro.Tests.Startup;
using Kalmoro.Tests.Support;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Kalmoro.Tests.RemoteConfig;

public class RemoteConfigTests
{
    /// <summary>
    /// Logged once for each fetch, not for each attempt, so its count tells a retry from a new
    /// fetch.
    /// </summary>
    private const string FetchingLine = "[ConfigManager] - Fetching config";
    private const string FetchedPrefix = "[ConfigManager] - Config fetched ";

    private static ConfigManager Manager => ConfigManager.Instance;

    /// <summary>
    /// Counts completed fetches by prefix, since the configuration text follows on the same line.
    /// </summary>
    private static int Fetched(HeadlessHost host) => host.LogTexts.Count(t => t.StartsWith(FetchedPrefix, StringComparison.Ordinal));

    private sealed class AppSection
    {
        public string? MinVersion { get; set; }
    }

    private sealed class OtherSection
    {
        public int Level { get; set; }
    }

    [Fact]
    public void After_the_sign_in_the_configuration_is_fetched_stored_and_offered_by_section()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        var updates = 0;
        host.OnMain(() => KalmoroSdk.Instance.ConfigUpdated += () => updates++);
        Sdk.Start(host, backend.BaseUrl);
        Assert.Null(Manager.Config);
        Assert.Empty(backend.To("/App/Config"));

        host.SignIn();
        host.RunUntilDone(() => Fetched(host) == 1, busy: () => true);

        var request = JObject.Parse(Assert.Single(backend.To("/App/Config")).PlainText!);
        Assert.Equal("quenzel", (string?)request["AppKey"]);
        // The start announces once even with nothing stored, and the single fetch announces again.
        Assert.Equal(2, updates);
        Assert.Equal(1, host.CountLogs(FetchingLine));
        Assert.Equal(WireJson.Serialize(Manager.Config), Prefs.GetString("AppConfig"));
        Assert.NotNull(Manager.GetConfigSection<AdmobConfig>("admob")?.AdmobAdUnitSettings);
        // Section names are case-sensitive: admob is found above, Admob is not.
        Assert.Null(Manager.GetConfigSection<JObject>("Admob"));
        Assert.Equal("1.0.0", KalmoroSdk.Instance.GetAppConfig<AppSection>()!.MinVersion);
        // The app section has just been read as AppSection; asking for it as a different type
        // gives null, not an exception.
        Assert.Null(KalmoroSdk.Instance.GetAppConfig<OtherSection>());
    }

    [Fact]
    public void Triggers_during_a_retrying_fetch_give_exactly_one_more_fetch()
    {
        // Written by the test and read by the backend's handler, which may run on another thread,
        // hence the Volatile calls.
        var configUp = false;
        using var canned = new CannedBackend(path => path == "/App/Config" && !Volatile.Read(ref configUp)
            ? (200, CannedBackend.Seal(Canned.ErrorAnswer))
            : Canned.Answer(path));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);

        host.SignIn();
        host.RunUntilDone(() => host.LogTexts.Contains("[ConfigManager] - KalmoroException SERVER_DOWN"), busy: () => true);
        // These sign-ins arrive while the first fetch is still retrying. They start nothing at
        // once and together leave one further fetch to follow it.
        for (var i = 0; i < 3; i++)
            host.SignIn();
        Assert.Equal(1, host.CountLogs(FetchingLine));

        Volatile.Write(ref configUp, true);
        // The retrying fetch completes first and the one held back follows, which makes two.
        host.RunUntilDone(() => Fetched(host) == 2, busy: () => false);

        Assert.Equal(2, host.CountLogs(FetchingLine));
        // Leaves time for a third fetch to appear if the three triggers had been queued
        // separately.
        host.Step(180);
        Assert.Equal(2, host.CountLogs(FetchingLine));
        Assert.Equal(2, Fetched(host));
    }

    [Fact]
    public void A_failing_fetch_is_tried_again_every_second_until_it_succeeds()
    {
        // The decrement yields 2, 1 and 0 for the first three requests, which are refused, and -1
        // for the fourth, which gets the normal answer.
        var refusals = 3;
        using var canned = new CannedBackend(path => path == "/App/Config" && Interlocked.Decrement(ref refusals) >= 0
            ? (200, CannedBackend.Seal(Canned.ErrorAnswer))
            : Canned.Answer(path));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);
        const string refused = "[ConfigManager] - KalmoroException SERVER_DOWN";

        var start = host.Clock.GetUtcNow();
        host.SignIn();
        // An attempt counts as busy from the moment its request is sent until its refusal is
        // logged.
        host.RunUntilDone(() => Fetched(host) == 1, busy: () => host.CountRequestsSent("/App/Config") > host.CountLogs(refused));

        Assert.Equal(4, canned.Paths.Count(p => p == "/App/Config"));
        Assert.Equal(3, host.CountLogs(refused));
        Assert.Equal(1, host.CountLogs(FetchingLine));
        // Three refusals mean three waits of one second on the host's clock; the extra 0.2 seconds
        // allows for the steps in between.
        Assert.InRange((host.Clock.GetUtcNow() - start).TotalSeconds, 3, 3.2);
    }

    [Fact]
    public void A_stored_configuration_is_applied_at_start_and_a_fetch_replaces_it_and_the_caches()
    {
        using var canned = new CannedBackend(path => Canned.Answer(path,
            () => Canned.ConfigAnswer("""{"app":{"MinVersion":"2.0.0"},"extra":{"Level":4}}""")));
        using var host = new HeadlessHost();
        Prefs.SetString("AppConfig", """{"app":{"MinVersion":"1.5.0"}}""");
        var updates = 0;
        host.OnMain(() => KalmoroSdk.Instance.ConfigUpdated += () => updates++);
        Sdk.Start(host, canned.BaseUrl);

        Assert.Equal(1, updates);
        var immediate = 0;
        // Subscribing to this event after a configuration has been applied calls the handler
        // immediately, so a late subscriber does not miss it.
        Manager.ConfigUpdatedReplay += () => immediate++;
        Assert.Equal(1, immediate);
        var before = Manager.GetConfigSection<AppSection>("app")!;
        Assert.Equal("1.5.0", before.MinVersion);
        // A section is parsed once and then served from the cache, so callers share the same
        // instance.
        Assert.Same(before, Manager.GetConfigSection<AppSection>("app"));
        Assert.Null(Manager.GetConfigSection<OtherSection>("extra"));

        host.SignIn();
        host.RunUntilDone(() => Fetched(host) == 1, busy: () => true);

        // updates counts the start and the fetch; immediate counts the replay on subscribing and
        // the fetch.
        Assert.Equal((2, 2), (updates, immediate));
        // The 1.5.0 object was cached above, so getting 2.0.0 shows that the fetch also emptied
        // the section cache.
        Assert.Equal("2.0.0", Manager.GetConfigSection<AppSection>("app")!.MinVersion);
        Assert.Equal(4, Manager.GetConfigSection<OtherSection>("extra")!.Level);
        Assert.Equal("""{"app":{"MinVersion":"2.0.0"},"extra":{"Level":4}}""", Prefs.GetString("AppConfig"));
    }

    /// <summary>
    /// The first text is valid JSON but an array, the second is no JSON at all; both must be
    /// rejected in the same way.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void An_answer_that_is_not_an_object_changes_nothing_and_is_fetched_again(string badText)
    {
        var answers = 0;
        // Only the first answer is bad, so the retry succeeds with a configuration whose app
        // section is empty.
        using var canned = new CannedBackend(path => Canned.Answer(path,
            () => Canned.ConfigAnswer(Interlocked.Increment(ref answers) == 1 ? badText : """{"app":{}}""")));
        using var host = new HeadlessHost();
        Prefs.SetString("AppConfig", """{"app":{"MinVersion":"1.5.0"}}""");
        Sdk.Start(host, canned.BaseUrl);

        host.SignIn();
        host.RunUntilDone(() => Volatile.Read(ref answers) == 1 && host.LogTexts.Any(t => t.StartsWith("[ConfigManager] - JsonReaderException", StringComparison.Ordinal)), busy: () => true);
        // A rejected answer must leave both the configuration in use and the stored text as they
        // were.
        Assert.Equal("1.5.0", Manager.GetConfigSection<AppSection>("app")!.MinVersion);
        Assert.Equal("""{"app":{"MinVersion":"1.5.0"}}""", Prefs.GetString("AppConfig"));

        host.RunUntilDone(() => Fetched(host) == 1, busy: () => false);
        Assert.Equal(2, Volatile.Read(ref answers));
        // Null here shows that the new configuration replaces the old one whole; merging the two
        // would have kept 1.5.0.
        Assert.Null(Manager.GetConfigSection<AppSection>("app")!.MinVersion);
    }

    [Fact]
    public void An_answer_without_a_configuration_clears_it_and_the_next_start_has_none()
    {
        using var folder = new TempFolder("kalmoro-config-");
        var dataDir = folder.Path;
        using (var canned = new CannedBackend(path => Canned.Answer(path, () => Canned.Ok)))
        using (var host = new HeadlessHost(dataDir))
        {
            Prefs.SetString("AppConfig", """{"app":{}}""");
            Sdk.Start(host, canned.BaseUrl);
            host.SignIn();
            host.RunUntilDone(() => Fetched(host) == 1, busy: () => true);
            Assert.Null(Manager.Config);
            // The missing configuration is written out as the JSON text null, overwriting the
            // earlier copy, so the next start cannot bring the old one back.
            Assert.Equal("null", Prefs.GetString("AppConfig"));
            Assert.Contains(FetchedPrefix + "null", host.LogTexts);
        }
        using (var host = new HeadlessHost(dataDir))
        {
            var updates = 0;
            host.OnMain(() => KalmoroSdk.Instance.ConfigUpdated += () => updates++);
            Sdk.Start(host, "https://api.example.com/");
            Assert.Null(Manager.Config);
            // There is no sign-in in this second run and therefore no fetch; the one update is the
            // start announcing its null configuration.
            Assert.Equal(1, updates);
        }
    }

    [Fact]
    public void An_unreadable_stored_configuration_is_logged_and_not_announced()
    {
        using var host = new HeadlessHost();
        Prefs.SetString("AppConfig", "{broken");
        var updates = 0;
        host.OnMain(() => KalmoroSdk.Instance.ConfigUpdated += () => updates++);
        Sdk.Start(host, "https://api.example.com/");

        // Text that cannot be parsed differs from a stored null: it is logged as an error and no
        // update is raised, yet the start still completes.
        Assert.Equal(0, updates);
        Assert.Null(Manager.Config);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("[ConfigManager] - ", StringComparison.Ordinal));
        Assert.True(KalmoroSdk.Instance.InitTask.IsCompletedSuccessfully);
    }
}
