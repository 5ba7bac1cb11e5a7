using System.Numerics;

namespace Quenzel.Engine;

/// <summary>A tween of one value from its start (taken when the tween first runs) to an end value, with an ease.</summary>
public abstract class Tweener : Tween
{
    private readonly double length;

    protected Tweener(float seconds) => length = Sanitize(seconds);

    public Ease Ease { get; internal set; } = Tweens.DefaultEase;

    internal sealed override double Length => length;

    /// <summary>The object whose value the tween writes; the tween dies with it.</summary>
    protected abstract object? Subject { get; }

    /// <summary>Reads the start value.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value at an eased progress: 0 is the start, 1 the end.</summary>
    protected abstract void Write(float progress);

    protected sealed override void OnStart() => CaptureStart();

    protected sealed override void Render(double time, bool backward)
    {
        var p = length <= Epsilon ? 1f : (float)Math.Clamp(time / length, 0, 1);
        if (backward) p = 1f - p;
        Write(Easing.Evaluate(Ease, p));
    }

    internal sealed override bool OwnersAlive() => IsAlive(Subject) && base.OwnersAlive();

    /// <summary>Interpolates, giving exactly <paramref name="to"/> at the end.</summary>
    protected static float Lerp(float from, float to, float p) => p == 1f ? to : from + (to - from) * p;

    protected static Vector3 Lerp(Vector3 from, Vector3 to, float p) => p == 1f ? to : from + (to - from) * p;
}
