namespace Quenzel.Desktop.Hosting;

/// <summary>
/// Holds frames to a target rate on the engine's clock (where vertical sync does not already) and measures each
/// frame's length.
/// </summary>
public sealed class FramePacer
{
    public const int DefaultFrameRate = 60;

    private static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(1.5);

    private readonly TimeProvider clock;
    private long last;

    public FramePacer(TimeProvider clock)
    {
        this.clock = clock;
        last = clock.GetTimestamp();
    }

    /// <summary>The frame rate to hold: the game's target when it sets one, else 60.</summary>
    public static int EffectiveRate(int targetFrameRate) => targetFrameRate > 0 ? Math.Min(targetFrameRate, 1000) : DefaultFrameRate;

    /// <summary>Waits until one frame at <paramref name="frameRate"/> has passed since the last call; returns the seconds since it.</summary>
    public double Wait(int frameRate)
    {
        var period = TimeSpan.FromSeconds(1.0 / EffectiveRate(frameRate));
        var remaining = period - clock.GetElapsedTime(last);
        if (remaining > SpinMargin) Task.Delay(remaining - SpinMargin, clock).Wait();
        while (clock.GetElapsedTime(last) < period) Thread.Yield();
        var now = clock.GetTimestamp();
        var seconds = clock.GetElapsedTime(last, now).TotalSeconds;
        last = now;
        return seconds;
    }
}
