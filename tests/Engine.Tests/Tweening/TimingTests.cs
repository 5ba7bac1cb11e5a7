/*
 * Checks when single tweens and delayed calls start, advance, pause and finish, by running a
 * headless host for a set time and comparing values and completion counts. Sixty steps make one
 * second, so times translate directly into frame numbers. Values in mid-flight are compared with a
 * small tolerance through `Near`, while end values are mostly compared exactly, because a finished
 * tween must land on its target without rounding error. Out-quad is the ease wherever a test sets
 * none.
 */
using System.Numerics;
using static Quenzel.Engine.Tests.Tweening.TweenTestKit;

namespace Quenzel.Engine.Tests.Tweening;

public sealed class TimingTests
{
    [Fact]
    public void A_one_second_tween_is_at_its_eased_midpoint_halfway_and_exactly_at_its_end_after_one_second()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var completions = 0;
        var tween = node.TweenLocalPosition(new Vector3(100, 40, 0), 1f).OnComplete(() => completions++);

        host.Seconds(0.5);
        Near(new Vector3(75, 30, 0), node.LocalPosition); // out-quad at one half is three quarters
        Assert.True(tween.IsPlaying);
        Assert.Equal(0, completions);

        host.Seconds(0.5);
        Assert.Equal(new Vector3(100, 40, 0), node.LocalPosition);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // Runs on past the end to show that the completion is not raised again.
        host.Seconds(1);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_first_runs()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        node.TweenLocalPosition(new Vector3(100, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Seconds(0.25);
        Assert.Equal(0f, node.X());
        // The node moves during the delay. The tween must start from 50, so halfway through it
        // stands at 75; a start value read at creation would give 50 there.
        node.LocalPosition = new Vector3(50, 0, 0);

        host.Seconds(0.75);
        Near(75f, node.X());
        host.Seconds(0.5);
        Assert.Equal(100f, node.X());
    }

    [Fact]
    public void A_zero_length_tween_completes_at_the_next_update()
    {
        using var host = new HeadlessHost();
        var label = new Node("l").AddComponent<Label>();
        label.Color = label.Color.WithAlpha(0.3f);
        var completions = 0;
        label.TweenAlpha(1f, 0f).SetEase(Ease.OutCubic).OnComplete(() => completions++);

        // Creating the tween writes nothing, even with a length of zero. The value changes and the
        // completion runs in the next step.
        Assert.Equal(0.3f, label.Color.A);
        host.Step();
        Assert.Equal(1f, label.Color.A);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_started_from_a_completion_runs_from_the_next_update()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        // Filled in by the completion callback during the first step, so a null here would mean
        // that the callback did not run.
        Tweener? rise = null;
        node.TweenLocalPosition(node.LocalPosition, 0f)
            .OnComplete(() => rise = node.TweenLocalPosition(new Vector3(0, 300, 0), 2.5f));

        host.Step();
        Assert.NotNull(rise);
        // The new tween must not advance in the update that created it. Its 2.5 seconds count from
        // the next step, which puts it at 0.75 * 300 = 225 after 1.25 seconds.
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        host.Seconds(1.25);
        Near(225f, node.LocalPosition.Y);
        host.Seconds(1.25);
        Assert.Equal(300f, node.LocalPosition.Y);
    }

    [Fact]
    public void Scaled_tweens_stop_with_the_time_scale_and_unscaled_ones_go_on()
    {
        using var host = new HeadlessHost();
        // Stops scaled time before anything is created, so only the unscaled tween and call can
        // advance at first.
        Time.TimeScale = 0;
        var scaled = NodeAt(0);
        var unscaled = NodeAt(0);
        scaled.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        unscaled.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaled(true);
        var calls = new List<string>();
        Tweens.DelayedCall(0.5f, () => calls.Add("scaled"));
        Tweens.DelayedCall(0.5f, () => calls.Add("unscaled"), unscaled: true);

        host.Seconds(0.5);
        Assert.Equal(0f, scaled.X());
        Near(5f, unscaled.X());
        Assert.Equal(["unscaled"], calls);

        // At double speed, 0.25 real seconds give 0.5 scaled ones. The scaled tween reaches 5 and
        // the scaled call falls due, while the unscaled tween has run for 0.75 real seconds.
        Time.TimeScale = 2;
        host.Seconds(0.25);
        Near(5f, scaled.X());
        Near(7.5f, unscaled.X());
        Assert.Equal(["unscaled", "scaled"], calls);
    }

    [Fact]
    public void A_delayed_call_runs_once_when_its_time_is_reached()
    {
        using var host = new HeadlessHost();
        var frames = new List<int>();
        var call = Tweens.DelayedCall(0.5f, () => frames.Add(Time.FrameCount));

        host.Seconds(2);
        // 0.5 * 60 = 30. The host runs for 120 frames, so a repeating call would add more entries.
        Assert.Equal([30], frames);
        Assert.True(call.IsComplete);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_until_played_again()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        var tween = node.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.Seconds(0.25);
        tween.Pause();
        host.Seconds(0.5);
        // The pause lasts longer than it would take to show any drift. A paused tween stays
        // active, which is what lets it be resumed.
        Near(2.5f, node.X());
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        // The remaining 0.75 seconds finish the tween exactly, so the paused time was not counted.
        host.Seconds(0.75);
        Assert.Equal(10f, node.X());
    }

    [Fact]
    public void Snapping_rounds_every_step_to_whole_units()
    {
        using var host = new HeadlessHost();
        var node = NodeAt(0);
        node.TweenLocalPosition(new Vector3(7, -3, 0), 1f, snapping: true);
        for (var i = 0; i < 60; i++)
        {
            // Checked after every step, because rounding only the final value would also pass a
            // test of the end alone. A number equals its own rounding only if it is whole.
            host.Step();
            var p = node.LocalPosition;
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
        }
        Assert.Equal(new Vector3(7, -3, 0), node.LocalPosition);
    }

    [Fact]
    public void Scale_group_and_value_tweens_reach_their_ends()
    {
        using var host = new HeadlessHost();
        var node = new Node("n");
        var group = node.AddComponent<CanvasGroup>();
        var image = node.AddComponent<Image>();
        var volume = 0.8f;
        group.Alpha = 0;
        node.TweenScale(1.5f, 0.5f);
        group.TweenAlpha(1f, 0.5f).SetEase(Ease.InOutQuad);
        image.TweenAlpha(0.25f, 0.5f);
        // The two lambdas share the local variable: one reads the start value, the other writes
        // the progress back into it.
        Tweens.To(() => volume, v => volume = v, 0f, 0.5f).SetEase(Ease.Linear);

        host.Seconds(0.25);
        // Out-quad at half time gives 1 + 0.5 * 0.75 = 1.375 for the scale and 1 - 0.75 * 0.75 =
        // 0.4375 for the image. In-out-quad and linear are both at one half there, so the group is
        // at 0.5 and the volume at 0.4.
        Near(new Vector3(1.375f), node.LocalScale);
        Near(0.5f, group.Alpha);
        Near(0.4375f, image.Color.A);
        Near(0.4f, volume);

        host.Seconds(0.25);
        Assert.Equal(new Vector3(1.5f), node.LocalScale);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0.25f, image.Color.A);
        Assert.Equal(0f, volume);
    }

    [Fact]
    public void Alpha_stays_within_zero_and_one_under_an_overshooting_ease()
    {
        using var host = new HeadlessHost();
        var group = new Node("n").AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.TweenAlpha(1f, 1f).SetEase(Ease.OutBack);
        // Out-back passes its target before settling on it, so the peak over all frames is
        // tracked. Without a clamp it would exceed 1, and the final value alone would not reveal
        // that.
        var max = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            max = Math.Max(max, group.Alpha);
        }
        Assert.Equal(1f, max);
    }
}
