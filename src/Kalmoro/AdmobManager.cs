using System.Globalization;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro;

/// <summary>
/// The ad network: the player's consent, the start of the network, one entry per ad unit of the remote
/// configuration's "admob" section, each kept loaded with a doubling wait between failed loads.
/// Choosing and showing an ad is in the other half of this class.
/// </summary>
public partial class AdmobManager
{
    public const string LogTag = "AdmobManager";
    public const string SectionName = "admob";

    /// <summary>
    /// The longest wait between two loads of a unit: the doubling reaches it after the 12th failure in a row
    /// (2 s, 4 s ... 2048 s, then one hour), and an hour is far inside what the timer accepts.
    /// </summary>
    public static readonly TimeSpan MaxRetryWait = TimeSpan.FromHours(1);

    /// <summary>
    /// Loads requested and not yet answered at one time; further units wait their turn, so a configuration of
    /// thousands of units starts a few loads (and their events) at a time, not all of them in one frame.
    /// </summary>
    public const int MaxLoadsAtOnce = 16;

    private static AdmobManager? _instance;

    private readonly TaskCompletionSource adInitializedTaskCompletionSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<AdmobAd> admobAds = [];
    private readonly SemaphoreSlim loadSlots = new(MaxLoadsAtOnce);

    static AdmobManager() => StaticReset.Register(() => _instance = null);

    private AdmobManager() => RequestConsent();

    public static AdmobManager Instance => _instance ??= new AdmobManager();

    /// <summary>Completes once the ad network has started; every load waits for it.</summary>
    public Task adInitializedTask => adInitializedTaskCompletionSource.Task;

    /// <summary>The units in order of first appearance in any configuration.</summary>
    public IReadOnlyList<AdmobAd> AdmobAds => admobAds;

    public event Action<AdType>? AdShow;

    public event Action<AdType, AdValuePrecisionType, string, double>? AdPaid;

    public event Action? AdReward;

    public event Action? AdClosed;

    public event Action? AdFailedToShow;

    /// <summary>Applies the configuration's ad units now when one is present, and again after every fetch.</summary>
    public Task Init()
    {
        ConfigManager.Instance.ConfigUpdatedReplay += LoadAdmobConfig;
        return Task.CompletedTask;
    }

    /// <summary>The wait after <paramref name="retryCount"/> failed loads in a row: 2 to that power seconds, at most <see cref="MaxRetryWait"/>.</summary>
    public static TimeSpan RetryWait(int retryCount) =>
        TimeSpan.FromSeconds(Math.Min(Math.Pow(2, retryCount), MaxRetryWait.TotalSeconds));

