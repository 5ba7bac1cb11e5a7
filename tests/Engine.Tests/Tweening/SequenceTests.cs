/*
 * Checks how tween sequences lay out their items in time and play them, on a headless host that
 * takes sixty fixed steps per second. A test creates the host, builds nodes and a sequence, moves
 * time on with `host.Seconds`, then reads node values, callback logs or the sequence's state.
 * Tweens without `SetEase` follow out-quad, which has covered three quarters of the way at half
 * time, and several expected numbers rest on that. Building has to be finished before the first
 * step, as the last test shows.
 */
using System.Numerics;
using static Quenzel.Engine.Tests.Tweening.TweenTestKit;

namespace Quenzel.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Items_play_in_order_with_intervals_and_callbacks_on_their_frames()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what}@{Time.FrameCount}");
        // Callbacks take no time, so the length is 0.5 for the interval plus 0.5 for the move.
        var seq = Tweens.Sequence()
            .AppendCallback(() => Mark("a"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("b"))
            .Append(node.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).OnComplete(() => Mark("moved")))
            .AppendCallback(() => Mark("c"))
            .OnComplete(() => Mark("done"));
        Assert.Equal(1f, seq.Duration);

        host.Seconds(0.75);
        // This is frame 45. "a" waits for the first step instead of running while the sequence is
        // built, and "b" falls on 0.5 * 60 = 30. The move is halfway through its own half second,
        // so out-quad gives 7.5.
        Assert.Equal(["a@1", "b@30"], log);
        Near(7.5f, node.X());
        host.Seconds(1);
        // Three events share frame 60 in a fixed order: the move's own completion, the callback
        // appended after it, then the completion of the whole sequence.
        Assert.Equal(["a@1", "b@30", "moved@60", "c@60", "done@60"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Join_runs_with_the_previous_item_and_insert_places_at_a_time()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var group = node.AddComponent<CanvasGroup>();
        // The joined scale starts at 0.25 together with the move, while the insert counts from the
        // start of the sequence. The items end at 1.25, 0.75 and 3, and the latest end sets the
        // duration.
        var seq = Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(node.TweenLocalPosition(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(node.TweenScale(3f, 0.5f).SetEase(Ease.Linear))
            .Insert(2f, group.TweenAlpha(0f, 1f).SetEase(Ease.Linear));
        Assert.Equal(3f, seq.Duration);

        host.Seconds(0.5);
        // Both items are 0.25 seconds in: a quarter of the move, and half of the scale's way from
        // 1 to 3.
        Near(25f, node.X());
        Near(new Vector3(2), node.LocalScale);
        host.Seconds(1);
        Assert.Equal(100f, node.X());
        Assert.Equal(new Vector3(3), node.LocalScale);
        // At 1.5 seconds the fade still has half a second to wait, so it must not have touched the
        // alpha.
        Assert.Equal(1f, group.Alpha);
        host.Seconds(1);
        Near(0.5f, group.Alpha);
        host.Seconds(0.5);
        Assert.Equal(0f, group.Alpha);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Each_step_takes_its_start_value_when_it_begins_and_a_restart_goes_back_to_the_first()
    {
        using var host = new HeadlessHost();
        Vector3[] stops = [new(0, 0, 0), new(100, 0, 0), new(100, 100, 0)];
        var finger = new Node("finger");
        var seq = Tweens.Sequence();
        foreach (var stop in stops) seq.Append(finger.TweenLocalPosition(stop, 0.4f));
        seq.AppendInterval(0.5f).SetLoops(-1);

        // Moved after building but before the first step. The first tween must therefore start
        // from -50, not from where the node stood when the tween was made.
        finger.LocalPosition = new Vector3(-50, 0, 0);
        host.Seconds(0.4);
        Near(stops[0], finger.LocalPosition);
        host.Seconds(0.6);
        Near(new Vector3(100, 75, 0), finger.LocalPosition); // half way from the second stop to the third
        // One pass lasts 3 * 0.4 + 0.5 = 1.7 seconds, so this lands exactly on the restart.
        host.Seconds(0.7);
        Near(new Vector3(-50, 0, 0), finger.LocalPosition); // the second pass begins where the first did
        host.Seconds(0.6);
        // 0.6 seconds into the second pass is halfway through the second tween, from x 0 to x 100,
        // so out-quad gives 75.
        Near(new Vector3(75, 0, 0), finger.LocalPosition);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void A_restart_puts_items_that_begin_later_back_to_their_start_values()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        Tweens.Sequence()
            .Append(node.TweenLocalPosition(new Vector3(10, 0, 0), 1f))
            .Insert(0.5f, node.TweenScale(3f, 0.5f))
            .SetLoops(2);
        host.Seconds(1);
        // One second is the seam between the passes. The scale has just reached 3 and must already
        // be back at 1, although its item begins only half a second into the new pass.
        Assert.Equal(Vector3.One, node.LocalScale);
        host.Seconds(0.25);
        Assert.Equal(Vector3.One, node.LocalScale);
        host.Seconds(0.75);
        // No pass follows the second one, so the end value stays instead of being put back.
        Assert.Equal(new Vector3(3), node.LocalScale);
    }

    [Fact]
    public void A_blink_fades_out_and_in_then_pauses_forever()
    {
        using var host = new HeadlessHost();
        var label = new Node("l").AddComponent<Label>();
        Tweens.Sequence()
            .Append(label.TweenAlpha(0f, 0.4f))
            .Append(label.TweenAlpha(1f, 0.4f))
            .AppendInterval(0.2f)
            .SetLoops(-1);

        // Samples 0.2 seconds apart: halfway out (1 - 0.75), out, halfway in, in, and the end of
        // the pause. Five samples make one pass of 1 second, so the same list fits each round.
        float[] expected = [0.25f, 0f, 0.75f, 1f, 1f];
        for (var pass = 0; pass < 3; pass++)
            foreach (var alpha in expected)
            {
                host.Seconds(0.2);
                Near(alpha, label.Color.A);
            }
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_tweens_backward_without_repeating_callbacks()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var calls = 0;
        // The callback sits at the turning point, where a backward pass could easily run it a
        // second time.
        var seq = Tweens.Sequence()
            .Append(node.TweenLocalPosition(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2, LoopType.Yoyo);
        host.Seconds(1.25);
        // The second pass has run backward for 0.25 seconds, from 100 down to 75.
        Near(75f, node.X());
        host.Seconds(0.75);
        Assert.Equal(0f, node.X());
        Assert.Equal(1, calls);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Delay_and_loops_of_an_item_count_in_the_layout()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var seq = Tweens.Sequence()
            .Append(node.TweenLocalPosition(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2));
        seq.AppendCallback(() => node.Name = "done");
        // The delay counts once and the loop twice: 0.5 + 2 * 0.5 = 1.5. The callback appended
        // above lands there.
        Assert.Equal(1.5f, seq.Duration);
        host.Seconds(0.45);
        Assert.Equal(0f, node.X());
        host.Seconds(0.8);
        // 1.25 seconds less the delay leaves 0.75, which is halfway through the second loop.
        Near(5f, node.X());
        host.Seconds(0.25);
        Assert.Equal("done", node.Name);
    }

    [Fact]
    public void Killing_an_item_by_its_target_leaves_the_rest_of_the_sequence_running()
    {
        using var host = new HeadlessHost();
        var a = NodeAt(0);
        var b = NodeAt(0);
        var done = false;
        var seq = Tweens.Sequence()
            .Append(a.TweenLocalPosition(new Vector3(10, 0, 0), 1f))
            .Join(b.TweenLocalPosition(new Vector3(10, 0, 0), 1f))
            .OnComplete(() => done = true);
        host.Seconds(0.5);
        Tweens.Kill(a);
        // The value is kept at the moment of the kill, since the tween must neither jump to its
        // end nor go back to its start.
        var stopped = a.X();
        host.Seconds(0.5);
        Assert.Equal(stopped, a.X());
        Assert.Equal(10f, b.X());
        Assert.True(done);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_what_is_left_of_it()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(node.TweenLocalPosition(new Vector3(10, 0, 0), 1f))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("done"));
        host.Seconds(0.25);
        // Only a quarter of the move has run. Completing takes the node to its end value first,
        // then runs the pending callback and the sequence's completion without further steps.
        seq.Kill(complete: true);
        Assert.Equal(10f, node.X());
        Assert.Equal(["callback", "done"], log);
    }

    [Fact]
    public void A_sequence_rejects_changes_that_it_cannot_honour()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var ran = node.TweenScale(2f, 1f);
        // The step starts the tween, and a tween that has already run cannot become an item.
        host.Step();
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(ran));
        // An endless item has no finite length, so nothing could be placed after it.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(node.TweenScale(2f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(Tweens.Sequence()));

        var child = node.TweenScale(1f, 1f);
        var owner = Tweens.Sequence().Append(child);
        // The child has not run yet, so it is refused here only because another sequence already
        // owns it.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Join(child));
        host.Step();
        // Once running, the layout is frozen for the sequence and for its items alike. This is an
        // error of state, hence a different exception type from the bad arguments above.
        Assert.Throws<InvalidOperationException>(() => owner.AppendInterval(1));
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1));
    }
}
