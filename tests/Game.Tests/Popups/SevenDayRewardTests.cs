/*
 * Covers the rules of the seven-day login reward: which row is open, what a claim pays and stores,
 * and how the sequence behaves when the date changes. Tests fix the stage's clock with Day, may
 * seed an earlier claim with Claimed, open the view and compare Marks with a seven-character
 * string. Claimed writes only the index and day number, while a real claim also stores the full
 * date under DateKey. Tests that seed therefore exercise the day-number rules, and those that
 * claim through ClaimRow exercise the date rules. After a clock change the view is reopened before
 * its rows are read.
 */
using System.Globalization;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Popups;

public class SevenDayRewardTests
{
    private const string Got = "b_got";

    /// <summary>
    /// Counts from 1, so 366 is 31 December in a leap year such as 2024.
    /// </summary>
    private static DateTimeOffset Day(int year, int dayOfYear, int hour = 12, int minute = 0, int second = 0) =>
        new DateTimeOffset(year, 1, 1, hour, minute, second, TimeSpan.Zero).AddDays(dayOfYear - 1);

    /// <summary>
    /// Stands for an earlier claim. dayIndex is zero-based (1 means Day 2), and DateKey is left
    /// unwritten, so only the day number can be compared.
    /// </summary>
    private static void Claimed(int dayIndex, int dayOfYear)
    {
        Prefs.SetInt(Day7Progress.TotalKey, dayIndex);
        Prefs.SetInt(Day7Progress.DaysKey, dayOfYear);
    }

    /// <summary>Each row as "+" (claimable), "v" (claimed), "-" (locked) or "." (none of them).</summary>
    private static string Marks(View7DaysLogin view) => string.Concat(view.Rows.Select(r =>
    {
        var n = r.node!;
        var claim = n.Find("btn_claim")!.ActiveSelf;
        var ok = n.Find("check_ok")!.ActiveSelf;
        var locked = n.Find("check_lock")!.ActiveSelf;
        Assert.Equal(claim, r.canClaim);
        // The parts are joined, so a row showing two states gives two characters and makes the
        // week's string too long to match.
        return (claim ? "+" : "") + (ok ? "v" : "") + (locked ? "-" : "") is { Length: > 0 } s ? s : ".";
    }));

    private static View7DaysLogin Reopen(PopupStage stage, View7DaysLogin view)
    {
        stage.ClickBackdrop(view.Node);
        return stage.Open<View7DaysLogin>(View7DaysLogin.path);
    }

    /// <summary>
    /// Finds the button whether or not it is showing, so tests can also press rows that are claimed
    /// or locked and check that nothing is paid.
    /// </summary>
    private static void ClaimRow(PopupStage stage, View7DaysLogin view, int dayIndex) =>
        stage.Click(view.Rows[dayIndex].node!.Find("btn_claim")!);

    [Fact]
    public void The_rows_read_Day_1_to_Day_7_with_their_amounts()
    {
        using var stage = new PopupStage(Day(2026, 100));
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);

