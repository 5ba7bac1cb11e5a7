namespace Quenzel.Desktop.Hosting;

/// <summary>
/// Holds frames to a target rate on the engine's clock (where vertical sync does not already) and measures each
/// frame's length. A frame that is early sleeps until its deadline; deadlines follow one another a period apart,
/// so a wake-up that comes late shortens the next wait instead of slowing the rate, and no frame spins.
/// </summary>
public sealed class FramePacer
{
    public const int DefaultFrameRate = 60;

    private readonly TimeProvider clock;
    private long last;
    private long deadline;
    private bool started;

    public FramePacer(TimeProvider clock)
    {
        this.clock = clock;
        last = clock.GetTimestamp();
    }

    /// <summary>The frame rate to hold: the game's target when it sets one, else 60.</summary>
    public static int EffectiveRate(int targetFrameRate) => targetFrameRate > 0 ? Math.Min(targetFrameRate, 1000) : DefaultFrameRate;

    /// <summary>
    /// Waits for this frame's deadline, one period at <paramref name="frameRate"/> after the last one; returns the
    /// seconds since the last call.
    /// </summary>
    public double Wait(int frameRate)
    {
        var period = (long)(clock.TimestampFrequency / (double)EffectiveRate(frameRate));
        var now = clock.GetTimestamp();
        // The first frame is due at once.
        deadline = started ? deadline + period : now;
        started = true;
        // After a stall of more than a frame the schedule starts again from now rather than racing to catch up.
        if (now - deadline > period) deadline = now;
        if (deadline > now)
        {
            Task.Delay(clock.GetElapsedTime(now, deadline), clock).Wait();
            now = clock.GetTimestamp();
        }
        var seconds = clock.GetElapsedTime(last, now).TotalSeconds;
        last = now;
        return seconds;
    }
}
