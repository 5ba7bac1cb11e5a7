/*
 * Follows the library through start-up, a repeated Init, trips to the background and failures in
 * handlers or steps. A test opens a HeadlessHost, starts the library either through Sdk.Start or
 * by calling Init inside OnMain, and then reads the host's log, the events raised or the requests
 * seen by a backend. Tests that need to act before Init, such as subscribing to ConfigUpdated, use
 * the OnMain form. Stored state such as the device id lives in the host's data folder, so two
 * hosts on one folder stand for two launches.
 */
using System.Text.RegularExpressions;
using Kalmoro.Tests.Support;
using Quenzel.Engine;

namespace Kalmoro.Tests.Startup;

public partial class StartupTests
{
    private const string Host = "https://api.example.com/";

    [Fact]
    public void Start_up_runs_inside_the_call_and_logs_its_lines_in_order()
    {
        using var host = new HeadlessHost();
        var configUpdated = 0;
        Task? init = null;
        var completeOnReturn = false;
        host.OnMain(() =>
        {
            // Subscribed before Init because the event is raised during that call; a later
            // subscription would leave the counter at 0.
            KalmoroSdk.Instance.ConfigUpdated += () => configUpdated++;
            init = KalmoroSdk.Instance.Init(new KalmoroConfig { AppId = "quenzel", SdkHost = Host, IsDebug = true });
            // Read inside the same main-thread callback, right after Init returns and before the
            // test steps a frame, so true means that start-up finished synchronously.
            completeOnReturn = KalmoroSdk.Instance.InitTask.IsCompletedSuccessfully;
        });

        Assert.True(completeOnReturn);
        Assert.True(init!.IsCompletedSuccessfully);
        Assert.Equal(1, configUpdated);
        // Library lines begin with a bracketed tag. Filtering on the bracket keeps other output
        // from shifting the first, second and last positions checked below.
        var lines = host.LogTexts.Where(t => t.StartsWith('[')).ToList();
        Assert.Equal("[KalmoroSdk] - Kalmoro SDK initializing {\"AppId\":\"quenzel\",\"SdkHost\":\"" + Host + "\",\"IsDebug\":true}", lines[0]);
        Assert.StartsWith("[AppTimeManager] - FirstRunTime: ", lines[1], StringComparison.Ordinal);
        Assert.Equal("[KalmoroSdk] - Kalmoro SDK initialized", lines[^1]);
        Assert.DoesNotContain(lines, l => l.Contains("failed", StringComparison.Ordinal));

        var receiver = Assert.Single(EngineRuntime.Current.Scenes.Persistent.RootNodes, n => n.Name == "NativeMessageReceiver");
        Assert.NotNull(receiver.GetComponent<NativeMessageReceiver>());
        Assert.True(MainThreadDispatcher.HasInstance);
        Assert.IsType<EditorPlatformBridge>(KalmoroSdk.Instance.PlatformBridge);
    }