        Assert.Equal(Enumerable.Range(1, 7).Select(d => "Day " + d), view.Rows.Select(r => PopupStage.TextOf(r.node!, "NameText")));
        Assert.Equal(["10", "15", "20", "25", "30", "35", "50"], view.Rows.Select(r => PopupStage.TextOf(r.node!, "Amount/Text")));
        // Ties the displayed texts, the rows' amounts and getAmount together for indexes 0 to 6.
        Assert.Equal(Enumerable.Range(0, 7).Select(View7DaysLogin.getAmount), view.Rows.Select(r => r.amount));
        var list = view.InnerRect!.Find(View7DaysLogin.ListPath)!;
        // The list must hold the seven rows and no other child, in day order.
        Assert.Equal(view.Rows.Select(r => r.node), list.Children);
    }

    // Absent keys mean nothing was claimed yet, on 1 January as on any other day.
    [Theory]
    [InlineData(2026, 100)]
    [InlineData(2026, 1)]
    [InlineData(2024, 366)]
    public void On_first_use_Day_1_is_claimable_and_the_rest_locked(int year, int dayOfYear)
    {
        using var stage = new PopupStage(Day(year, dayOfYear));
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);

        Assert.Equal("+------", Marks(view));
    }

    [Fact]
    public void A_claim_counts_today_the_next_day_continues_and_a_missed_day_starts_again()
    {
        using var stage = new PopupStage(Day(2026, 100));
        // Day 2 was claimed on day 99, so day 100 opens index 2, which is Day 3.
        Claimed(1, 99);
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        Assert.Equal("vv+----", Marks(view));

        ClaimRow(stage, view, 2);
        Assert.Equal((2, 100), (Prefs.GetInt(Day7Progress.TotalKey), Prefs.GetInt(Day7Progress.DaysKey)));
        // The starting 10 plus 20 for Day 3.
        Assert.Equal(30, stage.Player.getPower());
        Assert.Equal(1, stage.Sounds(Got));
        Assert.Equal("vvv----", Marks(view));
        Assert.Equal("vvv----", Marks(Reopen(stage, view)));

        stage.Host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("vvv+---", Marks(Reopen(stage, view)));

        // It is now day 102 and the last claim was on day 100. Day 101 passed with Day 4 open but
        // unclaimed, so the sequence falls back to Day 1.
        stage.Host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("+------", Marks(Reopen(stage, view)));
    }

    [Fact]
    public void Day_7_pays_fifty_and_the_next_day_offers_Day_1_again()
    {
        using var stage = new PopupStage(Day(2026, 101));
        Claimed(5, 100);
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        Assert.Equal("vvvvvv+", Marks(view));

        ClaimRow(stage, view, 6);
        // The starting 10 plus 50.
        Assert.Equal(60, stage.Player.getPower());
        Assert.Equal("vvvvvvv", Marks(view));

        stage.Host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("+------", Marks(Reopen(stage, view)));
    }

    [Fact]
    public void A_claim_adds_the_rows_amount_at_once_past_the_cap()
    {
        using var stage = new PopupStage(Day(2026, 100));
        // Leaves 8 of the starting 10. Day 6 pays 35, and the full sum of 43 must be there right
        // after the click.
        stage.Player.addPower(-2);
        Claimed(4, 99);
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);

        ClaimRow(stage, view, 5);

        Assert.Equal(43, stage.Player.getPower());
    }

    [Fact]
    public void A_view_opened_before_midnight_and_claimed_after_it_stores_the_new_day()
    {
        using var stage = new PopupStage(Day(2026, 100, 23, 59, 50));
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        // Moves from 23:59:50 on day 100 to 00:00:10 on day 101 while the view stays open. The
        // stored 101 shows that the day is read at the claim and not at the opening.
        stage.Host.Clock.Advance(TimeSpan.FromSeconds(20));

        ClaimRow(stage, view, 0);

        Assert.Equal((0, 101), (Prefs.GetInt(Day7Progress.TotalKey), Prefs.GetInt(Day7Progress.DaysKey)));
    }

    // Only day numbers are stored: across a new year the sequence goes on only from a claim on the last day of the
    // year before; any other lower day number starts again at Day 1.
    [Theory]
    [InlineData(2026, 1, 365, "vvv+---")]
    [InlineData(2025, 1, 366, "vvv+---")]
    [InlineData(2025, 1, 365, "+------")]
    [InlineData(2026, 2, 365, "+------")]
    [InlineData(2026, 40, 200, "+------")]
    public void Across_a_new_year_only_a_claim_on_the_last_day_of_the_year_before_continues(int year, int today, int last, string marks)
    {
        // The length of the year before decides. On 1 January 2025 a claim on day 366 was
        // yesterday, because 2024 was a leap year, but day 365 was 30 December and leaves a gap.
        using var stage = new PopupStage(Day(year, today));
        Claimed(2, last);

        Assert.Equal(marks, Marks(stage.Open<View7DaysLogin>(View7DaysLogin.path)));
    }

    [Fact]
    public void The_same_day_number_a_year_later_still_reads_as_claimed_today()
    {
        using var stage = new PopupStage(Day(2027, 100));
        // No date is seeded, so the stored 100 equals today's number and nothing tells the two
        // years apart.
        Claimed(2, 100);

        Assert.Equal("vvv----", Marks(stage.Open<View7DaysLogin>(View7DaysLogin.path)));
    }

    // Day 3 claimed on 10 April 2026 (day 100) at 00:30 UTC after Day 2 on the day before; then the clock moves.
    // A day on or before the last claim's date is that claim's day; a year on, the sequence starts again.
    [Theory]
    [InlineData("an hour back, to the evening before", "vvv----")]
    [InlineData("the date set back a day", "vvv----")]
    [InlineData("the date set back a week", "vvv----")]
    [InlineData("the time zone from UTC+14 to UTC-12", "vvv----")]
    [InlineData("the next day", "vvv+---")]
    [InlineData("the date set a year forward", "+------")]
    public void When_the_clock_moves_a_claimed_day_is_never_claimed_again(string change, string marks)
    {
        using var stage = new PopupStage(Day(2026, 100, 0, 30));
        var clock = stage.Host.Clock;
        // The zone must be set before the seeding below, which uses the local day. At UTC+14 the
        // time is 14:30 on day 100; the later change to UTC-12 makes it 12:30 on day 99.
        if (change.Contains("UTC+14", StringComparison.Ordinal)) clock.SetLocalTimeZone(TimeZones.Fixed(14));
        // Day 2 claimed yesterday makes row 2 claimable, so the click below is a real claim that
        // also stores the date.
        Claimed(1, stage.Game.LocalNow.DayOfYear - 1);
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        ClaimRow(stage, view, 2);
        Assert.Equal(stage.Game.LocalNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Prefs.GetString(Day7Progress.DateKey));
        var power = stage.Player.getPower();

        switch (change)
        {
            case "an hour back, to the evening before": clock.AdjustTime(clock.GetUtcNow().AddHours(-1)); break;
            case "the date set back a day": clock.AdjustTime(clock.GetUtcNow().AddDays(-1)); break;
            case "the date set back a week": clock.AdjustTime(clock.GetUtcNow().AddDays(-7)); break;
            case "the time zone from UTC+14 to UTC-12": clock.SetLocalTimeZone(TimeZones.Fixed(-12)); break;
            case "the next day": clock.Advance(TimeSpan.FromDays(1)); break;
            // 365 days on is again day 100, now in 2027. The day number matches the claim, and
            // only the stored date shows that a year has passed.
            case "the date set a year forward": clock.AdjustTime(clock.GetUtcNow().AddDays(365)); break;
        }
        view = Reopen(stage, view);
        Assert.Equal(marks, Marks(view));

        // Presses all the rows, including those whose button is hidden, so any wrongly allowed
        // claim would show in the energy.
        foreach (var row in view.Rows) ClaimRow(stage, view, row.dayIndex);
        var claimable = marks.IndexOf('+', StringComparison.Ordinal);
        // At most one row may pay. "vvv+---" gives index 3 and 25 more, "+------" gives index 0
        // and 10 more, and no plus sign gives -1 and nothing.
        Assert.Equal(power + (claimable < 0 ? 0 : View7DaysLogin.getAmount(claimable)), stage.Player.getPower());
    }

    [Fact]
    public void With_the_full_date_kept_a_claim_on_31_December_goes_on_on_1_January()
    {
        using var stage = new PopupStage(Day(2026, 365));
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        ClaimRow(stage, view, 0);
        Assert.Equal("2026-12-31", Prefs.GetString(Day7Progress.DateKey));

        // Moves from day 365 of 2026 to day 1 of 2027. The claim stored its date, so the two days
        // count as neighbours.
        stage.Host.Clock.Advance(TimeSpan.FromDays(1));

        Assert.Equal("v+-----", Marks(Reopen(stage, view)));
    }

    [Fact]
    public void Two_dates_alternated_over_restarts_give_one_claim_a_day()
    {
        using var folder = new TempFolder();
        var energy = new List<int>();
        for (var restart = 0; restart < 8; restart++)
        {
            // The shared folder carries the saved progress from one stage to the next, and each
            // stage is disposed before the next one starts. Even restarts run on day 100, odd ones
            // on day 101.
            using var stage = new PopupStage(Day(2026, 100 + restart % 2), folder.Path);
            var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);
            foreach (var row in view.Rows) ClaimRow(stage, view, row.dayIndex);
            // 10 plus 10 gives 20, then 15 more gives 35. From the third restart on, day 100 lies
            // before the last claim's date and pays nothing.
            energy.Add(stage.Player.getPower());
        }

        // Day 1 on day 100, Day 2 on day 101, and nothing more on either day.
        Assert.Equal([20, 35, 35, 35, 35, 35, 35, 35], energy);
    }
}
