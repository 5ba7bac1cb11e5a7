/*
 * Checks the seven-day popup built from the ViewDaily7Day template: layout, claims, refusals and
 * closing. A test starts a PopupStage on a chosen day, may seed Day7Progress keys in Prefs, then
 * gets the view from Shown and clicks its nodes. Marks reduces the seven tiles to one string, so
 * an assertion covers a whole week's state. The stored progress is shared with View7DaysLogin,
 * which is why some tests claim in one popup and read the result in the other. Seeding has to come
 * before Shown, since the tiles are read straight after it.
 */
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

public class SecondSevenDayViewTests
{
    private const string TemplatePath = "7DaysLogin/Prefab/ViewDaily7Day";

    /// <summary>
    /// Day numbers start at 1, so Day(1) is 1 January and Day(100) is 10 April 2026. The time is
    /// noon UTC, twelve hours from either date change.
    /// </summary>
    private static DateTimeOffset Day(int dayOfYear) => new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero).AddDays(dayOfYear - 1);

    /// <summary>
    /// Creates the view from its template and calls Show directly, instead of going through
    /// stage.Open as the login reward does. The caller keeps ownership of the stage.
    /// </summary>
    private static ViewDaily7Day Shown(PopupStage stage)
    {
        var view = stage.Create<ViewDaily7Day>(TemplatePath);
        view.Show();
        stage.Host.Step();
        return view;
    }

    /// <summary>Each tile as "+" (claimable), "v" (claimed), "-" (locked).</summary>
    private static string Marks(ViewDaily7Day view) => string.Concat(view.Tiles.Select(t =>
    {
        var n = t.node!;
        var claimed = n.Find("Icon_Check")!.ActiveSelf;
        // Reading a tile also checks it: the check icon and the claimed background must agree, and
        // the waiting background must match canClaim, so Marks can fail a test by itself.
        Assert.Equal(claimed, n.Find("bg_claimed")!.ActiveSelf);
        Assert.Equal(t.canClaim, n.Find("bg_wait_claim")!.ActiveSelf);
        // Claimed is tested first and wins over claimable. A dot means that no state showed, which
        // no expected string contains.
        return claimed ? "v" : t.canClaim ? "+" : n.Find("bg_default")!.ActiveSelf ? "-" : ".";
    }));

    [Fact]
    public void Tiles_lie_in_three_columns_with_a_wide_Day_7_and_show_their_titles_and_amounts()
    {
        using var stage = new PopupStage(Day(100));
        var view = Shown(stage);
        var template = view.Node.Find(ViewDaily7Day.TilePath)!;
        // Expected positions are worked out from the template's own size and place, so the test
        // fixes the gaps (24 across, 40 down) and not the prefab's measurements.
        var (w, h, at) = (template.Width, template.Height, template.LocalPosition);

        Assert.False(template.ActiveSelf);
        Assert.Equal(7, view.Tiles.Count);
        var positions = view.Tiles.Select(t => t.node!.LocalPosition).ToList();
        // The template's place is the middle of the top row. Day 5, for example, has index 4 and
        // sits one step of h + 40 below it, while Day 7 is alone in the middle of the third row.
        Vector3[] expected =
        [
            new(at.X - (w + 24), at.Y, 1), new(at.X, at.Y, 1), new(at.X + w + 24, at.Y, 1),
            new(at.X - (w + 24), at.Y - (h + 40), 1), new(at.X, at.Y - (h + 40), 1), new(at.X + w + 24, at.Y - (h + 40), 1),
            new(at.X, at.Y - 2 * (h + 40), 1),
        ];
        Assert.Equal(expected, positions);
        // Day 7 has a fixed width of 910 and keeps the template's height; the other six keep both
        // measurements.
        Assert.Equal(new Vector2(910, h), view.Tiles[6].node!.Size);
        Assert.All(view.Tiles.Take(6), t => Assert.Equal(new Vector2(w, h), t.node!.Size));
        Assert.Equal(Enumerable.Range(1, 7).Select(d => "DAY " + d), view.Tiles.Select(t => PopupStage.TextOf(t.node!, "bg_default/Text_Day")));
        Assert.Equal(["10", "15", "20", "25", "30", "35", "40"], view.Tiles.Select(t => PopupStage.TextOf(t.node!, "Text_Num")));
        Assert.Equal([false, false, false, false, false, false, true], view.Tiles.Select(t => t.node!.Find("bg_default/bg_d7")!.ActiveSelf));
        Assert.Equal("+------", Marks(view));
        Assert.True(view.Tiles[0].node!.Find("Focus")!.ActiveSelf);
        Assert.All(view.Tiles, t => Assert.Equal(["power"], t.node!.Find("icons")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name)));
    }

    [Fact]
    public void Day_7_pays_forty_here_and_counts_in_the_login_reward_then_both_offer_Day_1_the_next_day()
    {
        using var stage = new PopupStage(Day(101));
        // The total key holds the zero-based index of the last claimed day. 5 with day 100 means
        // Day 6 was taken yesterday, so on day 101 the seventh tile is open.
        Prefs.SetInt(Day7Progress.TotalKey, 5);
        Prefs.SetInt(Day7Progress.DaysKey, 100);
        var view = Shown(stage);
        Assert.Equal("vvvvvv+", Marks(view));

        stage.Click(view.Tiles[6].node!);

        // 10 at the start plus 40 for this tile. The login reward would pay 50 for the same day.
        Assert.Equal(50, stage.Player.getPower());
        Assert.Equal((6, 101), (Prefs.GetInt(Day7Progress.TotalKey), Prefs.GetInt(Day7Progress.DaysKey)));
        Assert.Equal(["bubble_effect_04"], stage.AllSounds);
        Assert.Equal("vvvvvvv", Marks(view));
        Assert.True(view.Tiles[6].node!.Find("Focus")!.ActiveSelf);
        // The faded colours are read only after one more step following the claim.
        stage.Host.Step();
        Assert.Equal(0.25f, view.Tiles[6].node!.Find("Text_Num")!.GetComponent<Label>()!.Color.A, 3);
        Assert.Equal(0.25f, view.Tiles[6].node!.Find("icons/power")!.GetComponent<Image>()!.Color.A, 3);
        var login = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        Assert.True(login.Rows[6].node!.Find("check_ok")!.ActiveSelf);
        Assert.DoesNotContain(login.Rows, r => r.canClaim);

        // Day 102 follows a claim of index 6, so the sequence wraps to index 0. Both popups must
        // be shown again before they are read: the tiles by Show, the login rows by closing and
        // reopening.
        stage.Host.Clock.Advance(TimeSpan.FromDays(1));
        view.Show();
        stage.ClickBackdrop(login.Node);
        login = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        Assert.Equal("+------", Marks(view));
        Assert.True(login.Rows[0].canClaim);
    }

    [Fact]
    public void A_claim_in_the_login_reward_leaves_no_tile_claimable_and_presses_on_claimed_or_locked_tiles_do_nothing()
    {
        using var stage = new PopupStage(Day(100));
        var login = stage.Open<View7DaysLogin>(View7DaysLogin.path);
        stage.Click(login.Rows[0].node!.Find("btn_claim")!);
        stage.ClickBackdrop(login.Node);
        var view = Shown(stage);
        Assert.Equal("v------", Marks(view));
        // Baselines are taken after the login claim, so the comparisons below measure the two tile
        // presses alone.
        var sounds = stage.AllSounds.Count;
        var power = stage.Player.getPower();

        stage.Click(view.Tiles[0].node!);
        stage.Click(view.Tiles[3].node!);

        Assert.Equal(sounds, stage.AllSounds.Count);
        Assert.Equal(power, stage.Player.getPower());
        Assert.Equal((0, 100), (Prefs.GetInt(Day7Progress.TotalKey), Prefs.GetInt(Day7Progress.DaysKey)));
        // Both refused presses still write their log line, so logging does not depend on the tile
        // being claimable.
        Assert.Equal(2, stage.Host.LogTexts.Count(t => t.StartsWith("xxxxx click tile", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_tile_claimed_today_stays_claimed_when_the_date_is_set_back()
    {
        using var stage = new PopupStage(Day(100));
        var view = Shown(stage);
        stage.Click(view.Tiles[0].node!);
        Assert.Equal(20, stage.Player.getPower());

        // The clock now stands on day 99, before the stored claim. Every tile is pressed, and the
        // energy must stay at 20, the starting 10 plus Day 1's 10.
        stage.Host.Clock.AdjustTime(stage.Host.Clock.GetUtcNow().AddDays(-1));
        view.Show();
        stage.Host.Step();
        foreach (var tile in view.Tiles) stage.Click(tile.node!);

        Assert.Equal("v------", Marks(view));
        Assert.Equal(20, stage.Player.getPower());
    }

    [Fact]
    public void The_backdrop_and_the_close_button_hide_it_with_the_click_sound_and_log_line()
    {
        using var stage = new PopupStage(Day(100));
        var view = Shown(stage);
        stage.Click(view.Node.Find(ViewDaily7Day.ClosePath)!);
        Assert.False(view.Node.ActiveSelf);
        // The first close only deactivated the node, so the same view can be shown again and
        // closed the second way. The totals of 2 below are one for each way.
        view.Show();
        stage.Host.Step();
        stage.ClickBackdrop(view.Node);

        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(2, stage.Sounds("bubble_effect_04"));
        Assert.Equal(2, stage.Host.CountLogs("xxxxx click close"));
    }
}
