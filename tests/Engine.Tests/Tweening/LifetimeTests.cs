/*
 * Checks how long tweens live compared with the nodes, widgets and hosts they depend on. The tests
 * start tweens or delayed calls, destroy an owner or make a callback throw, then run the host on
 * and check that the affected tween has stopped while the others finish. Destruction is followed
 * by stepped frames before anything is asserted.
 */
using System.Numerics;
using static Quenzel.Engine.Tests.Tweening.TweenTestKit;

namespace Quenzel.Engine.Tests.Tweening;

public sealed class LifetimeTests
{
    [Fact]
    public void Tweens_run_on_inactive_nodes()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        // Being inactive does not pause a tween; the node still reaches 10 on time.
        node.SetActive(false);
        node.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f);
        host.Seconds(0.5);
        Assert.Equal(10f, node.X());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_node_or_widget_stops_its_tweens_without_completing_them(bool onWidget)
    {
        using var host = new HeadlessHost();
        var parent = new Node("parent");
        // Only the parent is destroyed below, so the tween has to stop because its node goes down
        // with an ancestor.
        var node = new Node("child", parent);
        var label = node.AddComponent<Label>();
        var completed = false;
        Tween tween = onWidget ? label.TweenAlpha(0f, 1f) : node.TweenLocalPosition(new Vector3(100, 0, 0), 1f);
        tween.OnComplete(() => completed = true);
        host.Seconds(0.25);

        EngineObject.Destroy(parent);
        host.Step();
        // Read after the destroying frame and compared a second later. The values are wherever the
        // tween had got to, so the test needs no exact number for them.
        var position = node.LocalPosition;
        var alpha = label.Color.A;
        host.Seconds(1);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(position, node.LocalPosition);
        Assert.Equal(alpha, label.Color.A);
        // The stopped tween must also leave the engine's count and not linger there as inactive.
        Assert.Equal(0, TweenEngine.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_call_whose_owner_is_destroyed_is_dropped(bool byLink)
    {
        using var host = new HeadlessHost();
        var owner = new Node("owner");
        var calls = 0;
        var call = Tweens.DelayedCall(0.5f, () => calls++);
        // A call can be tied to an owner by link or by target, and both must drop it when the
        // owner is destroyed.
        if (byLink) call.SetLink(owner);
        else call.SetTarget(owner);
        // Adds 10 where the dropped call adds 1, so a total of 10 proves that this one ran once
        // and the other did not; both together would give 11.
        var kept = Tweens.DelayedCall(0.5f, () => calls += 10).SetLink(new Node("alive"));

        EngineObject.Destroy(owner);
        host.Seconds(1);
        Assert.Equal(10, calls);
        Assert.False(call.IsActive);
        Assert.True(kept.IsComplete);
    }

    [Fact]
    public void A_sequence_dies_with_the_node_of_any_of_its_tweens()
    {
        using var host = new HeadlessHost();
        var finger = new Node("finger");
        var called = false;
        // The sequence is never linked to the node itself. It loops without end, so only the
        // destruction of the node its inner tween moves can stop it.
        var seq = Tweens.Sequence()
            .Append(finger.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f))
            .AppendCallback(() => called = true)
            .SetLoops(-1);
        // One frame runs first, so the sequence is already playing when the node is destroyed.
        host.Step();
        EngineObject.Destroy(finger);
        host.Seconds(1);
        Assert.False(seq.IsActive);
        Assert.False(called);
    }

    [Fact]
    public void A_failing_callback_or_setter_is_logged_and_spares_the_other_tweens()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        // The setter throws as soon as the tween writes a value, and that ends this tween. The
        // delayed call below fails separately, after 0.1 seconds, so both kinds of failure occur
        // while the good tween is running.
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        Tweens.DelayedCall(0.1f, () => throw new InvalidOperationException("callback broke"));
        var good = node.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f);

        host.Seconds(0.5);
        Assert.False(bad.IsActive);
        Assert.True(good.IsComplete);
        Assert.Equal(10f, node.X());
        // The exceptions never reach the test; they have to be found as error entries in the
        // host's log.
        var errors = host.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Contains(errors, e => e.Contains("setter broke"));
        Assert.Contains(errors, e => e.Contains("callback broke"));
    }

    [Fact]
    public void A_new_host_starts_without_the_tweens_of_the_last_one()
    {
        Tween leftover;
        // The block disposes the first host before the second is made. The tween lasts 10 seconds
        // and gets one frame, so it cannot have ended by itself.
        using (var host = new HeadlessHost())
        {
            leftover = new Node("n").TweenScale(2f, 10f);
            host.Step();
        }
        Assert.False(leftover.IsActive);
        using var next = new HeadlessHost();
        Assert.Equal(0, TweenEngine.ActiveCount);
    }
}
