namespace Quenzel.Engine;

/// <summary>Starts tweens that are not tied to a node or widget, and stops the tweens of a target.</summary>
public static class Tweens
{
    /// <summary>The ease of every tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>The loop type of every tween that loops without naming one.</summary>
    public const LoopType DefaultLoopType = LoopType.Restart;

    /// <summary>Tweens a value read through <paramref name="getter"/> (once, at the start) and written through <paramref name="setter"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return TweenEngine.Add(new ValueTween(getter, setter, to, seconds));
    }

    public static Sequence Sequence() => TweenEngine.Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>.</summary>
    public static Tween DelayedCall(float seconds, Action callback, bool unscaled = false) =>
        Sequence().AppendCallback(callback).SetDelay(seconds).SetUnscaled(unscaled);

    /// <summary>Kills every tween of a target (a node, a widget or the object given to SetTarget). Without
    /// <paramref name="complete"/> nothing is called; with it each tween jumps to its end and completes.</summary>
    /// <returns>How many tweens were killed.</returns>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenEngine.Kill(target, complete);
    }

    /// <summary>True while the target has a live tween.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenEngine.HasTweens(target);
    }
}
