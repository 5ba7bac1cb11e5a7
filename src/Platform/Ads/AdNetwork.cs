using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The desktop ad network behind <see cref="MobileAds"/>, <see cref="InterstitialAd"/> and <see cref="RewardedAd"/>:
/// a load fills after a short delay on the game clock unless a test scripts failures; a shown ad is drawn as a
/// full-window card; every call is written to "ad-events.log" in the data folder.
/// </summary>
public static class AdNetwork
{
    public const string LogFileName = "ad-events.log";
    public const string SampleCurrency = "USD";
    public const AdValue.PrecisionType SamplePrecision = AdValue.PrecisionType.Precise;

    /// <summary>The revenue each show reports, in micro-units of <see cref="SampleCurrency"/>.</summary>
    public const long InterstitialSampleMicros = 1_500;
    public const long RewardedSampleMicros = 12_000;

    public static readonly TimeSpan DefaultLoadDelay = TimeSpan.FromMilliseconds(500);
    public static readonly TimeSpan DefaultAdLifetime = TimeSpan.FromHours(1);
    public static readonly Reward SampleReward = new("reward", 1);

    private static readonly Lock Gate = new();
    private static readonly ServiceLogFile File = new(LogFileName);
    private static readonly Dictionary<string, int> failNext = new(StringComparer.Ordinal);
    private static readonly HashSet<string> neverFill = new(StringComparer.Ordinal);
    private static readonly HashSet<string> failShow = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> loads = new(StringComparer.Ordinal);
    private static AdScreen? screen;

    static AdNetwork() => StaticReset.Register(() =>
    {
        lock (Gate)
        {
            failNext.Clear();
            neverFill.Clear();
            failShow.Clear();
            loads.Clear();
        }
        LoadDelay = DefaultLoadDelay;
        AdLifetime = DefaultAdLifetime;
        screen = null;
        MainThreadRule.Reset();
    });

    public static ThreadCheck MainThreadRule { get; } = new("MobileAds");

    /// <summary>How long a load takes to fill, on the game clock.</summary>
    public static TimeSpan LoadDelay { get; set; } = DefaultLoadDelay;

    /// <summary>How long a loaded ad may still be shown.</summary>
    public static TimeSpan AdLifetime { get; set; } = DefaultAdLifetime;

    /// <summary>The card of the ad on screen, if any (tests press its close button).</summary>
    public static AdScreen? Screen => screen is { IsShowing: true } s ? s : null;

    public static bool IsShowing => Screen != null;

    /// <summary>The next <paramref name="count"/> loads of the unit fail with no fill.</summary>
    public static void FailNextLoads(string adUnitId, int count)
    {
        lock (Gate) failNext[adUnitId] = count;
    }

    /// <summary>Every load of the unit fails with no fill.</summary>
    public static void NeverFill(string adUnitId)
    {
        lock (Gate) neverFill.Add(adUnitId);
    }

    /// <summary>The next show of an ad of the unit fails.</summary>
    public static void FailNextShow(string adUnitId)
    {
        lock (Gate) failShow.Add(adUnitId);
    }

    /// <summary>How many loads of the unit were requested.</summary>
    public static int LoadCount(string adUnitId)
    {
        lock (Gate) return loads.GetValueOrDefault(adUnitId);
    }

    public static LoadAdError? NextLoadError(string adUnitId)
    {
        lock (Gate)
        {
            loads[adUnitId] = loads.GetValueOrDefault(adUnitId) + 1;
            if (!MobileAds.IsInitialized)
                return new LoadAdError(LoadAdError.NotStarted, "The ad network is not started.");
            if (neverFill.Contains(adUnitId))
                return new LoadAdError(LoadAdError.NoFill, "No fill.");
            if (failNext.TryGetValue(adUnitId, out var left) && left > 0)
            {
                failNext[adUnitId] = left - 1;
                return new LoadAdError(LoadAdError.NoFill, "No fill.");
            }
        }
        return null;
    }

    internal static void Load<T>(string adUnitId, AdRequest request, AdKind kind, Func<string, T> make,
        Action<T?, LoadAdError?> onLoaded) where T : FullScreenAd
    {
        MainThreadRule.Require("Load");
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        var error = string.IsNullOrEmpty(adUnitId)
            ? new LoadAdError(LoadAdError.InvalidRequest, "Invalid ad unit id.")
            : NextLoadError(adUnitId);
        Record("load", kind + " " + adUnitId);
        // Runs inside the timer's own callback, so a fake clock's advance delivers it before the next frame.
        Task.Delay(LoadDelay, Time.Provider).ContinueWith(_ =>
        {
            Record(error == null ? "loaded" : "load-failed", kind + " " + adUnitId + (error == null ? "" : " " + error.GetMessage()));
            MobileAds.Deliver(() =>
            {
                if (error == null)
                    onLoaded(make(adUnitId), null);
                else
                    onLoaded(null, error);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal static bool TakeShowFailure(string adUnitId)
    {
        lock (Gate) return failShow.Remove(adUnitId);
    }

    internal static AdValue SamplePaid(AdKind kind) => new()
    {
        Value = kind == AdKind.Rewarded ? RewardedSampleMicros : InterstitialSampleMicros,
        CurrencyCode = SampleCurrency,
        Precision = SamplePrecision,
    };

    internal static void Play(FullScreenAd ad)
    {
        if (screen is not { IsUsable: true })
            screen = AdScreen.Build();
        screen.Play(ad);
    }

    // Callbacks on worker threads may outlive the engine; with no engine there is no data folder to write to.
    internal static void Record(string kind, string text)
    {
        if (EngineRuntime.IsRunning)
            File.Append(kind, text);
    }
}
