/*
 * Checks how a device decides, once, whether and when to start attribution sessions.
 * AttributionScenario stores the configuration, the first-run time and perhaps an earlier decision
 * before it starts the SDK, and its draw function takes the place of chance. The decision is read
 * from Prefs and from the "BranchKickAttribution" event, and its effect from the number of
 * sessions started while simulated time runs. A session needs an activated device, a retention day
 * inside the window and enough use time, followed by a wait of 5 seconds.
 */
using Kalmoro.Tests.Events;
using Kalmoro.Tests.Support;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Attribution;

public class AttributionDecisionTests
{
    /// <summary>
    /// The key RententionDay is spelled as the backend sends it; another spelling here would not be
    /// the same field.
    /// </summary>
    private const string Window3Delay2 = @"{""RententionDay"":3,""ConversionRate"":100,""DelaySec"":2}";

    /// <summary>
    /// The counts fit a rule where a draw activates when it is not above the ratio: 50 of the 99
    /// draws pass at 50. Draws stop at 99, so 99 and 100 both activate every device, and values
    /// outside the range act like the nearest end.
    /// </summary>
    [Theory]
    [InlineData(100, 99)]
    [InlineData(150, 99)]
    [InlineData(99, 99)]
    [InlineData(50, 50)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void The_share_counts_the_draws_from_1_to_99_that_activate(int ratio, int activatingDraws) =>
        Assert.Equal(activatingDraws, Enumerable.Range(1, 99).Count(d => AttributionManager.IsActivated(d, ratio)));

    [Fact]
    public void The_first_decision_is_stored_and_reported_and_the_session_starts_5_seconds_after_the_delay()
    {
        using var s = new AttributionScenario(Window3Delay2);
        var kick = s.Kick();

        Assert.Equal(1, Prefs.GetInt(AttributionManager.ConfiguredKey));
        Assert.Equal(3, Prefs.GetInt(AttributionManager.MaxRetentionDayKey));
        Assert.Equal(2, Prefs.GetInt(AttributionManager.DelaySecKey));
        // Numbers come back as long because analytics parameters widen an int, while HasConfigured
        // is sent as text.
        Assert.Equal(3L, kick["MaxRetentionDay"]);
        Assert.Equal(2L, kick["DelaySec"]);
        Assert.Equal(100L, kick["ActivateRatio"]);
        Assert.Equal(0L, kick["RetentionDay"]);
        // Reports the state before this decision, so it reads "0" although the key has just been
        // stored as 1.
        Assert.Equal("0", kick["HasConfigured"]);
        Assert.InRange((long)kick["SecPast"]!, 0, 59);
        Assert.Equal(
            ["MaxRetentionDay", "DelaySec", "ActivateRatio", "FirstRunTime", "RetentionDay", "SecPast", "HasConfigured"],
            s.Events("BranchKickAttribution").Single().Parameters.Select(p => p.Name));

        // Once the use time reaches 2 s the session follows 5 s later.
        s.Host.RunUntil(() => s.Host.CountLogs("[AttributionManager] - Delay init") == 1);
        Assert.Equal(1, s.Host.CountLogs("[AttributionManager] - OnTotalUseTimeSecChanged : 2 / 2"));
        // 4.9 seconds and then 0.2 more place the start between 4.9 and 5.1 seconds after the
        // delay was reached.
        s.Host.RunSeconds(4.9);
        Assert.Equal(0, AttributionService.SessionStarts);
        s.Host.RunSeconds(0.2);
        Assert.Equal(1, AttributionService.SessionStarts);
        Assert.Single(s.Events("BranchInit"));
    }

    /// <summary>
    /// The section differs from the stored decision in each value: a ratio of 0 would refuse the
    /// device and a delay of 500 would hold the session back beyond the test. A session within 6.5
    /// seconds therefore shows that the stored window of 3 and delay of 0 were used.
    /// </summary>
    [Fact]
    public void A_stored_decision_stands_whatever_the_section_says_and_no_new_draw_is_made()
    {
        using var s = new AttributionScenario(@"{""RententionDay"":9,""ConversionRate"":0,""DelaySec"":500}",
            stored: (3, 0), draw: () => throw new InvalidOperationException("no draw expected"));
        var kick = s.Kick();

        Assert.Equal("1", kick["HasConfigured"]);
        Assert.Equal(3L, kick["MaxRetentionDay"]);
        Assert.Equal(0L, kick["DelaySec"]);
        Assert.Equal(3, Prefs.GetInt(AttributionManager.MaxRetentionDayKey));
        s.Host.RunSeconds(6.5);
        Assert.Equal(1, AttributionService.SessionStarts);
    }

    /// <summary>
    /// The day is cut to a whole number and must be below the window of 3: 2.9 days count as day 2
    /// and pass, 3.0 as day 3 and fail. A first run in the future gives a negative day, which
    /// passes for an activated device but does not make up for a failed draw.
    /// </summary>
    [Theory]
    [InlineData(100, 0.0, true)]
    [InlineData(100, 2.9, true)]
    [InlineData(100, 3.0, false)]
    [InlineData(100, 10.0, false)]
    [InlineData(100, -2.0, true)]
    [InlineData(0, 0.0, false)]
    [InlineData(0, -3.0, false)]
    public void Sessions_start_only_within_the_window_of_an_activated_device(int ratio, double days, bool starts)
    {
        using var s = new AttributionScenario(@"{""RententionDay"":3,""ConversionRate"":" + ratio + @",""DelaySec"":0}",
            daysSinceFirstRun: days, draw: () => 50);
        var kick = s.Kick();
        s.Host.RunSeconds(10);

        Assert.Equal((long)(int)(days), kick["RetentionDay"]);
        Assert.Equal(starts ? 1 : 0, AttributionService.SessionStarts);
        // "Bye" is logged exactly when no session will follow, so each case ends in one of the two
        // outcomes.
        Assert.Equal(starts ? 0 : 1, s.Host.CountLogs("[AttributionManager] - Bye"));
    }

    [Fact]
    public void Without_a_branch_section_every_replay_logs_it_and_nothing_is_drawn()
    {
        using var s = new AttributionScenario(null, draw: () => throw new InvalidOperationException("no draw expected"));
        s.Host.Settle();

        Assert.True(s.Host.CountLogs("[AttributionManager] - No BranchConfig") >= 1);
        // With no decision stored, a later configuration that has the section can still be decided
        // on.
        Assert.False(Prefs.HasKey(AttributionManager.ConfiguredKey));
        Assert.Empty(s.Events("BranchKickAttribution"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_services_own_logging_is_on_only_in_debug_mode(bool debug)
    {
        using var s = new AttributionScenario(@"{""RententionDay"":3,""ConversionRate"":100,""DelaySec"":0}", debug: debug);
        // Long enough for the session to start, since the service's log lines are only expected
        // once it has.
        s.Host.RunSeconds(7);

        Assert.Equal(1, AttributionService.SessionStarts);
        Assert.Equal(debug, AttributionService.LoggingEnabled);
        Assert.Equal(debug, s.Host.LogTexts.Any(t => t.StartsWith("[AttributionService]", StringComparison.Ordinal)));
    }
}
