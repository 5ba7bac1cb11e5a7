using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

public class SevenDayRewardTests
{
    private const string Got = "b_got";

    private static DateTimeOffset Day(int year, int dayOfYear, int hour = 12, int minute = 0, int second = 0) =>
        new DateTimeOffset(year, 1, 1, hour, minute, second, TimeSpan.Zero).AddDays(dayOfYear - 1);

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
        return (claim ? "+" : "") + (ok ? "v" : "") + (locked ? "-" : "") is { Length: > 0 } s ? s : ".";
    }));

    private static View7DaysLogin Reopen(PopupStage stage, View7DaysLogin view)
    {
        stage.ClickBackdrop(view.Node);
        return stage.Open<View7DaysLogin>(View7DaysLogin.path);
    }

    private static void ClaimRow(PopupStage stage, View7DaysLogin view, int dayIndex) =>
        stage.Click(view.Rows[dayIndex].node!.Find("btn_claim")!);

    [Fact]
    public void The_rows_read_Day_1_to_Day_7_with_their_amounts()
    {
        using var stage = new PopupStage(Day(2026, 100));
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);

        Assert.Equal(Enumerable.Range(1, 7).Select(d => "Day " + d), view.Rows.Select(r => PopupStage.TextOf(r.node!, "NameText")));
        Assert.Equal(["10", "15", "20", "25", "30", "35", "50"], view.Rows.Select(r => PopupStage.TextOf(r.node!, "Amount/Text")));
        Assert.Equal(Enumerable.Range(0, 7).Select(View7DaysLogin.getAmount), view.Rows.Select(r => r.amount));
        var list = view.InnerRect!.Find(View7DaysLogin.ListPath)!;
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
        Claimed(1, 99);
        var view = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        Assert.Equal("vv+----", Marks(view));

        ClaimRow(stage, view, 2);
        Assert.Equal((2, 100), (Prefs.GetInt(Day7Progress.TotalKey), Prefs.GetInt(Day7Progress.DaysKey)));
        Assert.Equal(30, stage.Player.getPower());
        Assert.Equal(1, stage.Sounds(Got));
        Assert.Equal("vvv----", Marks(view));
        Assert.Equal("vvv----", Marks(Reopen(stage, view)));

        stage.Host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("vvv+---", Marks(Reopen(stage, view)));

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
        Assert.Equal(60, stage.Player.getPower());
        Assert.Equal("vvvvvvv", Marks(view));

        stage.Host.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal("+------", Marks(Reopen(stage, view)));
    }

    [Fact]
    public void A_claim_adds_the_rows_amount_at_once_past_the_cap()
    {
        using var stage = new PopupStage(Day(2026, 100));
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
        using var stage = new PopupStage(Day(year, today));
        Claimed(2, last);

        Assert.Equal(marks, Marks(stage.Open<View7DaysLogin>(View7DaysLogin.path)));
    }

    [Fact]
    public void The_same_day_number_a_year_later_still_reads_as_claimed_today()
    {
        using var stage = new PopupStage(Day(2027, 100));
        Claimed(2, 100);

        Assert.Equal("vvv----", Marks(stage.Open<View7DaysLogin>(View7DaysLogin.path)));
    }
}
