using System.Globalization;
using Quenzel.Engine;

// Energy and its recovery: below MAX_POWER one point comes back per POWER_RECOVER_TIME seconds of device-clock
// time since the stored period start, also while the game is closed.
public partial class PlayerData
{
    public const int MAX_POWER = 10;
    public const int POWER_RECOVER_TIME = 300;
    public const string PowerRecoverTimeKey = "power_recover_time";

    private static readonly TimeSpan LoopInterval = TimeSpan.FromMilliseconds(500);

    // The latest start whose period can end on a date that exists.
    private static readonly DateTime LatestReachableStart = DateTime.MaxValue.AddSeconds(-POWER_RECOVER_TIME);

    private CancellationTokenSource? powerRegenCancellationTokenSource;

    /// <summary>Starts the recovery loop when a period is stored, or starts a period when energy is short of one.</summary>
    public Task Init()
    {
        if (getPower() < MAX_POWER && !Prefs.HasKey(PowerRecoverTimeKey))
        {
            // Only a damaged save has energy below the cap and no period: recovery would never begin.
            DamagedPrefs.Warn(PowerRecoverTimeKey, "is missing while \"" + PowerKey + "\" is below " + MAX_POWER +
                                                   "; a recovery period starts now.");
            SetStartPowerRecoverTime(Time.Now);
            return Task.CompletedTask;
        }
        StartPowerRegen();
        return Task.CompletedTask;
    }

    public int getPower() => Prefs.GetInt(PowerKey, MAX_POWER);

    public void addPower(int value)
    {
        var a = Math.Max(0, DamagedPrefs.Add(PowerKey, getPower(), value));
        if (a >= MAX_POWER) SetStartPowerRecoverTime(null);
        else if (!Prefs.HasKey(PowerRecoverTimeKey)) SetStartPowerRecoverTime(Time.Now);
        Prefs.SetInt(PowerKey, a);
        RaiseDataChanged();
    }

    /// <summary>True when energy is at least value; otherwise opens the energy offer and answers false.</summary>
    public bool checkPower(int value)
    {
        var p = getPower();
        if (p < value) Singleton<PopUpManager>.Instance?.Open(ViewPowerGet.path);
        return p >= value;
    }

    /// <summary>Grants the whole recovery periods that have passed; true when at least one point was granted.</summary>
    public bool TryRegenPower()
    {
        var p = getPower();
        if (p >= MAX_POWER) return false;
        var start = GetStartPowerRecoverTime();
        if (start is null) return false;
        var now = Time.Now;
        if (start.Value > now)
        {
            RestartAfterClockWentBack(now);
            return false;
        }
        var n = Math.Floor((now - start.Value).TotalSeconds / POWER_RECOVER_TIME);
        var d = Math.Min(n, MAX_POWER - p);
        if (d < 1) return false;
        addPower((int)d);
        if (getPower() >= MAX_POWER) SetStartPowerRecoverTime(null);
        else SetStartPowerRecoverTime(start.Value.AddSeconds(d * POWER_RECOVER_TIME));
        return true;
    }

    /// <summary>The stored start of the running recovery period, or none.</summary>
    public DateTime? GetStartPowerRecoverTime()
    {
        if (!Prefs.HasKey(PowerRecoverTimeKey)) return null;
        var text = Prefs.GetString(PowerRecoverTimeKey);
        if (TryParseRecoverTime(text, out var start))
        {
            if (start <= LatestReachableStart) return start;
            // So far ahead that the period's end is past the last date there is: as far as the clock can tell,
            // it went back.
            DamagedPrefs.Warn(PowerRecoverTimeKey, "holds a start the clock cannot reach (\"" + text +
                                                   "\"); the recovery period starts again now.");
            return RestartAfterClockWentBack(Time.Now);
        }

        // A text written under another culture or damaged: begin a new period rather than fail.
        var now = Time.Now;
        EngineLog.Warning("PlayerData: \"" + PowerRecoverTimeKey + "\" holds an unreadable time \"" + text +
                          "\"; a new recovery period starts now.");
        Prefs.SetString(PowerRecoverTimeKey, FormatRecoverTime(now));
        return TruncateToSeconds(now);
    }

    // The clock went back (daylight saving, a new time zone, the date set back): the stored local start lies ahead,
    // so the period begins again now rather than waiting until the clock passes it.
    private DateTime RestartAfterClockWentBack(DateTime now)
    {
        SetStartPowerRecoverTime(now);
        return TruncateToSeconds(now);
    }

    /// <summary>When the next point is due, or none while no period runs.</summary>
    public DateTime? GetNextPowerRecoverTime() => GetStartPowerRecoverTime()?.AddSeconds(POWER_RECOVER_TIME);

    public void SetStartPowerRecoverTime(DateTime? time)
    {
        if (time is null)
        {
            powerRegenCancellationTokenSource?.Cancel();
            Prefs.DeleteKey(PowerRecoverTimeKey);
            return;
        }

        Prefs.SetString(PowerRecoverTimeKey, FormatRecoverTime(time.Value));
        StartPowerRegen();
        RaiseDataChanged();
    }

    /// <summary>(Re)starts the recovery loop when a period is stored.</summary>
    public void StartPowerRegen()
    {
        if (!Prefs.HasKey(PowerRecoverTimeKey)) return;
        powerRegenCancellationTokenSource?.Cancel();
        var source = new CancellationTokenSource();
        powerRegenCancellationTokenSource = source;
        Kalmoro.TaskExtensions.Begin(RegenLoop(source.Token));
    }

    /// <summary>Stops the running loop; the stored period stays.</summary>
    public void StopPowerRegen() => powerRegenCancellationTokenSource?.Cancel();

    // The first step is posted at once by the caller; every later pass resumes off the main thread (the waits do not
    // capture the caller's context), so the posting and the clock's waits line up exactly with the clock.
    private async Task RegenLoop(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (!TryPost(RegenStep)) return;
                await Task.Delay(LoopInterval, Time.Provider, token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    // The dispatcher goes away at quit, with this object; the loop then ends quietly instead of faulting. Only a
    // dispatcher missing while the player data lives (a scene started without the client library) is told.
    private bool TryPost(Action step)
    {
        try
        {
            MainThreadDispatcher.Instance.Enqueue(step);
            return true;
        }
        catch (InvalidOperationException)
        {
            if (this.Exists()) EngineLog.Warning("PlayerData: energy recovery stopped, no main-thread dispatcher exists.");
            return false;
        }
    }

    private void RegenStep()
    {
        if (!this.Exists()) return;
        TryRegenPower();
        RaiseDataChanged();
    }

    // General date and time of the current culture (short date, long time): whole seconds.
    private static string FormatRecoverTime(DateTime time) => time.ToString("G", CultureInfo.CurrentCulture);

    private static bool TryParseRecoverTime(string text, out DateTime time) =>
        DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time)
        || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time)
        || DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time);

    private static DateTime TruncateToSeconds(DateTime time) => new(time.Ticks - time.Ticks % TimeSpan.TicksPerSecond, time.Kind);
}
