/*
 * Checks how energy is spent, stored and regained over time, together with the coin and jewel
 * counters kept by the same player object. Spending below the full 10 stores a start time under
 * Key, and a loop then grants one point for each whole 300 s since that start, until energy is
 * full and the key is removed. Tests move the host's clock, or write the stored values directly,
 * and read the result through PlayerData and Prefs. The Player singleton is reached only once a
 * GameHost exists, and a restart is played by disposing one host and making another on the same
 * folder.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class PlayerDataEnergyTests
{
    private const string Key = PlayerData.PowerRecoverTimeKey;

    /// <summary>
    /// Looked up on each use, so that after a second host is made it gives that host's player and
    /// not the one from before.
    /// </summary>
    private static PlayerData Player => Singleton<PlayerData>.Instance!;

    [Fact]
    public void NewInstallHasDefaultsAndInitStartsNoLoop()
    {
        using var game = new GameHost();
        var player = Player;
        var changes = 0;
        // A running loop raises this event about twice a second, so a count of zero after 3 s
        // shows that Init at full energy started none.
        player.OnDataChanged += () => changes++;

        game.Host.Run(player.Init);
        game.Host.RunSeconds(3);

        Assert.Equal((10, 10, 0), (player.getPower(), player.getCoin(), player.getJewel()));
        Assert.Empty(PlayerData.getBackpackItems());
        Assert.False(Prefs.HasKey(Key));
        Assert.Null(player.GetNextPowerRecoverTime());
        Assert.Equal(0, changes);
    }

    [Fact]
    public void SpendingAtFullStartsPeriodAndRaisesTwiceWithOldThenNewValue()
    {
        using var game = new GameHost();
        game.Host.Step(7);
        var player = Player;
        var seen = new List<int>();
        player.OnDataChanged += () => seen.Add(player.getPower());
        var now = game.LocalNow;

        player.addPower(-1);

        // The handler reads the value at the moment of each event: the first comes before the new
        // energy is stored, the second after.
        Assert.Equal([10, 9], seen);
        Assert.Equal(GameHost.RecoverText(now), Prefs.GetString(Key));
        var start = player.GetStartPowerRecoverTime()!.Value;
        // The stored text holds whole seconds, so the start read back is the current time with its
        // fraction cut off.
        Assert.Equal(now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)), start);
        Assert.Equal(start.AddSeconds(300), player.GetNextPowerRecoverTime());
    }

    [Fact]
    public void LoopGrantsPointAtThreeHundredSecondsThenStops()
    {
        using var game = new GameHost();
        var player = Player;
        player.addPower(-1);
        var start = player.GetStartPowerRecoverTime()!.Value;
        var steps = 0;
        player.OnDataChanged += () => steps++;

        // Stops half a second before the point is due, to show that nothing is granted early.
        game.Host.RunUntil(() => game.LocalNow >= start.AddSeconds(299.5), 400);
        Assert.Equal(9, player.getPower());
        // A step every 500 ms of waiting, each wait ending on a frame: between 580 and 600 steps.
        Assert.InRange(steps, 575, 601);

        game.Host.RunUntil(() => player.getPower() == 10, 5);
        Assert.True(game.LocalNow >= start.AddSeconds(300));
        Assert.False(Prefs.HasKey(Key));

        // One more frame lets the loop finish after its last grant before the events are counted;
        // from then on the count must not move.
        game.Host.Step();
        var after = steps;
        game.Host.RunSeconds(5);
        Assert.Equal(after, steps);
    }

    /// <summary>
    /// Grants are the whole 300 s periods elapsed, capped at 10. With 1000 s at energy 5, three
    /// periods give 8 and the start moves by 900, so the other 100 s still count. With 4000 s, 13
    /// periods are due but only 5 points fit, and the key is removed, shown here as null.
    /// </summary>
    [Theory]
    [InlineData(9, 299, 9, 0)]
    [InlineData(9, 300, 10, null)]
    [InlineData(5, 1000, 8, 900)]
    [InlineData(5, 4000, 10, null)]
    // A start ahead of the clock (the clock went back) begins the period again now.
    [InlineData(5, -10, 5, -10)]
    [InlineData(5, -7200, 5, -7200)]
    [InlineData(0, 3000, 10, null)]
    [InlineData(3, 650, 5, 600)]
    public void RegenGrantsWholePeriodsAndMovesStart(int energy, int elapsed, int expected, int? startMovedBy)
    {
        using var game = new GameHost();
        var player = Player;
        // A negative elapsed value puts the start ahead of the clock. Moving it by the same
        // negative amount then gives the present time, which is why those rows repeat the number.
        var start = game.LocalNow.AddSeconds(-elapsed);
        Prefs.SetInt(PlayerData.PowerKey, energy);
        Prefs.SetString(Key, GameHost.RecoverText(start));

        var granted = player.TryRegenPower();

        // The return value says whether energy rose; beginning a period again without a grant
        // returns false.
        Assert.Equal(expected > energy, granted);
        Assert.Equal(expected, player.getPower());
        if (startMovedBy is null) Assert.False(Prefs.HasKey(Key));
        else Assert.Equal(GameHost.RecoverText(start.AddSeconds(startMovedBy.Value)), Prefs.GetString(Key));
    }

    // Two minutes into a period at energy 5, the local clock changes. Moved back, the stored start lies ahead and
    // the period begins again: the next point comes one period after the change, and the one after a period later.
    // Moved a year forward, every point due comes at once.
    [Theory]
    [InlineData("daylight saving ends: an hour back", 5)]
    [InlineData("the date set back a day", 5)]
    [InlineData("the time zone from UTC+14 to UTC-12", 5)]
    [InlineData("the date set a year forward", 10)]
    public void WhenTheClockMovesTheNextPointComesWithinOnePeriod(string change, int energyAtOnce)
    {
        // At 01:00 UTC on Sunday 25 October 2026 the summer zone goes from UTC+2 back to UTC+1.
        var summer = change.StartsWith("daylight", StringComparison.Ordinal);
        // Three minutes before the switch. After the 120 s run below one minute is left, so the 61
        // s run in the switch crosses it and local time goes from 02:59 to 02:00:01.
        using var game = new GameHost(start: summer ? new DateTimeOffset(2026, 10, 25, 0, 57, 0, TimeSpan.Zero) : null);
        var clock = game.Host.Clock;
        // The zone case starts at UTC+14 so that the later move to UTC-12 sets local time back by
        // 26 hours.
        clock.SetLocalTimeZone(summer ? TimeZones.Summer : change.Contains("UTC+14", StringComparison.Ordinal) ? TimeZones.Fixed(14) : TimeZoneInfo.Utc);
        var player = Player;
        player.addPower(-5);
        game.Host.RunSeconds(120);
        var before = game.LocalNow;

        switch (change)
        {
            case "daylight saving ends: an hour back": game.Host.RunSeconds(61); break;
            case "the date set back a day": clock.AdjustTime(clock.GetUtcNow().AddDays(-1)); break;
            case "the time zone from UTC+14 to UTC-12": clock.SetLocalTimeZone(TimeZones.Fixed(-12)); break;
            case "the date set a year forward": clock.AdjustTime(clock.GetUtcNow().AddDays(365)); break;
        }
        // Confirms that the change moved the local clock the intended way, as the checks below
        // would mean little otherwise.
        Assert.True(energyAtOnce == PlayerData.MAX_POWER ? game.LocalNow > before.AddDays(364) : game.LocalNow < before);
        var changedAt = game.Host.Runtime.Clock.RealTime;

        game.Host.RunSeconds(1);
        Assert.Equal(energyAtOnce, player.getPower());
        if (energyAtOnce == PlayerData.MAX_POWER)
        {
            Assert.False(Prefs.HasKey(Key));
            return;
        }

        // One period after the change energy goes from 5 to 6. The lower bound is under 299
        // because in the daylight case the clock went back about 1 s before changedAt was read,
        // and the stored start also loses its fraction of a second.
        game.Host.RunUntil(() => player.getPower() == 6, 310);
        Assert.InRange(game.Host.Runtime.Clock.RealTime - changedAt, 298.5, 301);
        var first = game.Host.Runtime.Clock.RealTime;
        game.Host.RunUntil(() => player.getPower() == 7, 310);
        // A grant moves the start by exactly one period, so the next point is again 300 s away,
        // give or take the loop's 500 ms wait.
        Assert.InRange(game.Host.Runtime.Clock.RealTime - first, 299.4, 300.6);
    }

    [Fact]
    public void PeriodThatRanWhileClosedIsGrantedAfterRestart()
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        DateTime start;
        // Leaving this block disposes the first host, so the second one below opens the same
        // folder as a restarted game and finds the saved energy and start.
        using (var first = new GameHost(dir))
        {
            var player = Player;
            player.addPower(-5);
            start = player.GetStartPowerRecoverTime()!.Value;
            first.Host.RunSeconds(1);
            Assert.Equal(5, player.getPower());
        }

        // 1000 s hold three whole periods, so energy goes from 5 to 8 and the start moves by 900
        // s.
        using var second = new GameHost(dir, HeadlessHost.DefaultStart.AddSeconds(1000));
        var again = Player;
        // Making the host grants nothing by itself; the points come only after Init has started
        // the loop.
        Assert.Equal(5, again.getPower());
        second.Host.Run(again.Init);
        second.Host.RunUntil(() => again.getPower() == 8, 2);
        Assert.Equal(start.AddSeconds(900), again.GetStartPowerRecoverTime());

        // The 100 s already run of the current period count: the next point is due 200 s later.
        second.Host.RunUntil(() => again.getPower() == 9, 250);
        var at = second.LocalNow;
        // Measured from the first start, the fourth point is due at 4 x 300 = 1200 s, with room
        // for one 500 ms wait and a few frames.
        Assert.InRange((at - start).TotalSeconds, 1200, 1200.6);
    }

    [Fact]
    public void ReopenedWithTheDateSetBackADayThePeriodBeginsAgainAtStart()
    {
        using var folder = new TempFolder();
        using (var first = new GameHost(folder.Path))
        {
            Player.addPower(-5);
            first.Host.RunSeconds(60);
        }

        // The stored start is now about a day ahead of the clock. Left as it is, the next point
        // would take a day and a period to come.
        using var second = new GameHost(folder.Path, HeadlessHost.DefaultStart.AddDays(-1));
        var again = Player;
        second.Host.Run(again.Init);
        second.Host.Step();
        // The one-second tolerance covers the fraction lost when the start is stored.
        Assert.Equal(second.LocalNow, again.GetStartPowerRecoverTime()!.Value, TimeSpan.FromSeconds(1));

        second.Host.RunUntil(() => again.getPower() == 6, 301);
    }

    [Fact]
    public void StoppedLoopGrantsNothingUntilRestarted()
    {
        using var game = new GameHost();
        var player = Player;
        player.addPower(-2);
        player.StopPowerRegen();

        // Longer than one period, yet no point comes, because the grants are made by the loop and
        // not by reading the energy.
        game.Host.RunSeconds(400);
        Assert.Equal(8, player.getPower());
        // Stopping the loop keeps the start, so time spent stopped still counts towards the next
        // point.
        Assert.True(Prefs.HasKey(Key));

        player.StartPowerRegen();
        game.Host.Step();
        // The restarted loop checks before it waits: 400 s hold one whole period, granted on the
        // first frame.
        Assert.Equal(9, player.getPower());
    }

    [Fact]
    public void LoopWithoutDispatcherEndsWithWarning()
    {
        using var game = new GameHost();
        // The regeneration loop needs this dispatcher. With it gone, spending must still work and
        // leave a warning, not an error.
        EngineObject.Destroy(Scenes.FindFirstOfType<MainThreadDispatcher>()!.Node);
        game.Host.Step();

        Player.addPower(-1);
        game.Host.RunSeconds(1);

        Assert.Contains(game.Host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("no main-thread dispatcher"));
        Assert.DoesNotContain(game.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void GrantsRaiseAboveTenAndSpendingAboveTenStartsNoPeriod()
    {
        using var game = new GameHost();
        var player = Player;
        player.addPower(-1);
        Assert.True(Prefs.HasKey(Key));

        // Grants are not capped at 10: 9 + 20 gives 29. Reaching full also ends the running period
        // and removes its start.
        player.addPower(20);
        Assert.Equal(29, player.getPower());
        Assert.False(Prefs.HasKey(Key));

        // 28 is still above full, so this spend begins no period and there is nothing to regain.
        player.addPower(-1);
        Assert.Equal(28, player.getPower());
        Assert.False(Prefs.HasKey(Key));
        Assert.False(player.TryRegenPower());
    }

    [Fact]
    public void ValuesNeverGoBelowZero()
    {
        using var game = new GameHost();
        var player = Player;
        // Spending more than there is stops at 0, and spending again from 0 stays there.
        player.addPower(-15);
        player.addPower(-1);
        Assert.Equal(0, player.getPower());

        player.addCoin(5);
        Assert.Equal(15, player.getCoin());
        player.addJewel(1);
        player.addJewel(-3);
        Assert.Equal(0, player.getJewel());
        // The default of -1 would show a missing key, so 0 here means that zero was really stored.
        Assert.Equal(0, Prefs.GetInt(PlayerData.JewelKey, -1));
    }

    [Fact]
    public void CheckPowerWithEnoughEnergySpendsNothing()
    {
        using var game = new GameHost();
        var player = Player;
        // Having exactly the amount asked for is enough, and the check itself takes nothing away.
        Assert.True(player.checkPower(10));
        Assert.Equal(10, player.getPower());
    }

    [Fact]
    public void CheckPowerWhenShortOpensTheEnergyOfferOnEveryCall()
    {
        using var game = new GameHost();
        // The offer is a view and needs the scene's Canvas to be placed under.
        game.ChangeScene();
        var player = Player;
        // Written straight to the store, which empties the energy without going through addPower.
        Prefs.SetInt(PlayerData.PowerKey, 0);

        Assert.False(player.checkPower(1));
        var canvas = Scenes.ActiveScene.RootNodes.Single(n => n.Name == "Canvas");
        var offer = Assert.Single(canvas.Children, n => n.Name == "ViewPowerGet(Clone)");
        Assert.True(offer.ActiveSelf);

        // With the offer hidden, the next failed check has to show the same copy again and not add
        // a second one.
        offer.SetActive(false);
        Assert.False(player.checkPower(1));
        Assert.True(offer.ActiveSelf);
        Assert.Single(canvas.Children, n => n.Name == "ViewPowerGet(Clone)");
        Assert.Equal(0, player.getPower());
    }

    [Theory]
    [InlineData("en-US", "de-DE")]
    [InlineData("de-DE", "en-US")]
    [InlineData("ja-JP", "fr-FR")]
    public void TextWrittenUnderOneCultureIsReadUnderAnother(string written, string read)
    {
        using var game = new GameHost();
        var player = Player;
        DateTime start;
        // This scope closes before the reading scope opens, so the text is written under one
        // culture and parsed under the other.
        using (new CultureScope(written))
        {
            player.addPower(-2);
            start = player.GetStartPowerRecoverTime()!.Value;
        }

        using (new CultureScope(read))
        {
            var parsed = player.GetStartPowerRecoverTime();
            Assert.NotNull(parsed);
            // Month and day may swap between cultures; the time of day and the year survive.
            Assert.Equal(start.TimeOfDay, parsed.Value.TimeOfDay);
            Assert.Equal(start.Year, parsed.Value.Year);
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("31/31/2026 99:99:99")]
    public void UnreadableStartBeginsNewPeriodFromNow(string stored)
    {
        using var game = new GameHost();
        var player = Player;
        // Energy below 10 makes Init start the loop, which then meets the unreadable start and
        // replaces it.
        Prefs.SetInt(PlayerData.PowerKey, 4);
        Prefs.SetString(Key, stored);
        game.Host.Run(player.Init);
        game.Host.Step(3);

        var now = game.LocalNow;
        var start = player.GetStartPowerRecoverTime();
        Assert.NotNull(start);
        // The new start may lie up to a second back because its fraction is cut off, and the three
        // frames since Init add a little more.
        Assert.InRange((now - start.Value).TotalSeconds, 0, 1.1);
        Assert.Contains(game.Host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains(Key));
        Assert.DoesNotContain(game.Host.Logs, l => l.Level == LogLevel.Error);

        // The replaced start counts as a normal one: the next point comes a full period later.
        game.Host.RunUntil(() => player.getPower() == 5, 310);
    }

    [Fact]
    public void RoundTripTextIsAccepted()
    {
        using var game = new GameHost();
        var player = Player;
        var start = new DateTime(2026, 1, 5, 8, 50, 0);
        Prefs.SetInt(PlayerData.PowerKey, 7);
        // The "O" form differs from the text the game writes itself, but must be read back to the
        // same time.
        Prefs.SetString(Key, start.ToString("O"));
        Assert.Equal(start, player.GetStartPowerRecoverTime());
        // Going from 7 to 9 takes 600 to 899 s since 08:50, so this relies on the host's default
        // clock standing between 09:00 and 09:05 on that day.
        Assert.True(player.TryRegenPower());
        Assert.Equal(9, player.getPower());
    }
}
