using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Puzzle;

public class HintTests
{
    private static void ClickHint(BattleHost b)
    {
        b.Host.Click(b.Battle.btnTips!);
        b.Host.Step(2);
    }

    /// <summary>Cells whose label shows a letter while they are still hidden: the hint's blink.</summary>
    private static List<(int, int)> Blinking(BattleHost b) =>
        b.Battle.blockAllList.Where(c => c.styleType == BlockStyle.Hidden && c.Label!.Text.Length > 0)
            .Select(c => (c.rowAt, c.colAt)).ToList();

    [Fact]
    public void Without_a_rewarded_ad_the_hint_shows_the_toast_and_nothing_blinks()
    {
        using var b = new BattleHost();

        ClickHint(b);

        var toast = Scenes.FindFirstOfType<MessageBox>()!;
        Assert.Equal(["Ads is not ready, please try again later."], toast.Messages.Select(m => m.GetComponent<Label>()!.Text));
        Assert.Equal(1, b.CountSound(SoundRes.click_btn));
        Assert.Empty(Blinking(b));
    }

    [Fact]
    public void Two_hint_clicks_leave_one_handler_and_one_reward_blinks_the_next_unfound_word()
    {
        using var b = new BattleHost();
        b.TraceWord("tea");
        b.Host.RunSeconds(1.2);

        ClickHint(b);
        ClickHint(b);
        Assert.Equal(1, AdRewards.HandlerCount);

        AdRewards.Raise();

        // "tea" is found, so "ate" (down from (0,2)) blinks: its cells (1,2) and (2,2) still hidden show their letters.
        Assert.Equal([(1, 2), (2, 2)], Blinking(b));
        Assert.Equal(1, b.Host.LogTexts.Count(t => t == "onTips..."));
        Assert.NotNull(b.Cell(1, 2).aniSequence);
        Assert.Null(b.Cell(0, 0).aniSequence);
    }

    [Fact]
    public void The_handler_stays_after_the_win_and_a_later_reward_does_nothing()
    {
        using var b = new BattleHost();
        ClickHint(b);
        b.TraceWord("tea");
        b.Host.RunSeconds(1.2);
        b.TraceWord("ate");
        b.Host.RunSeconds(1.2);
        Assert.True(b.Battle.isPaused);

        AdRewards.Raise();

        Assert.Equal(1, AdRewards.HandlerCount);
        Assert.Contains("onTips...", b.Host.LogTexts);
        Assert.All(b.Battle.blockAllList, c => Assert.Null(c.aniSequence));
    }

    [Fact]
    public void Leaving_the_battle_removes_its_handler()
    {
        using var b = new BattleHost();
        ClickHint(b);
        Assert.Equal(1, AdRewards.HandlerCount);

        Scenes.Load(PuzzleContent.EmptyScene);
        b.Host.Step(2);

        Assert.Equal(0, AdRewards.HandlerCount);
    }

    [Fact]
    public void The_next_settle_step_stops_the_blink()
    {
        using var b = new BattleHost();
        ClickHint(b);
        AdRewards.Raise();
        Assert.Equal([(0, 0), (0, 1), (0, 2)], Blinking(b));

        b.TraceWord("ate");
        b.Host.RunSeconds(1.2);

        Assert.Empty(Blinking(b));
    }
}
