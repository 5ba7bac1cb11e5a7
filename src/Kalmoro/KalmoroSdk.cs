/*
 * Brings the managers up in a fixed order and gives the game one object to call. Init runs Start
 * once: scene nodes, platform bridge, event relays and device id come first, then each manager's
 * Init, awaited one after another inside RunStep, and at the end InitTask completes. Pause, focus
 * and quit enter through the Signal methods, which raise the events that HeartbeatManager listens
 * to. Many other members pass straight through to a manager's Instance.
 */
using Quenzel.Engine;

namespace Kalmoro;

/// <summary>
/// The client library's entry point: configuration, storage, device id, start-up, the application's
/// pause, focus and quit events, and forwarders to the managers.
/// </summary>
public class KalmoroSdk
{
    public const string LogTag = "KalmoroSdk";
    public const string DeviceIdKey = "deviceId";
    public const string ReceiverNodeName = "NativeMessageReceiver";
    public const string DispatcherNodeName = "MainThreadDispatcher";

    private static KalmoroSdk? instance;

    /// <summary>
    /// Continuations run asynchronously, so code waiting for InitTask does not run inside Start's
    /// TrySetResult call.
    /// </summary>
    private readonly TaskCompletionSource initTaskSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// The task of the first Init call. It is still null while Start runs its synchronous part, and
    /// a nested Init call in that time gets a completed task instead.
    /// </summary>
    private Task? initCall;

    /// <summary>
    /// The reset drops the instance, so the next access creates a new one with IsInit false and no
    /// handlers.
    /// </summary>
    static KalmoroSdk() => StaticReset.Register(() => instance = null);

    public KalmoroSdk() => LocalStorage = new PreferencesLocalStorage();

    public static KalmoroSdk Instance => instance ??= new KalmoroSdk();

    public ILocalStorage LocalStorage { get; }

    public KalmoroConfig? KalmoroConfig { get; private set; }

    /// <summary>
    /// True from the beginning of Init, not from its end; wait for InitTask to know that the
    /// start-up steps have run.
    /// </summary>
    public bool IsInit { get; private set; }

    public IPlatformBridge? PlatformBridge { get; private set; }

    /// <summary>
    /// Null until the DeviceId step of start-up has run.
    /// </summary>
    public string? DeviceId { get; private set; }

    /// <summary>Relay of <see cref="ConfigManager.ConfigUpdatedReplay"/>.</summary>
    public event Action? ConfigUpdated;

    /// <summary>Relay of <see cref="AdManager.AdShow"/>.</summary>
    public event Action<AdType>? AdShow;

    /// <summary>Relay of <see cref="AdManager.AdPaid"/>.</summary>
    public event Action<AdType, AdValuePrecisionType, string, double>? AdPaid;

    /// <summary>Relay of <see cref="AdManager.AdReward"/>; the energy offer and the battle's hint subscribe to it.</summary>
    public event Action? AdReward;

    public event Action? OnApplicationPause;

    public event Action? OnApplicationFocus;

    public event Action? OnApplicationQuit;

    public bool IsApplicationPaused { get; private set; }

    /// <summary>Completes at the end of <see cref="Init"/>; every backend call waits for it.</summary>
    public Task InitTask => initTaskSource.Task;

    public Task FirstLoginTask => UserManager.Instance.FirstLoginTask;

    public KalmoroUser? User => UserManager.Instance.User;

    public bool HasReviewed => InAppReviewManager.Instance.HasReviewed;

    public Task<bool> ShowAd(string placement, AdType adType, Action? onReward = null) =>
        AdManager.Instance.ShowAd(placement, adType, onReward);

    public bool HasAd(string placement, AdType adType) => AdManager.Instance.HasAd(placement, adType);

    public Task<bool> ReviewApp() => InAppReviewManager.Instance.ShowReview();

    /// <summary>
    /// Starts the library once per process; a later call returns the first call's task and changes nothing.
    /// A failing step is logged and reported, and the remaining steps still run. Call it on the main thread.
    /// </summary>
    public Task Init(KalmoroConfig cfg)
    {
        if (IsInit)
            return initCall ?? Task.CompletedTask;
        // Set before Start is called, so that a call to Init made from within start-up cannot
        // begin a second one.
        IsInit = true;
        return initCall = Start(cfg);
    }

