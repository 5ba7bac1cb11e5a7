namespace Quenzel.Engine;

/// <summary>Frame time, game time and the one clock every part of the program reads.</summary>
public static class Time
{
    /// <summary>The longest frame step the game sees, so a stall does not make everything jump.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private static TimeProvider provider = TimeProvider.System;

    static Time() => StaticReset.Register(() => provider = TimeProvider.System);

    /// <summary>The clock for every "now" and every delay.</summary>
    public static TimeProvider Provider
    {
        get => provider;
        set => provider = value ?? TimeProvider.System;
    }

    /// <summary>The device's local now.</summary>
    public static DateTime Now => provider.GetLocalNow().DateTime;

    public static DateTime UtcNow => provider.GetUtcNow().UtcDateTime;

    public static float DeltaTime => EngineRuntime.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => EngineRuntime.Current.Clock.UnscaledDeltaTime;

    /// <summary>Game seconds since start (scaled).</summary>
    public static double TimeSinceStart => EngineRuntime.Current.Clock.GameTime;

    /// <summary>Unscaled seconds since start.</summary>
    public static double RealTimeSinceStart => EngineRuntime.Current.Clock.RealTime;

    public static int FrameCount => EngineRuntime.Current.Clock.FrameCount;

    public static float TimeScale
    {
        get => EngineRuntime.Current.Clock.TimeScale;
        set => EngineRuntime.Current.Clock.TimeScale = Math.Max(0f, value);
    }

    /// <summary>The frame rate the program aims at; the window host follows it.</summary>
    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.Clock.TargetFrameRate;
        set
        {
            MainThreadRule.Check("Time.TargetFrameRate");
            EngineRuntime.Current.Clock.TargetFrameRate = value;
        }
    }
}

/// <summary>Per-engine frame counters.</summary>
public sealed class FrameClock
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int TargetFrameRate { get; set; } = -1;

    internal void Advance(double unscaledSeconds)
    {
        var dt = (float)Math.Clamp(unscaledSeconds, 0, Time.MaxDeltaTime);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        GameTime += DeltaTime;
        RealTime += dt;
        FrameCount++;
    }
}
