namespace Quenzel.Engine;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline and played as one tween. Items are placed when the
/// sequence first runs, so a tween's delay and loops count wherever they were set before. Callbacks fire on
/// forward passes only; a yoyo's return pass plays the tweens backward.
/// </summary>
public sealed class Sequence : Tween
{
    private enum Placement
    {
        Append,
        Join,
        Insert,
        Interval,
    }

    private sealed class Item(Placement placement, Tween? tween, Action? callback, double seconds)
    {
        public readonly Placement Placement = placement;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;

        /// <summary>The insert time, or an interval's length.</summary>
        public readonly double Seconds = seconds;

        public double Start;
        public double End;
        public bool Done;
    }

    private readonly List<Item> items = [];
    private double length;

    internal Sequence()
    {
    }

    internal override double Length => length;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(new Item(Placement.Append, Adopt(tween), null, 0));

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds) => Add(new Item(Placement.Interval, null, null, Sanitize(seconds)));

    /// <summary>Adds a call at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new Item(Placement.Append, null, callback, 0));
    }

    /// <summary>Adds a tween that starts together with the item added before it.</summary>
    public Sequence Join(Tween tween) => Add(new Item(Placement.Join, Adopt(tween), null, 0));

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(new Item(Placement.Insert, Adopt(tween), null, Sanitize(atSeconds)));

    /// <summary>Adds a call at a time of the timeline.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Add(new Item(Placement.Insert, null, callback, Sanitize(atSeconds)));
    }

    private Tween Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween is Sequence) throw new ArgumentException("A sequence cannot hold another sequence.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (!tween.IsActive || tween.HasRun) throw new ArgumentException("Only a tween that has not run yet can join a sequence.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween inside a sequence cannot loop forever.", nameof(tween));
        tween.Parent = this;
        return tween;
    }

    private Sequence Add(Item item)
    {
        EnsureOpen();
        items.Add(item);
        Layout();
        return this;
    }

    private void EnsureOpen()
    {
        if (HasRun || !IsActive) throw new InvalidOperationException("A sequence cannot change once it has run.");
    }

    private void Layout()
    {
        double end = 0, lastStart = 0;
        foreach (var item in items)
        {
            var span = item.Tween?.TotalLength ?? 0;
            switch (item.Placement)
            {
                case Placement.Interval:
                    item.Start = end;
                    item.End = end += item.Seconds;
                    continue;
                case Placement.Append:
                    item.Start = end;
                    break;
                case Placement.Join:
                    item.Start = lastStart;
                    break;
                default:
                    item.Start = item.Seconds;
                    break;
            }
            lastStart = item.Start;
            item.End = item.Start + span;
            end = Math.Max(end, item.End);
        }
        length = end;
    }

    protected override void OnStart()
    {
        Layout();
        foreach (var item in items) item.Done = false;
    }

    protected override void OnPassStart(int pass)
    {
        foreach (var item in items) item.Done = false;
        if (LoopType != LoopType.Restart) return;
        // Back to the first pass's start: later items first, so the earliest start value of a shared property wins.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var tween = items[i].Tween;
            if (tween is { IsActive: true, Started: true }) tween.Seek(0);
        }
    }

    protected override void Render(double time, bool backward)
    {
        if (backward) RenderBackward(length - time);
        else RenderForward(time);
    }

    private void RenderForward(double time)
    {
        for (var i = 0; i < items.Count && IsActive; i++)
        {
            var item = items[i];
            if (item.Done || item.Start > time + Epsilon) continue;
            if (item.Callback is not null)
            {
                item.Done = true;
                Invoke(item.Callback);
                continue;
            }
            var tween = item.Tween;
            if (tween is not { IsActive: true })
            {
                item.Done = true;
                continue;
            }
            var local = time - item.Start;
            var span = item.End - item.Start;
            if (local < span - Epsilon)
            {
                tween.Seek(local);
                continue;
            }
            tween.Seek(span);
            item.Done = true;
            tween.NotifyPassedEnd();
        }
    }

    private void RenderBackward(double time)
    {
        for (var i = items.Count - 1; i >= 0 && IsActive; i--)
        {
            var item = items[i];
            var tween = item.Tween;
            if (item.Done || tween is null || item.End < time - Epsilon) continue;
            if (!tween.IsActive)
            {
                item.Done = true;
                continue;
            }
            var local = time - item.Start;
            if (local > Epsilon)
            {
                tween.Seek(local);
                continue;
            }
            tween.Seek(0);
            item.Done = true;
        }
    }

    internal override bool OwnersAlive()
    {
        if (!base.OwnersAlive()) return false;
        foreach (var item in items)
            if (item.Tween is { IsActive: true } tween && !tween.OwnersAlive()) return false;
        return true;
    }

    protected override void OnFinished(bool completed)
    {
        foreach (var item in items)
        {
            if (item.Tween is not { } tween) continue;
            if (completed) tween.Retire();
            else tween.Die();
        }
    }
}
