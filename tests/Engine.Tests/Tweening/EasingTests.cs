/*
 * Pins the easing curves by their end points, by known values and by their shape between the ends.
 * Easing.Evaluate is called directly with an ease and a progress from 0 to 1; only the test of
 * defaults needs a host, because it starts a real tween.
 */
namespace Quenzel.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Built from the enum, so an ease added later is covered without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => [.. Enum.GetValues<Ease>()];

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is held at the nearer end, which a frame that overshoots the
        // duration relies on.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The values follow from the formulas: InOutQuad at 0.25 is 2 × 0.25² = 0.125, and OutQuint at
    /// 0.5 is 1 − 0.5⁵ = 0.96875. The sine rows are rounded to five places, hence the tolerance in
    /// the comparison.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-4);

    [Fact]
    public void Back_eases_overshoot_and_the_others_stay_within_range()
    {
        // Runs from 0.01 to 0.99; the exact ends are the same for every ease and could show no
        // overshoot.
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        Assert.Contains(samples, t => Easing.Evaluate(Ease.OutBack, t) > 1.05f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.InBack, t) < -0.05f);
        foreach (var ease in new[] { Ease.OutQuad, Ease.InOutCubic, Ease.OutQuint, Ease.InOutSine, Ease.OutExpo })
        {
            var values = samples.Select(t => Easing.Evaluate(ease, t)).ToArray();
            Assert.All(values, v => Assert.InRange(v, 0f, 1f));
            // Pairs each sample with the next one. Equal neighbours pass, so a curve may be flat
            // but must not fall.
            Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First), $"{ease} is not monotonic");
        }
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_the_default_loop_type_restart()
    {
        using var host = new HeadlessHost();
        var t = new Node("n").TweenScale(2f, 1f);
        Assert.Equal(Ease.OutQuad, t.Ease);
        Assert.Equal(Tweens.DefaultEase, t.Ease);
        // SetLoops is given a count only, so the loop type read back is the default.
        Assert.Equal(LoopType.Restart, t.SetLoops(2).LoopType);
    }
}
