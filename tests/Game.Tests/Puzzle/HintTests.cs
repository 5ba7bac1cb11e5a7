using Kalmoro;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;
using Quenzel.Platform;

namespace Quenzel.Game.Tests.Puzzle;

public class HintTests
{
    /// <summary>A battle whose client library has a rewarded and an interstitial ad loaded.</summary>
    private static BattleHost WithAds()
    {
        // The scene is loaded last, so that the ads are already available when the battle starts.
        var b = new BattleHost(load: false);
        AdStandIn.Start(b.Host);
        b.LoadBattle();
        return b;
    }

    private static void ClickHint(BattleHost b)
    {
        b.Host.Click(b.Battle.btnTips!);
        b.Host.Step(2);
    }

    /// <summary>Lets the shown rewarded ad run to its reward (or not) and closes it.</summary>
    private static void WatchAd(BattleHost b, bool toTheReward = true)
    {
        // The ad opens some frames after the click, so this waits up to 2 seconds for its screen
        // before running the ad's time.
        b.Host.RunUntil(() => AdNetwork.Screen != null, 2);
        b.Host.RunSeconds(toTheReward ? AdScreen.RewardSeconds + 0.2 : 1);
        b.Host.Click(AdNetwork.Screen!.CloseButton.Node);
        b.Host.Step(2);
        // Waits for the next ad to load, so a test can ask for another one straight away.
        AdStandIn.UntilLoaded(b.Host);
    }

    /// <summary>A rewarded ad asked for by other code (as the energy offer does), watched to its reward.</summary>
    private static void RewardFromElsewhere(BattleHost b)
    {
        // The returned task is dropped on purpose: the call just has to start on the main thread,
        // and WatchAd then drives the ad frame by frame.
        b.Host.OnMain(() => _ = KalmoroSdk.Instance.ShowAd("default", AdType.Rewarded));
        WatchAd(b);
    }

    /// <summary>
    /// The battle's handler logs this text when it takes a reward, so the number of such lines
    /// tells how often it ran.
    /// </summary>
    private static int Rewards(BattleHost b) => b.Host.LogTexts.Count(t => t == "onTips...");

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
    public void The_hint_plays_a_rewarded_ad_whose_reward_makes_the_next_word_blink()
    {
        using var b = WithAds();
        // Finding "tea" first makes "ate" the next word; the 1.2 seconds let the found word settle
        // before the click.
        b.TraceWord("tea");
        b.Host.RunSeconds(1.2);

        ClickHint(b);
        b.Host.RunUntil(() => AdNetwork.Screen != null, 2);
        Assert.Contains("show Rewarded " + AdStandIn.RewardedUnit, AdStandIn.Log(b.Host));
        // The ad is showing but not yet rewarded, so the click alone must not reveal anything.
        Assert.Empty(Blinking(b));
        WatchAd(b);

        // "tea" is found, so "ate" (down from (0,2)) blinks: its cells (1,2) and (2,2) still hidden show their letters.
        Assert.Equal([(1, 2), (2, 2)], Blinking(b));
        Assert.NotNull(b.Cell(1, 2).aniSequence);
        Assert.Null(b.Cell(0, 0).aniSequence);
        Assert.Null(Scenes.FindFirstOfType<MessageBox>());
    }

    /// <summary>
    /// The first ad is closed early and leaves its handler in place. If the second click added
    /// another one, the single reward would be logged twice.
    /// </summary>
    [Fact]
    public void A_second_hint_click_replaces_the_handler_so_one_reward_is_taken_once()
    {
        using var b = WithAds();

        ClickHint(b);
        WatchAd(b, toTheReward: false);
        Assert.Equal(0, Rewards(b));
        ClickHint(b);
        WatchAd(b);

        Assert.Equal(1, Rewards(b));
        Assert.Equal([(0, 0), (0, 1), (0, 2)], Blinking(b));
    }

    [Fact]
    public void The_handler_stays_after_the_win_and_a_reward_then_blinks_nothing()
    {
        using var b = WithAds();
        ClickHint(b);
        WatchAd(b);
        Assert.Equal(1, Rewards(b));
        b.TraceWord("tea");
        b.Host.RunSeconds(1.2);
        b.TraceWord("ate");
        b.Host.RunSeconds(1.2);
        Assert.True(b.Battle.isPaused);

        // The count rises to 2, which shows that the handler still runs, but with both words found
        // there is no cell left to animate.
        RewardFromElsewhere(b);

        Assert.Equal(2, Rewards(b));
        Assert.All(b.Battle.blockAllList, c => Assert.Null(c.aniSequence));
    }

    [Fact]
    public void Leaving_the_battle_removes_its_handler()
    {
        using var b = WithAds();
        ClickHint(b);
        WatchAd(b, toTheReward: false);

        Scenes.Load(PuzzleContent.EmptyScene);
        b.Host.Step(2);
        RewardFromElsewhere(b);

        Assert.Equal(0, Rewards(b));
        // Shows that the reward really was delivered, so the zero above means the handler was gone
        // and not that the ad failed.
        Assert.Contains("reward Rewarded " + AdStandIn.RewardedUnit + " 1 reward", AdStandIn.Log(b.Host));
    }

    [Fact]
    public void The_next_settle_step_stops_the_blink()
    {
        using var b = WithAds();
        ClickHint(b);
        WatchAd(b);
        Assert.Equal([(0, 0), (0, 1), (0, 2)], Blinking(b));

        // The traced word is "ate" while "tea" blinks, so the blink has to end even for letters
        // that this word does not uncover.
        b.TraceWord("ate");
        b.Host.RunSeconds(1.2);

        Assert.Empty(Blinking(b));
    }
}