    // The consent callbacks may come on any thread: they only log, read the consent state and start the network.
    private void RequestConsent()
    {
        ConsentInformation.Update(new ConsentRequestParameters(), updateError =>
        {
            if (updateError != null)
            {
                LogManager.Instance.LogError(LogTag, updateError.Message);
                return;
            }
            ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError != null)
                {
                    LogManager.Instance.LogError(LogTag, formError.Message);
                    return;
                }
                if (!ConsentInformation.CanRequestAds())
                    return;
                MobileAds.RaiseAdEventsOnMainThread = true;
                MobileAds.Initialize(_ => adInitializedTaskCompletionSource.TrySetResult());
            });
        });
    }

    /// <summary>Reads the "admob" section and applies it; a section that does not convert counts as none.</summary>
    public void LoadAdmobConfig()
    {
        AdmobConfig? config = null;
        try
        {
            config = ConfigManager.Instance.GetConfigSection<AdmobConfig>(SectionName);
        }
        catch (Exception e)
        {
            LogManager.Instance.LogError(LogTag, "Admob Config unreadable: " + e.Message);
        }
        LoadAdmobConfig(config);
    }

    /// <summary>Adds the section's new units and loads them; known ids take the new setting; units no longer listed stay.</summary>
    public void LoadAdmobConfig(AdmobConfig? admobConfig)
    {
        LogManager.Instance.Log(LogTag, "LoadAdmobConfig " + WireJson.Serialize(admobConfig));
        if (admobConfig?.AdmobAdUnitSettings == null)
        {
            LogManager.Instance.Log(LogTag, "No Admob Config");
            return;
        }
        lock (this)
        {
            foreach (var (setting, index) in admobConfig.AdmobAdUnitSettings.WithIndex())
            {
                if (setting == null)
                    continue;
                if (AppInfo.IsEditor)
                {
                    var testId = "test_" + index.ToString(CultureInfo.InvariantCulture);
                    LogManager.Instance.Log(LogTag, "Editor Mode, Change AdUnitId " + setting.AdUnitId + " to " + testId);
                    setting.AdUnitId = testId;
                }
                var unit = admobAds.Find(a => a.AdmobAdUnitSetting.AdUnitId == setting.AdUnitId);
                if (unit != null)
                {
                    var heldBefore = unit.AdOfSettingType;
                    unit.AdmobAdUnitSetting = setting;
                    // A held ad of the old type is not offered any more; a new load replaces it, unless it is on
                    // screen now: its close starts the unit's next load.
                    if (heldBefore != null && unit.AdOfSettingType == null && !unit.IsOnScreen)
                        PostLoad(unit);
                    continue;
                }
                unit = new AdmobAd(setting);
                admobAds.Add(unit);
                PostLoad(unit);
            }
        }
    }

    private void PostLoad(AdmobAd unit) => MainThreadDispatcher.Instance.Enqueue(() => LoadAd(unit).Begin());

    /// <summary>Requests a new ad for the unit once the network has started; completes when the request is made.</summary>
    public async Task LoadAd(AdmobAd admobAd)
    {
        LogManager.Instance.Log(LogTag, "Load admobAd " + admobAd.AdmobAdUnitSetting.AdType + " " + admobAd.AdmobAdUnitSetting.AdUnitId);
        await adInitializedTaskCompletionSource.Task;
        // Held from here until the load's answer (or at once given back when no load is requested).
        await loadSlots.WaitAsync();
        var requested = false;
        try
        {
            EventManager.Instance.LogEvent("AdmobLoad", LoadParameters(admobAd)).Begin();
            var setting = admobAd.AdmobAdUnitSetting;
            if (setting.AdType is not (AdType.Interstitial or AdType.Rewarded))
            {
                LogManager.Instance.Log(LogTag, "Not supported AdType");
                return;
            }
            // Whatever its type, the ad held so far is released before the new one is asked for.
            admobAd.Ad?.Destroy();
            admobAd.Ad = null;
            LogManager.Instance.Log(LogTag, admobAd.Name + " Load Ad");
            if (setting.AdType == AdType.Interstitial)
                InterstitialAd.Load(setting.AdUnitId!, new AdRequest(), (ad, error) => OnLoadAnswered(admobAd, ad, error));
            else
                RewardedAd.Load(setting.AdUnitId!, new AdRequest(), (ad, error) => OnLoadAnswered(admobAd, ad, error));
            requested = true;
        }
        finally
        {
            if (!requested) loadSlots.Release();
        }
    }

    private void OnLoadAnswered(AdmobAd admobAd, FullScreenAd? ad, LoadAdError? error)
    {
        loadSlots.Release();
        OnAdLoaded(admobAd, ad, error);
    }

    private static EventParameter[] LoadParameters(AdmobAd admobAd) =>
    [
        new("AdType", admobAd.AdmobAdUnitSetting.AdType.ToString()),
        new("AdUnitId", admobAd.AdmobAdUnitSetting.AdUnitId!),
        new("RetryCount", admobAd.RetryCount),
        new("Time", LocalTimeText()),
    ];

    private static string LocalTimeText() => Time.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.CurrentCulture);

    private void OnAdLoaded(AdmobAd admobAd, FullScreenAd? ad, LoadAdError? error)
    {
        if (error == null && ad != null)
        {
            LogManager.Instance.Log(LogTag, admobAd.Name + " Loaded");
            EventManager.Instance.LogEvent("AdmobLoadLoaded", LoadParameters(admobAd)).Begin();
            ad.OnAdPaid += value => OnAdPaid(admobAd, value);
            ad.OnAdFullScreenContentOpened += () => OnAdOpened(admobAd);
            ad.OnAdFullScreenContentClosed += () => OnAdFullScreenClosed(admobAd);
            ad.OnAdFullScreenContentFailed += showError => OnAdFullScreenFailed(admobAd, showError);
            admobAd.RetryCount = 0;
            admobAd.Ad = ad;
            // Requested before a new configuration changed the unit's type: replaced by a load of the new type.
            if (admobAd.AdOfSettingType == null)
                PostLoad(admobAd);
            return;
        }
        var text = error?.ToString();
        LogManager.Instance.LogError(LogTag, admobAd.Name + " Load Error : " + text);
        EventManager.Instance.LogEvent("AdmobLoadError",
        [
            new("AdType", admobAd.AdmobAdUnitSetting.AdType.ToString()),
            new("AdUnitId", admobAd.AdmobAdUnitSetting.AdUnitId!),
            new("RetryCount", admobAd.RetryCount),
            new("Error", text!),
            new("Time", LocalTimeText()),
        ]).Begin();
        admobAd.RetryCount++;
        RetryLater(admobAd).Begin();
    }

    private async Task RetryLater(AdmobAd admobAd)
    {
        await Task.Delay(RetryWait(admobAd.RetryCount), Time.Provider);
        PostLoad(admobAd);
    }

    private void OnAdPaid(AdmobAd admobAd, AdValue adValue)
    {
        var value = adValue.Value / 1_000_000.0;
        var precision = Enum.TryParse<AdValuePrecisionType>(adValue.Precision.ToString(), ignoreCase: false, out var named)
            ? named
            : (AdValuePrecisionType)(int)adValue.Precision;
        LogManager.Instance.Log(LogTag, admobAd.Name + " Ad Paid " + precision + " " + adValue.CurrencyCode + value.ToString(CultureInfo.CurrentCulture));
        AdPaid?.Invoke(admobAd.AdmobAdUnitSetting.AdType, precision, adValue.CurrencyCode, value);
    }
}
