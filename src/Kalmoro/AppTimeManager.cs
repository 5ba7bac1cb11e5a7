using System.Globalization;
using Quenzel.Engine;

namespace Kalmoro;

/// <summary>
/// Counts the seconds spent in the foreground, over all starts and in this process, and remembers when the
/// application first ran on the device.
/// </summary>
public class AppTimeManager
{
    public const string LogTag = "AppTimeManager";
    public const string TotalUseTimeSecKey = "TotalUseTimeSec";
    public const string FirstRunTimeKey = "FirstRunTime";
    public const int SaveEverySeconds = 30;
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(1000);

    private static AppTimeManager? instance;

    private CancellationTokenSource? gameTimeCts;
    private bool totalAtLimitLogged;

    static AppTimeManager() => StaticReset.Register(() => instance = null);

    public static AppTimeManager Instance => instance ??= new AppTimeManager();

    public int TotalUseTimeSec { get; private set; }

    public int SessionUseTimeSec { get; private set; }

    /// <summary>When the application first ran here; <see cref="DateTime.MinValue"/> when the stored text could not be read.</summary>
    public DateTime FirstRunTime { get; private set; }

    public bool IsFirstRun { get; private set; }

    /// <summary>Raised every counted second with the new total.</summary>
    public event Action<int>? TotalUseTimeSecChanged;

    /// <summary>Raised every counted second with the new count of this process.</summary>
    public event Action<int>? SessionUseTimeSecChanged;

    private static ILocalStorage Storage => KalmoroSdk.Instance.LocalStorage;

    public Task Init()
    {
        TotalUseTimeSec = Storage.GetInt(TotalUseTimeSecKey);
        IsFirstRun = !Storage.HasKey(FirstRunTimeKey);
        if (IsFirstRun)
        {
            FirstRunTime = Time.Now;
            Storage.SetString(FirstRunTimeKey, FirstRunTime.ToString(CultureInfo.CurrentCulture));
        }
        else
        {
            FirstRunTime = ReadFirstRunTime(Storage.GetString(FirstRunTimeKey));
        }
        LogManager.Instance.Log(LogTag, "FirstRunTime: " + FirstRunTime.ToString(CultureInfo.CurrentCulture));

        var sdk = KalmoroSdk.Instance;
        sdk.OnApplicationPause += OnPause;
        sdk.OnApplicationQuit += OnQuit;
        sdk.OnApplicationFocus += OnFocus;
        if (!sdk.IsApplicationPaused)
            TaskExtensions.Begin(StartCountGameTime());
        return Task.CompletedTask;
    }

    // The text was written in the culture of its day; after a change of language or region it is read in the
    // invariant culture or the round-trip form. When nothing fits it stays stored as it is.
    private static DateTime ReadFirstRunTime(string text)
    {
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time)
            || DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time))
            return time;
        LogManager.Instance.LogError(LogTag, "FirstRunTime unreadable: " + text);
        return DateTime.MinValue;
    }

    public void Save() => Storage.SetInt(TotalUseTimeSecKey, TotalUseTimeSec);

    /// <summary>The count loop: one second at once, then one per second, until a pause or quit cancels it.</summary>
    public async Task StartCountGameTime()
    {
        if (gameTimeCts is { IsCancellationRequested: false })
            return;
        var cts = new CancellationTokenSource();
        gameTimeCts = cts;
        while (!cts.IsCancellationRequested)
        {
            CountTotalSecond();
            SessionUseTimeSec++;
            TotalUseTimeSecChanged?.Invoke(TotalUseTimeSec);
            SessionUseTimeSecChanged?.Invoke(SessionUseTimeSec);
            if (SessionUseTimeSec % SaveEverySeconds == 0)
                Save();
            await Task.Delay(Tick, Time.Provider, cts.Token);
        }
    }

    // A total near the top of the int range (a damaged or hand-edited save) stops there instead of wrapping to a
    // negative count that the backend refuses.
    private void CountTotalSecond()
    {
        if (TotalUseTimeSec < int.MaxValue)
        {
            TotalUseTimeSec++;
            return;
        }
        if (totalAtLimitLogged) return;
        totalAtLimitLogged = true;
        EngineLog.Warning("[" + LogTag + "] - Preferences: \"" + TotalUseTimeSecKey + "\" is at the largest count there is; it stops there.");
    }

    private void OnPause() => Stop("OnApplicationPause");

    private void OnQuit() => Stop("OnApplicationQuit");

    private void Stop(string logLine)
    {
        gameTimeCts?.Cancel();
        Save();
        LogManager.Instance.Log(LogTag, logLine);
    }

    private void OnFocus()
    {
        TaskExtensions.Begin(StartCountGameTime());
        LogManager.Instance.Log(LogTag, "OnApplicationFocus");
    }
}
