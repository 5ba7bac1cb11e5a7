/*
 * Checks where a looping tween stands after a given time and when it completes. Nodes are moved
 * along X, mostly with linear easing so that the expected position follows directly from the
 * elapsed share of a pass. Restart begins each pass at the first start value, while Yoyo runs
 * every second pass backwards.
 */
using System.Numerics;
using static Quenzel.Engine.Tests.Tweening.TweenTestKit;

namespace Quenzel.Engine.Tests.Tweening;

public sealed class LoopTests
{
    /// <summary>
    /// After 1.25 seconds the second pass is a quarter done: Restart is at 25, while Yoyo is on its
    /// way back at 75. At 3.0 the last pass is over, and Restart must stay at 100 and not wrap to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.5, 50f)]
    [InlineData(LoopType.Restart, 1.25, 25f)]
    [InlineData(LoopType.Restart, 2.5, 50f)]
    [InlineData(LoopType.Restart, 3.0, 100f)]
    [InlineData(LoopType.Yoyo, 1.25, 75f)]
    [InlineData(LoopType.Yoyo, 2.0, 0f)]
    [InlineData(LoopType.Yoyo, 2.25, 25f)]
    [InlineData(LoopType.Yoyo, 3.0, 100f)]
    public void Three_loops_follow_their_loop_type(LoopType type, double seconds, float expected)
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        node.TweenLocalPosition(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(3, type);
        host.Seconds(seconds);
        Near(expected, node.X());
    }

    [Theory]
    [InlineData(LoopType.Restart, 100f)]
    [InlineData(LoopType.Yoyo, 0f)]
    public void Finite_loops_complete_once_after_the_last_pass(LoopType type, float end)
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var completions = 0;
        node.TweenLocalPosition(new Vector3(100, 0, 0), 0.5f).SetLoops(2, type).OnComplete(() => completions++);

        // The two passes take 1.0 second together, so at 0.9 the second is still running, and the
        // callback must not have fired at the end of the first.
        host.Seconds(0.9);
        Assert.Equal(0, completions);
        host.Seconds(0.1);
        Assert.Equal(end, node.X());
        Assert.Equal(1, completions);
        host.Seconds(1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Endless_loops_restart_from_the_first_start_value_and_never_complete()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(10);
        var tween = node.TweenLocalPosition(new Vector3(20, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1);
        var completed = false;
        tween.OnComplete(() => completed = true);

        // This is 20 whole passes and half of another, so the node is midway between 10 and 20.
        // Taking the start anew at each pass would begin at 20 and never return to 15.
        host.Seconds(10.25);
        Near(15f, node.X());
        Assert.True(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void A_long_frame_carries_its_time_across_loop_boundaries()
    {
        using var host = new HeadlessHost();
        // One frame is longer than two passes, so the time left over from each pass must carry
        // into the next.
        host.FrameSeconds = 0.25;
        var node = NodeAt(0);
        node.TweenLocalPosition(new Vector3(100, 0, 0), 0.1f).SetEase(Ease.Linear).SetLoops(5, LoopType.Yoyo);
        host.Step();
        Near(50f, node.X()); // 2.5 passes: half way back along the third
        // The second frame brings the total to 0.5 seconds, the full five passes; the fifth runs
        // forward, so the node ends at 100.
        host.Step();
        Assert.Equal(100f, node.X());
    }
}