    private async Task Start(KalmoroConfig cfg)
    {
        KalmoroConfig = cfg;
        Util.SetUp();
        CreateKeptObjects();
        LogManager.Instance.Log(LogTag, "Kalmoro SDK initializing " + WireJson.Serialize(cfg));

        // Every platform other than Android gets the editor bridge.
        PlatformBridge = Util.RuntimePlatform == RuntimePlatform.Android ? new AndroidPlatformBridge() : new EditorPlatformBridge();
        await RunStep("PlatformBridge", PlatformBridge.Init);

        // The relays are hooked up before ConfigManager and AdManager are initialised, so events
        // raised during their Init are passed on. Each lambda reads its event field when it fires,
        // which lets the game subscribe after start-up. ConfigUpdated itself does not replay: a
        // handler added after a raise waits for the next one.
        await RunStep("Relays", () =>
        {
            ConfigManager.Instance.ConfigUpdatedReplay += () => ConfigUpdated?.Invoke();
            AdManager.Instance.AdShow += type => AdShow?.Invoke(type);
            AdManager.Instance.AdPaid += (type, precision, currency, value) => AdPaid?.Invoke(type, precision, currency, value);
            AdManager.Instance.AdReward += () => AdReward?.Invoke();
            return Task.CompletedTask;
        });

        // Runs ahead of the managers' Init calls, so they find DeviceId set.
        await RunStep("DeviceId", LoadDeviceId);

        // Each step is awaited before the next begins. A step must not await a backend call,
        // because those wait for InitTask, which completes only after the last step.
        // HeartbeatManager.Init therefore starts its ping loop without awaiting it.
        await RunStep(nameof(ConfigManager), ConfigManager.Instance.Init);
        await RunStep(nameof(AppTimeManager), AppTimeManager.Instance.Init);
        await RunStep(nameof(ApiManager), ApiManager.Instance.Init);
        await RunStep(nameof(UserManager), UserManager.Instance.Init);
        await RunStep(nameof(FirebaseManager), FirebaseManager.Instance.Init);
        await RunStep(nameof(AdManager), AdManager.Instance.Init);
        await RunStep(nameof(InstallReferrerManager), InstallReferrerManager.Instance.Init);
        await RunStep(nameof(AttributionManager), AttributionManager.Instance.Init);
        await RunStep(nameof(HeartbeatManager), HeartbeatManager.Instance.Init);
        await RunStep(nameof(InAppReviewManager), InAppReviewManager.Instance.Init);

        // Reached even when steps have failed, so completion means that the steps were tried, not
        // that all succeeded.
        initTaskSource.TrySetResult();
        LogManager.Instance.Log(LogTag, "Kalmoro SDK initialized");
    }

    private static void CreateKeptObjects()
    {
        var receiver = new Node(ReceiverNodeName);
        receiver.AddComponent<NativeMessageReceiver>();
        receiver.KeepAcrossScenes();

        var dispatcher = new Node(DispatcherNodeName);
        dispatcher.AddComponent<MainThreadDispatcher>();
        dispatcher.KeepAcrossScenes();
    }

