using System.Globalization;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro;

/// <summary>The remote configuration's "branch" section: the attribution window, share and delay.</summary>
internal class BranchConfig
{
    /// <summary>Days after the first run during which an activated device starts sessions.</summary>
    public int RententionDay { get; set; }

    /// <summary>The activation share in percent.</summary>
    public int ConversionRate { get; set; }

    /// <summary>Total use time in seconds before a session starts.</summary>
    public int DelaySec { get; set; }
}

/// <summary>
/// Install attribution: once per install it draws whether the device takes part; an activated device starts
/// a session within its window once the use time is reached, and the attribution found is reported to the
/// backend. Every other event name is passed on as a custom event.
/// </summary>
internal class AttributionManager
{
    public const string LogTag = "AttributionManager";
    public const string ConfiguredKey = "AttributionConfigured";
    public const string MaxRetentionDayKey = "AttributionMaxRetentionDay";
    public const string DelaySecKey = "AttributionDelaySec";
    public const string BranchPrefix = "Branch";
    public const int MaxRestarts = 10;

    private static readonly TimeSpan SessionDelay = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan ReportRetryDelay = TimeSpan.FromMilliseconds(5000);

    private static AttributionManager? _instance;

    /// <summary>A draw from 1 to 99; replaceable in tests.</summary>
    internal Func<int> DrawActivation { get; set; } = () => new Random().Next(1, 100);

    private bool isAttributionKicked;
    private int tryCount;
    private bool isIniting;
    private bool isSubscribed;

    static AttributionManager() => StaticReset.Register(() => _instance = null);

    public static AttributionManager Instance => _instance ??= new AttributionManager();

    /// <summary>Raised on a worker thread after the attribution data was posted to the backend.</summary>
    public event Action? AttributionUpdated;

    private bool HasConfigured { get; set; }

    private int MaxRetentionDay { get; set; }

    private int DelaySec { get; set; }

    private static ILocalStorage Storage => KalmoroSdk.Instance.LocalStorage;

    private static LogManager Logger => LogManager.Instance;

    /// <summary>Loads the stored decision and follows the remote configuration. Call it on the main thread.</summary>
    internal Task Init()
    {
        HasConfigured = Storage.GetInt(ConfiguredKey) == 1;
        MaxRetentionDay = Storage.GetInt(MaxRetentionDayKey);
        DelaySec = Storage.GetInt(DelaySecKey);
        if (!isSubscribed)
        {
            isSubscribed = true;
            ConfigManager.Instance.ConfigUpdatedReplay += () => TaskExtensions.Begin(FetchBranchConfig());
        }
        return Task.CompletedTask;
    }

    /// <summary>Passes an event name to the attribution service; its own "Branch" events are not passed on.</summary>
    public Task SendEvent(string eventName)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(eventName);
            if (eventName.StartsWith(BranchPrefix, StringComparison.Ordinal))
                return Task.CompletedTask;
            MainThreadDispatcher.Instance.Enqueue(() => AttributionService.SendCustomEvent(eventName));
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    internal static bool IsActivated(int draw, int activateRatio) => draw <= activateRatio;

    private async Task FetchBranchConfig()
    {
        Logger.Log(LogTag, "FetchBranchConfig");
        BranchConfig? config;
        try
        {
            config = ConfigManager.Instance.GetConfigSection<BranchConfig>("branch");
        }
        catch (Exception e)
        {
            Logger.LogError(LogTag, e);
            config = null;
        }
        if (config == null)
        {
            Logger.Log(LogTag, "No BranchConfig");
            return;
        }
        Logger.Log(LogTag, "BranchConfig : " + WireJson.Serialize(config));
        await KickAttribution(config.DelaySec, config.ConversionRate, config.RententionDay);
    }

