namespace Quenzel.Engine;

/// <summary>Runs every live tween once a frame and finds the tweens of a target.</summary>
internal static class TweenEngine
{
    private static readonly List<Tween> Active = new(64);
    private static readonly Dictionary<object, List<Tween>> ByTarget = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<List<Tween>> FreeLists = new();
    private static readonly Stack<List<Tween>> KillBatches = new();

    static TweenEngine() => StaticReset.Register(Reset);

    /// <summary>Tweens that the engine plays directly (not those inside a sequence).</summary>
    internal static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in Active)
                if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal static T Add<T>(T tween) where T : Tween
    {
        MainThreadRule.Check("Tweens");
        Active.Add(tween);
        Index(tween, tween.Target);
        return tween;
    }

    /// <summary>Advances the tweens that were alive when the update began; those started meanwhile wait for the next one.</summary>
    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = Active[i];
            if (!tween.IsActive || tween.Parent is not null) continue;
            try
            {
                if (!tween.OwnersAlive()) tween.Die();
                else if (!tween.IsPaused) tween.Advance(tween.IsUnscaled ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                EngineLog.Error("A tween failed and was stopped: " + e);
                tween.Die();
            }
        }
        Compact();
    }

    internal static int Kill(object target, bool complete)
    {
        if (!ByTarget.TryGetValue(target, out var list)) return 0;
        // Killing changes the list, and completion callbacks may start (or kill) tweens of the same target.
        var batch = KillBatches.Count > 0 ? KillBatches.Pop() : new List<Tween>(8);
        batch.AddRange(list);
        var killed = 0;
        foreach (var tween in batch)
        {
            if (!tween.IsActive) continue;
            tween.Kill(complete);
            killed++;
        }
        batch.Clear();
        KillBatches.Push(batch);
        return killed;
    }

    internal static bool HasTweens(object target) => ByTarget.ContainsKey(target);

    internal static void Index(Tween tween, object? target)
    {
        if (target is null) return;
        if (!ByTarget.TryGetValue(target, out var list))
        {
            list = FreeLists.Count > 0 ? FreeLists.Pop() : new List<Tween>(4);
            ByTarget.Add(target, list);
        }
        list.Add(tween);
    }

    internal static void Unindex(Tween tween, object? target)
    {
        if (target is null || !ByTarget.TryGetValue(target, out var list)) return;
        list.Remove(tween);
        if (list.Count > 0) return;
        ByTarget.Remove(target);
        FreeLists.Push(list);
    }

    private static void Compact()
    {
        var kept = 0;
        for (var i = 0; i < Active.Count; i++)
        {
            var tween = Active[i];
            if (tween.IsActive && tween.Parent is null) Active[kept++] = tween;
        }
        Active.RemoveRange(kept, Active.Count - kept);
    }

    /// <summary>Drops every tween without calling anything (the engine stops).</summary>
    internal static void Reset()
    {
        foreach (var tween in Active.ToArray()) tween.Die();
        Active.Clear();
        ByTarget.Clear();
        FreeLists.Clear();
        KillBatches.Clear();
    }
}