    /// <summary>
    /// Reuses the stored id, or creates and stores one when it is null or empty. The "D" format
    /// gives 36 characters: 32 hexadecimal digits and four hyphens. The property is set before the
    /// write, so if storing fails this run still has an id, but the next start creates another.
    /// </summary>
    private Task LoadDeviceId()
    {
        DeviceId = LocalStorage.GetString(DeviceIdKey);
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = Guid.NewGuid().ToString("D");
            LocalStorage.SetString(DeviceIdKey, DeviceId);
        }
        return Task.CompletedTask;
    }

    // One step's failure must not keep the library from starting: it is logged and reported, and start-up goes on.
    internal static async Task RunStep(string name, Func<Task> step)
    {
        try
        {
            // Calling the step inside the try catches both an exception thrown directly and one
            // carried by the returned task.
            await step();
        }
        catch (Exception e)
        {
            LogManager.Instance.LogError(LogTag, "Start-up step " + name + " failed");
            LogManager.Instance.LogError(LogTag, e);
            // Not awaited, because the analytics part waits for the dependency check, and start-up
            // would wait with it. With report: false, a failure of this report does not lead to
            // another report.
            TaskExtensions.Begin(
                EventManager.Instance.LogEvent(TaskExtensions.BeginExceptionEvent,
                    [new EventParameter(TaskExtensions.ExceptionParameter, e.ToString())]),
                report: false);
        }
    }

    /// <summary>The application went to the background; raised once per trip.</summary>
    public void SignalOnApplicationPause()
    {
        if (IsApplicationPaused)
            return;
        // Changed before the event is raised, so handlers read the new state. For example, the
        // signals pause, pause, focus, focus raise one pause and one focus.
        IsApplicationPaused = true;
        OnApplicationPause?.Invoke();
    }

    /// <summary>The application came back from the background; raised only while paused.</summary>
    public void SignalOnApplicationFocus()
    {
        // Ignores a focus signal with no pause before it, such as one at launch; the heartbeat
        // loop is then started by HeartbeatManager.Init.
        if (!IsApplicationPaused)
            return;
        IsApplicationPaused = false;
        OnApplicationFocus?.Invoke();
    }

    /// <summary>
    /// Has no guard like the two above: each call raises the event.
    /// </summary>
    public void SignalOnApplicationQuit() => OnApplicationQuit?.Invoke();

    /// <summary>
    /// For this and the other overloads, the task ends once the analytics part has been handed over
    /// or dropped. The backend send runs separately and waits for the first sign-in, so a finished
    /// task does not mean the backend has the event.
    /// </summary>
    public Task LogEvent(string eventName, string key, string value) => EventManager.Instance.LogEvent(eventName, key, value);

    public Task LogEvent(string eventName, string key, long value) => EventManager.Instance.LogEvent(eventName, key, value);

    public Task LogEvent(string eventName, string key, int value) => EventManager.Instance.LogEvent(eventName, key, value);

    public Task LogEvent(string eventName, string key, double value) => EventManager.Instance.LogEvent(eventName, key, value);

    public Task LogEvent(string eventName) => EventManager.Instance.LogEvent(eventName);

    /// <summary>
    /// The parameters are gathered by key before anything is sent, so a null array or a repeated
    /// key faults the returned task and the event goes nowhere.
    /// </summary>
    public Task LogEvent(string eventName, EventParameter[] parameters) => EventManager.Instance.LogEvent(eventName, parameters);

    /// <summary>
    /// Waits for the first sign-in, unlike LeaderboardGet, which can finish without one.
    /// </summary>
    public Task LeaderboardSubmitScore(int leaderboardId, double value) =>
        LeaderboardManager.Instance.SubmitScore(leaderboardId, value);

    public Task<LeaderboardGetResponseApiModel?> LeaderboardGet(int leaderboardId, string? country,
        LeaderboardTimeType timeType, LeaderboardRankType rankType, int? maxRecords = null) =>
        LeaderboardManager.Instance.Get(leaderboardId, country, timeType, rankType, maxRecords);

    /// <summary>
    /// Returns at once. The id is posted to the main thread after the dependency check passes, and
    /// is dropped in the editor or when the check fails.
    /// </summary>
    public void SetUserId(string userId) => FirebaseManager.Instance.SetUserId(userId);

    public void SetUserProperty(string name, string value) => FirebaseManager.Instance.SetUserProperty(name, value);

    /// <summary>The remote configuration's "app" section as <typeparamref name="T"/>.</summary>
    public T? GetAppConfig<T>() => ConfigManager.Instance.GetAppConfig<T>();

    /// <summary>The device's default vibration; a desktop has none, so it is noted in the log.</summary>
    public void Vibrate() => LogManager.Instance.Log(LogTag, "Vibrate");

    /// <summary>Logs under a prefix naming the calling file, member and line.</summary>
    public static void Log(string? tag, string? message,
        [System.Runtime.CompilerServices.CallerFilePath] string file = "",
        [System.Runtime.CompilerServices.CallerMemberName] string caller = "",
        [System.Runtime.CompilerServices.CallerLineNumber] int line = 0) =>
        LogManager.Instance.Log(Prefix(tag, file, caller, line), message);

    /// <summary>
    /// The compiler fills in file, caller and line at the call site, so a wrapper that does not
    /// pass them on is logged in place of its own caller.
    /// </summary>
    public static void LogError(string? tag, string? message,
        [System.Runtime.CompilerServices.CallerFilePath] string file = "",
        [System.Runtime.CompilerServices.CallerMemberName] string caller = "",
        [System.Runtime.CompilerServices.CallerLineNumber] int line = 0) =>
        LogManager.Instance.LogError(Prefix(tag, file, caller, line), message);

    public static void LogError(string? tag, Exception exception,
        [System.Runtime.CompilerServices.CallerFilePath] string file = "",
        [System.Runtime.CompilerServices.CallerMemberName] string caller = "",
        [System.Runtime.CompilerServices.CallerLineNumber] int line = 0) =>
        LogManager.Instance.LogError(Prefix(tag, file, caller, line), exception);

    private static string Prefix(string? tag, string file, string caller, int line) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}({1}):{2}][{3}]", file, caller, line, tag ?? "");
}