    [Fact]
    public void Without_debug_the_library_prints_nothing()
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, Host, debug: false);
        // Two seconds of frames and a pause give the periodic and pause code a chance to log, so
        // the silence covers more than start-up.
        host.RunSeconds(2);
        host.Runtime.SetPaused(true);

        Assert.True(KalmoroSdk.Instance.InitTask.IsCompletedSuccessfully);
        Assert.DoesNotContain(host.LogTexts, t => t.StartsWith('['));
    }

    [Fact]
    public void A_second_init_returns_the_first_task_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var first = new KalmoroConfig { AppId = "quenzel", SdkHost = Host };
        Task? a = null, b = null;
        host.OnMain(() =>
        {
            a = KalmoroSdk.Instance.Init(first);
            b = KalmoroSdk.Instance.Init(new KalmoroConfig { AppId = "other", SdkHost = "https://other.example.com/" });
        });

        Assert.Same(a, b);
        Assert.Same(first, KalmoroSdk.Instance.KalmoroConfig);
        // One receiver node and one dispatcher show that the second Init did not build its objects
        // again.
        Assert.Single(EngineRuntime.Current.Scenes.Persistent.RootNodes, n => n.Name == "NativeMessageReceiver");
        Assert.Single(Scenes.FindAllOfType<MainThreadDispatcher>());
    }

    /// <summary>
    /// With null the key is never stored and with an empty text it is stored without a value; both
    /// must lead to a new GUID. The third case must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("kept-device-id")]
    public void The_device_id_is_created_once_and_kept_across_starts(string? stored)
    {
        // Declared before the hosts so that it outlives both. The first host is disposed at the
        // end of its block, before the second opens the same folder and reads the stored id.
        using var folder = new TempFolder("kalmoro-device-");
        var dataDir = folder.Path;
        string first;
        using (var host = new HeadlessHost(dataDir))
        {
            if (stored != null)
                Prefs.SetString("deviceId", stored);
            Sdk.Start(host, Host);
            first = KalmoroSdk.Instance.DeviceId!;
            Assert.Equal(first, Prefs.GetString("deviceId"));
        }
        if (string.IsNullOrEmpty(stored))
            Assert.Matches(GuidText(), first);
        else
            Assert.Equal(stored, first);

        using (var host = new HeadlessHost(dataDir))
        {
            Sdk.Start(host, Host);
            Assert.Equal(first, KalmoroSdk.Instance.DeviceId);
        }
    }

    [Fact]
    public void One_trip_to_the_background_gives_one_pause_and_one_focus()
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, Host);
        var events = new List<string>();
        KalmoroSdk.Instance.OnApplicationPause += () => events.Add("pause");
        KalmoroSdk.Instance.OnApplicationFocus += () => events.Add("focus");
        KalmoroSdk.Instance.OnApplicationQuit += () => events.Add("quit");

        // Focus gained at launch, while not paused, raises nothing.
        host.Runtime.SetFocus(true);
        // The desktop window's order: pause and focus lost going away, focus and resume coming back.
        host.Runtime.SetPaused(true);
        host.Runtime.SetFocus(false);
        Assert.True(KalmoroSdk.Instance.IsApplicationPaused);
        host.Runtime.SetFocus(true);
        host.Runtime.SetPaused(false);
        host.Runtime.SetFocus(false);
        host.Runtime.Quit();

        // SetPaused(true) gives "pause", and losing focus while already paused adds nothing.
        // Regaining focus gives "focus" and ends the pause, so the resume after it is silent. The
        // next focus loss gives the second "pause", and Quit gives "quit".
        Assert.Equal(["pause", "focus", "pause", "quit"], events);
        // The last focus loss was not followed by a return, so the state stays paused through
        // quitting.
        Assert.True(KalmoroSdk.Instance.IsApplicationPaused);
    }

    [Fact]
    public void A_throwing_configuration_handler_does_not_keep_the_library_from_starting()
    {
        using var host = new HeadlessHost();
        // Stored before Init so that a configuration exists during start-up, which the handler
        // added late depends on to be called at once.
        Prefs.SetString("AppConfig", """{"branch":{"DelaySec":5}}""");
        host.OnMain(() =>
        {
            KalmoroSdk.Instance.ConfigUpdated += () => throw new InvalidOperationException("relay handler");
            KalmoroSdk.Instance.Init(new KalmoroConfig { AppId = "quenzel", SdkHost = Host, IsDebug = true });
            // A handler added while a configuration exists is called at once; its failure is logged too.
            ConfigManager.Instance.ConfigUpdatedReplay += () => throw new InvalidOperationException("added late");
        });

        Assert.True(KalmoroSdk.Instance.InitTask.IsCompletedSuccessfully);
        Assert.Contains("[ConfigManager] - InvalidOperationException relay handler", host.LogTexts);
        Assert.Contains("[ConfigManager] - InvalidOperationException added late", host.LogTexts);
        Assert.Contains("[KalmoroSdk] - Kalmoro SDK initialized", host.LogTexts);
    }

    [Fact]
    public void A_failing_step_is_logged_and_reported_once_and_start_up_goes_on()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        var after = false;
        host.OnMain(() =>
        {
            // The step's exception must stay inside RunStep. If it escaped, the next statement
            // would be skipped and the flag would remain false.
            _ = KalmoroSdk.RunStep("Broken", () => throw new InvalidOperationException("step broke"));
            after = true;
        });
        host.SignIn();
        host.RunUntilDone(() => Reports(backend).Count > 0, () => false);

        Assert.True(after);
        Assert.Contains("[KalmoroSdk] - Start-up step Broken failed", host.LogTexts);
        Assert.Contains("[KalmoroSdk] - InvalidOperationException step broke", host.LogTexts);
        // The wait above ends at the first report. One more second leaves time for a duplicate to
        // arrive, which gives the Single check its meaning.
        host.RunSeconds(1);
        var report = Assert.Single(Reports(backend));
        Assert.Contains("step broke", report.PlainText);
    }

    [Fact]
    public void The_facade_log_lines_name_the_calling_file_member_and_line()
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, Host);

        // File, member and line are passed explicitly, so the expected texts do not depend on
        // where these calls stand. A null tag, as in the second call, leaves an empty pair of
        // brackets.
        KalmoroSdk.Log("Tag", "hello", "Game.cs", "Play", 12);
        KalmoroSdk.LogError(null, "bad", "Game.cs", "Play", 13);
        KalmoroSdk.LogError("Tag", new InvalidOperationException("boom"), "Game.cs", "Play", 14);

        Assert.Contains(host.Logs, l => l.Level == LogLevel.Log && l.Text == "[[Game.cs(Play):12][Tag]] - hello");
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text == "[[Game.cs(Play):13][]] - bad");
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text == "[[Game.cs(Play):14][Tag]] - InvalidOperationException boom");
    }

    /// <summary>
    /// Exception reports share the "/Event/Log" path with other events, so the path alone is not
    /// enough; the event name in the decrypted JSON tells them apart.
    /// </summary>
    private static List<Quenzel.LocalBackend.ObservedRequest> Reports(Backend backend) =>
        backend.To("/Event/Log").Where(r => r.PlainText!.Contains("\"Name\":\"BeginException\"", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Anchored at both ends and limited to lower-case hex in 8-4-4-4-12 groups, so upper-case
    /// digits or surrounding braces do not match.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$")]
    private static partial Regex GuidText();
}
