/*
 * Checks the ways to end a tween early: on the tween itself or through its target, quietly or with
 * completion. Each test starts tweens on a host, runs some time, kills, and often runs on to prove
 * that nothing moves or fires afterwards. Tweens.Kill returns how many tweens it ended, which the
 * tests use to show exactly which ones belong to a target.
 */
using System.Numerics;
using static Quenzel.Engine.Tests.Tweening.TweenTestKit;

namespace Quenzel.Engine.Tests.Tweening;

public sealed class KillTests
{
    [Theory]
    [InlineData(false, 50f, 0)]
    [InlineData(true, 100f, 1)]
    public void Kill_stops_quietly_or_jumps_to_the_end_and_completes(bool complete, float expected, int completions)
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var calls = 0;
        var tween = node.TweenLocalPosition(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => calls++);
        // Half of a linear one-second move from 0 to 100 puts the node at 50, the value a quiet
        // kill must leave.
        host.Seconds(0.5);

        tween.Kill(complete);
        Assert.Equal(expected, node.X());
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
        // A full second more would carry a surviving tween to 100 and fire its callback.
        host.Seconds(1);
        Assert.Equal(expected, node.X());
        Assert.Equal(completions, calls);

        // Killing a finished tween again changes nothing, even with completion, so the callback
        // count stays as it was.
        tween.Kill(complete: true);
        Assert.Equal(completions, calls);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_takes_the_start_value_then_the_end()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        // The start value is not read while the delay runs. The move to 40 below therefore becomes
        // the start, and the passes go from 40 to 100 and back to 40; a start read at creation
        // would give 0.
        var yoyo = node.TweenLocalPosition(new Vector3(100, 0, 0), 1f).SetDelay(5).SetLoops(2, LoopType.Yoyo);
        node.LocalPosition = new Vector3(40, 0, 0);
        yoyo.Kill(complete: true);
        Assert.Equal(40f, node.X()); // two yoyo passes end where they began

        // An endless tween has no last pass to jump to, so completing it lands on the end value, 3
        // on each axis.
        var endless = node.TweenScale(3f, 1f).SetLoops(-1);
        host.Seconds(0.3);
        endless.Kill(complete: true);
        Assert.Equal(new Vector3(3), node.LocalScale);
        Assert.True(endless.IsComplete);
    }

    public static TheoryData<string> TargetKinds() => ["node", "label", "image", "group", "custom"];

    [Theory]
    [MemberData(nameof(TargetKinds))]
    public void Killing_by_target_stops_only_that_targets_tweens_without_callbacks(string kind)
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var volume = 0f;
        var owner = new object();
        var fired = new List<string>();
        // The casts in the first arm give the tuple its type, Tween and object, to which the other
        // arms convert. For widgets the target is the component, not its node, and only the custom
        // tween has to name its owner with SetTarget.
        var (tween, target) = kind switch
        {
            "node" => ((Tween)node.TweenScale(2f, 1f), (object)node),
            "label" => (node.AddComponent<Label>().TweenAlpha(0f, 1f), node.GetComponent<Label>()!),
            "image" => (node.AddComponent<Image>().TweenAlpha(0f, 1f), node.GetComponent<Image>()!),
            "group" => (node.AddComponent<CanvasGroup>().TweenAlpha(0f, 1f), node.GetComponent<CanvasGroup>()!),
            _ => (Tweens.To(() => volume, v => volume = v, 1f, 1f).SetTarget(owner), owner),
        };
        tween.OnComplete(() => fired.Add("killed"));
        var other = new Node("other").TweenScale(2f, 1f).OnComplete(() => fired.Add("other"));
        // A delayed call given the same target counts as one of its tweens, which is why the kill
        // below returns 2.
        var second = Tweens.DelayedCall(0.5f, () => fired.Add("second")).SetTarget(target);
        host.Step();

        Assert.True(Tweens.IsTweening(target));
        Assert.Equal(2, Tweens.Kill(target));
        Assert.False(tween.IsActive);
        Assert.False(second.IsActive);
        Assert.False(Tweens.IsTweening(target));
        Assert.True(other.IsActive);
        host.Seconds(1);
        // One second is enough for all three to finish, so only the tween on the other node may
        // have reported.
        Assert.Equal(["other"], fired);
        Assert.Equal(0, Tweens.Kill(target));
    }

    [Fact]
    public void Killing_by_target_with_completion_finishes_each_tween_but_not_those_its_callbacks_start()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        Tweener? next = null;
        // The callback starts a new tween on the same node while the kill is still at work. That
        // tween must survive and must not be counted, so the kill returns 1 and the node stands at
        // 10 rather than 20.
        node.TweenLocalPosition(new Vector3(10, 0, 0), 1f)
            .OnComplete(() => next = node.TweenLocalPosition(new Vector3(20, 0, 0), 1f));

        Assert.Equal(1, Tweens.Kill(node, complete: true));
        Assert.Equal(10f, node.X());
        Assert.NotNull(next);
        Assert.True(next.IsActive);
        host.Seconds(1);
        Assert.Equal(20f, node.X());
    }

    [Fact]
    public void Set_target_moves_a_tween_to_another_owner()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var key = new object();
        var tween = node.TweenScale(2f, 1f).SetTarget(key);
        // SetTarget replaces the node as owner, so killing by node finds nothing and only the key
        // reaches the tween.
        Assert.Equal(0, Tweens.Kill(node));
        Assert.True(tween.IsActive);
        Assert.Equal(1, Tweens.Kill(key));
        Assert.False(tween.IsActive);
    }
}