    private Task KickAttribution(int delaySec, int activateRatio, int maxRetentionDay)
    {
        if (isAttributionKicked)
            return Task.CompletedTask;
        isAttributionKicked = true;
        Logger.Log(LogTag, "KickAttribution");

        var firstRunTime = AppTimeManager.Instance.FirstRunTime;
        var elapsed = Time.Now - firstRunTime;
        var retentionDay = elapsed.Days;
        var secPast = elapsed.Seconds;

        if (!HasConfigured)
        {
            var shouldActivate = IsActivated(DrawActivation(), activateRatio);
            Logger.Log(LogTag, "shouldActivate : " + shouldActivate);
            MaxRetentionDay = shouldActivate ? maxRetentionDay : 0;
            DelaySec = delaySec;
            // The flag goes last, so an interrupted write leaves the install undecided rather than decided on zeros.
            Storage.SetInt(MaxRetentionDayKey, MaxRetentionDay);
            Storage.SetInt(DelaySecKey, DelaySec);
            Storage.SetInt(ConfiguredKey, 1);
        }

        var firstRunText = firstRunTime.ToString(CultureInfo.CurrentCulture);
        Logger.Log(LogTag, string.Format(CultureInfo.CurrentCulture,
            "FirstRunTime: {0}, RetentionDay: {1}, SecPast: {2}, delaySec: {3}, ActivateRatio: {4}, maxRetentionDay: {5}, MaxRetentionDay: {6}, DelaySec: {7}",
            firstRunText, retentionDay, secPast, delaySec, activateRatio, maxRetentionDay, MaxRetentionDay, DelaySec));
        TaskExtensions.Begin(EventManager.Instance.LogEvent("BranchKickAttribution",
        [
            new EventParameter("MaxRetentionDay", MaxRetentionDay),
            new EventParameter("DelaySec", DelaySec),
            new EventParameter("ActivateRatio", activateRatio),
            new EventParameter("FirstRunTime", firstRunText),
            new EventParameter("RetentionDay", retentionDay),
            new EventParameter("SecPast", secPast),
            new EventParameter("HasConfigured", HasConfigured ? "1" : "0"),
        ]));

        // A device outside the draw has a window of 0: no session, even with its clock set back.
        if (MaxRetentionDay > 0 && retentionDay < MaxRetentionDay)
            AppTimeManager.Instance.TotalUseTimeSecChanged += OnTotalUseTimeSecChanged;
        else
            Logger.Log(LogTag, "Bye");
        return Task.CompletedTask;
    }

    private void OnTotalUseTimeSecChanged(int totalUseTimeSec)
    {
        Logger.Log(LogTag, "OnTotalUseTimeSecChanged : " + totalUseTimeSec + " / " + DelaySec);
        if (totalUseTimeSec < DelaySec)
            return;
        Logger.Log(LogTag, "Delay init");
        AppTimeManager.Instance.TotalUseTimeSecChanged -= OnTotalUseTimeSecChanged;
        TaskExtensions.Begin(InitSession());
    }

    private async Task InitSession()
    {
        if (isIniting)
            return;
        Logger.Log(LogTag, "InitSession");
        isIniting = true;
        // The service's own log may hold link data; it is on only for debugging.
        if (Logger.IsVerbose)
            AttributionService.EnableLogging();
        await Task.Delay(SessionDelay, Time.Provider);
        TaskExtensions.Begin(EventManager.Instance.LogEvent("BranchInit"));
        AttributionService.InitSession(CallbackWithBranchUniversalObject);
    }

    private Task ReInitSession()
    {
        if (isIniting)
            return Task.CompletedTask;
        Logger.Log(LogTag, "ReInitSession");
        isIniting = true;
        AttributionService.ReInitSession(CallbackWithBranchUniversalObject);
        return Task.CompletedTask;
    }

    private void CallbackWithBranchUniversalObject(AttributionObject? buo, LinkProperties? linkProps, string? error)
    {
        isIniting = false;
        if (error != null)
        {
            TaskExtensions.Begin(EventManager.Instance.LogEvent("BranchAttributionError", "Error", error));
            Logger.LogError(LogTag, "CallbackWithBranchUniversalObject : " + error);
            TaskExtensions.Begin(RetryLater());
        }
        else if (buo != null && linkProps is { ControlParams.Count: > 0 })
        {
            var attribution = buo.ToJsonString();
            Logger.Log(LogTag, "Deeplink params : " + attribution + linkProps.ToJsonString());
            TaskExtensions.Begin(EventManager.Instance.LogEvent("BranchAttribution", "Attribution", attribution));
            StartReport(buo);
        }
        else
        {
            TaskExtensions.Begin(EventManager.Instance.LogEvent("BranchAttributionNotFound"));
            Logger.Log(LogTag, "No Attribution");
            TaskExtensions.Begin(RetryLater());
        }
    }

    private async Task RetryLater()
    {
        await Task.Delay(RetryDelay, Time.Provider);
        if (tryCount >= MaxRestarts)
            return;
        tryCount++;
        await ReInitSession();
    }

    // Every call with attribution data reports it on its own, so data arriving while an earlier post fails is kept.
    private void StartReport(AttributionObject attribution) => TaskExtensions.Begin(Task.Run(() => ReportUntilSuccess(attribution)));

    private async Task ReportUntilSuccess(AttributionObject attribution)
    {
        while (true)
        {
            if (!ApiManager.FailsOffline(LogTag))
            {
                try
                {
                    await ApiManager.Instance.Execute<BranchAttributionRequestApiModel, BranchAttributionResponseApiModel>(
                        WireRoutes.BranchAttribution, new BranchAttributionRequestApiModel { Attribution = attribution.ToJsonString() });
                    break;
                }
                catch (Exception e)
                {
                    Logger.LogError(LogTag, e);
                }
            }
            await Task.Delay(ReportRetryDelay, Time.Provider);
        }
        RaiseAttributionUpdated();
    }

    private void RaiseAttributionUpdated()
    {
        try
        {
            AttributionUpdated?.Invoke();
        }
        catch (Exception e)
        {
            Logger.LogError(LogTag, e);
        }
    }
}
