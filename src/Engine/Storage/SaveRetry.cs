namespace Quenzel.Engine;

/// <summary>
/// When a failing save is tried again: after 1 s, then twice as long each time up to 30 s. Only the first
/// failure and the first success after it are logged.
/// </summary>
internal sealed class SaveRetry(string filePath, TimeProvider clock)
{
    private static readonly TimeSpan FirstPause = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(30);

    private TimeSpan pause = FirstPause;
    private long retryAt;

    public bool Failing { get; private set; }

    /// <summary>Whether an automatic save may run now: always while saves work, after the pause once one failed.</summary>
    public bool Due => !Failing || clock.GetTimestamp() >= retryAt;

    public void Failed(Exception e)
    {
        if (!Failing)
        {
            EngineLog.Error($"Preferences cannot be saved to {filePath}: {e.Message} The game keeps them and tries again.");
            Failing = true;
        }
        else
        {
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
        }
        retryAt = clock.GetTimestamp() + (long)(pause.TotalSeconds * clock.TimestampFrequency);
    }

    public void Succeeded()
    {
        if (!Failing) return;
        EngineLog.Log($"Preferences are saved to {filePath} again.");
        Failing = false;
        pause = FirstPause;
    }
}
