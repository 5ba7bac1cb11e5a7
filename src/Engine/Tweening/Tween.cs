namespace Quenzel.Engine;

/// <summary>
/// Something the tween engine plays over time: a value tween or a sequence. It waits for its delay, takes its
/// start values when it first runs, plays one or more passes and then completes. Main thread only.
/// </summary>
public abstract class Tween
{
    /// <summary>Slack for frame steps summed in floating point.</summary>
    internal const double Epsilon = 1e-5;

    private enum State
    {
        Waiting,
        Running,
        Completed,
        Killed,
    }

    private State state;
    private double delayElapsed;
    private double passTime;
    private int passIndex;
    private Action? onComplete;
    private object? target;

    /// <summary>The sequence that plays this tween, if any; it then drives the tween's time.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>True once the start values are taken.</summary>
    internal bool Started { get; private set; }

    /// <summary>True once the engine has given this tween any time.</summary>
    internal bool HasRun => state != State.Waiting || delayElapsed > 0;

    /// <summary>Seconds of one pass (one loop).</summary>
    internal abstract double Length { get; }

    /// <summary>Seconds from the start of its slot to the end of its last loop, for a tween inside a sequence.</summary>
    internal double TotalLength => Delay + Length * Math.Max(1, Loops);

    public float Duration => (float)Length;
    public float Delay { get; private set; }

    /// <summary>How many passes play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = Tweens.DefaultLoopType;
    public bool IsUnscaled { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>The object whose tweens <see cref="Tweens.Kill"/> finds this one under.</summary>
    public object? Target => target;

    /// <summary>An extra owner: the tween dies with it.</summary>
    public EngineObject? Link { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => state is State.Waiting or State.Running;

    public bool IsComplete => state == State.Completed;

    /// <summary>Active and not paused (nor inside a paused sequence).</summary>
    public bool IsPlaying => IsActive && !IsPaused && (Parent is null || Parent.IsPlaying);

    /// <summary>Stops the tween. Without <paramref name="complete"/> it stays where it is and calls nothing; with it, it
    /// jumps to its end value and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete)
        {
            Die();
            return;
        }
        if (Parent is not null)
        {
            EnsureStarted();
            Render(Length, IsBackward(Loops - 1));
            Complete();
            return;
        }
        if (state == State.Waiting) Begin();
        Render(Length, IsBackward(passIndex));
        if (!IsActive) return;
        if (Loops > 0 && passIndex < Loops - 1)
        {
            passIndex = Loops - 1;
            OnPassStart(passIndex);
            Render(Length, IsBackward(passIndex));
            if (!IsActive) return;
        }
        Complete();
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    internal void ApplyDelay(float seconds)
    {
        EnsureTimingEditable();
        Delay = Sanitize(seconds);
    }

    internal void ApplyLoops(int count, LoopType type)
    {
        EnsureTimingEditable();
        if (count < 0 && Parent is not null) throw new ArgumentException("A tween inside a sequence cannot loop forever.", nameof(count));
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
    }

    internal void ApplyUnscaled(bool unscaled) => IsUnscaled = unscaled;

    internal void ApplyOnComplete(Action? action) => onComplete = action;

    internal void ApplyLink(EngineObject? owner) => Link = owner;

    internal void ApplyTarget(object? newTarget)
    {
        if (ReferenceEquals(target, newTarget)) return;
        if (IsActive) TweenEngine.Unindex(this, target);
        target = newTarget;
        if (IsActive) TweenEngine.Index(this, target);
    }

    /// <summary>Takes the start values (a sequence lays out its items).</summary>
    protected abstract void OnStart();

    /// <summary>Shows the state at a time within one pass; <paramref name="backward"/> for the return passes of a yoyo.</summary>
    protected abstract void Render(double time, bool backward);

    /// <summary>Called as each further pass begins.</summary>
    protected virtual void OnPassStart(int pass)
    {
    }

    /// <summary>Called once when the tween completes or dies.</summary>
    protected virtual void OnFinished(bool completed)
    {
    }

    /// <summary>False once an owner (the tweened object, the target or the link) is destroyed.</summary>
    internal virtual bool OwnersAlive() => IsAlive(target) && (Link is null || Link.Exists());

    internal static bool IsAlive(object? owner) => owner is not EngineObject obj || obj.Exists();

    /// <summary>Gives a tween outside a sequence its share of a frame.</summary>
    internal void Advance(double dt)
    {
        if (state == State.Waiting)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay - Epsilon) return;
            dt = Math.Max(0, delayElapsed - Delay);
            Begin();
        }
        var length = Length;
        if (length <= Epsilon)
        {
            // A zero-length tween plays its last pass at once; an endless one plays one pass per update.
            if (Loops > 0) passIndex = Loops - 1;
            Render(length, IsBackward(passIndex));
            if (IsActive) NextPass();
            return;
        }
        while (true)
        {
            passTime += dt;
            if (passTime < length - Epsilon)
            {
                Render(passTime, IsBackward(passIndex));
                return;
            }
            dt = Math.Max(0, passTime - length);
            Render(length, IsBackward(passIndex));
            if (!IsActive || !NextPass()) return;
        }
    }

    /// <summary>Shows a tween inside a sequence at a time measured from the start of its slot.</summary>
    internal void Seek(double local)
    {
        if (local < Delay - Epsilon)
        {
            if (Started) Render(0, false);
            return;
        }
        EnsureStarted();
        var length = Length;
        var t = local - Delay;
        var lastPass = Math.Max(1, Loops) - 1;
        if (length <= Epsilon)
        {
            Render(length, IsBackward(lastPass));
            return;
        }
        var pass = (int)Math.Min(lastPass, Math.Floor((t + Epsilon) / length));
        Render(Math.Clamp(t - pass * length, 0, length), IsBackward(pass));
    }

    /// <summary>A sequence has played this tween to the end of its slot.</summary>
    internal void NotifyPassedEnd() => Invoke(onComplete);

    /// <summary>Ends the tween quietly: no end value, no callbacks.</summary>
    internal void Die() => Finish(State.Killed);

    /// <summary>Marks a tween whose sequence completed; its own completion already ran as the sequence passed it.</summary>
    internal void Retire() => Finish(State.Completed);

    internal static void Invoke(Action? action)
    {
        if (action is null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.Error("A tween callback failed: " + e);
        }
    }

    internal static float Sanitize(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;

    private bool IsBackward(int pass) => LoopType == LoopType.Yoyo && (pass & 1) == 1;

    private void Begin()
    {
        passIndex = 0;
        passTime = 0;
        EnsureStarted();
    }

    private void EnsureStarted()
    {
        state = State.Running;
        if (Started) return;
        Started = true;
        OnStart();
    }

    private bool NextPass()
    {
        passIndex++;
        if (Loops >= 0 && passIndex >= Loops)
        {
            Complete();
            return false;
        }
        passTime = 0;
        OnPassStart(passIndex);
        return IsActive;
    }

    private void Complete()
    {
        if (Finish(State.Completed)) Invoke(onComplete);
    }

    private bool Finish(State end)
    {
        if (!IsActive) return false;
        state = end;
        OnFinished(completed: end == State.Completed);
        TweenEngine.Unindex(this, target);
        return true;
    }

    private void EnsureTimingEditable()
    {
        if (Parent is { HasRun: true })
            throw new InvalidOperationException("The timing of a tween cannot change once its sequence runs.");
    }
}
