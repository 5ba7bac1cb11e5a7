namespace Quenzel.Engine;

/// <summary>Fluent settings; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tweener
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the tween takes its start values and begins.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ApplyDelay(seconds);
        return tween;
    }

    /// <summary>How many times the tween plays (-1 forever) and how each further loop begins.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = Tweens.DefaultLoopType) where T : Tween
    {
        tween.ApplyLoops(count, type);
        return tween;
    }

    /// <summary>Called once when the tween completes (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.ApplyOnComplete(action);
        return tween;
    }

    /// <summary>Plays on real time, unaffected by the time scale.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.ApplyUnscaled(unscaled);
        return tween;
    }

    /// <summary>The object the tween is filed under for <see cref="Tweens.Kill"/>; an engine object also owns it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.ApplyTarget(target);
        return tween;
    }

    /// <summary>Ties the tween to an owner: it dies, uncompleted, when the owner is destroyed.</summary>
    public static T SetLink<T>(this T tween, EngineObject? owner) where T : Tween
    {
        tween.ApplyLink(owner);
        return tween;
    }
}
