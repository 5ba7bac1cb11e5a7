/*
 * Checks how a node's rotation in degrees is tweened, either through the whole angle given or by
 * the shortest way round. Linear easing lets each test work out the angle expected from the
 * elapsed time, and the endless spins show that no drift builds up between passes.
 */
using static Quenzel.Engine.Tests.Tweening.TweenTestKit;

namespace Quenzel.Engine.Tests.Tweening;

public sealed class RotationTests
{
    /// <summary>
    /// FullTurns from 90 to -630 covers -720 degrees, so half way is 90 − 360 = -270. Fast from 350
    /// to 10 goes forward by 20 and passes 360, while 0 to 270 goes back by 90 and passes -45.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, RotateMode.FullTurns, 180f)]
    [InlineData(0f, -360f, RotateMode.FullTurns, -180f)]
    [InlineData(90f, -630f, RotateMode.FullTurns, -270f)]
    [InlineData(0f, 360f, RotateMode.Fast, 0f)]
    [InlineData(350f, 10f, RotateMode.Fast, 360f)]
    [InlineData(10f, 350f, RotateMode.Fast, 0f)]
    [InlineData(0f, 270f, RotateMode.Fast, -45f)]
    public void Rotation_turns_the_full_angle_or_the_shortest_way(float from, float to, RotateMode mode, float halfway)
    {
        using var host = new HeadlessHost();
        var node = new Node("n") { Rotation = from };
        node.TweenRotation(to, 1f, mode).SetEase(Ease.Linear);
        host.Seconds(0.5);
        Near(halfway, node.Rotation);
        host.Seconds(0.5);
        // The end is the angle asked for, even when the short way arrives at an equal one: 350 to
        // 10 runs up towards 370 but finishes as 10.
        Assert.Equal(to, node.Rotation);
    }

    [Theory]
    [InlineData(360f)]
    [InlineData(-360f)]
    public void An_endless_full_turn_spins_one_turn_per_period_from_zero(float turn)
    {
        using var host = new HeadlessHost();
        var node = new Node("spinner");
        var spin = node.TweenRotation(turn, 2f, RotateMode.FullTurns).SetEase(Ease.Linear).SetLoops(-1);

        host.Seconds(1);
        Near(turn / 2, node.Rotation);
        // The total is now 2.5 seconds, a quarter of the way through the second turn. The 20
        // seconds that follow are ten whole turns and must leave the same angle.
        host.Seconds(1.5);
        Near(turn / 4, node.Rotation);
        host.Seconds(20);
        Near(turn / 4, node.Rotation);
        Assert.True(spin.IsActive);
    }

    [Fact]
    public void A_relative_shake_on_unscaled_time_restarts_from_its_start_rotation()
    {
        using var host = new HeadlessHost();
        // Scaled time stands still, so the movement below depends on SetUnscaled.
        Time.TimeScale = 0;
        var node = new Node("n") { Rotation = 30 };
        // The tween goes from 30 to 12, and after 0.15 of 0.25 seconds it has done 0.6 of the way:
        // 30 − 10.8 = 19.2. One more period must give 19.2 again, which fails if a pass starts
        // from where the last one ended.
        node.TweenRotation(node.Rotation - 18, 0.25f, RotateMode.FullTurns).SetEase(Ease.Linear).SetLoops(-1).SetUnscaled();
        host.Seconds(0.15);
        Near(19.2f, node.Rotation);
        host.Seconds(0.25);
        Near(19.2f, node.Rotation);
    }
}
