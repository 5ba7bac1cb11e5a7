/*
 * Checks a show from the request to its result: which unit serves it, when the reward and the
 * payment are reported, what the returned task gives and who receives input meanwhile. Tests load
 * the units first, start a show through AdScenario.Show, let the clock pass the reward or close
 * time and end it with Close, after which the task holds the result. A shown ad is used up, so a
 * further show needs another loaded unit or the reload. PointerReader and SceneUnderCards supply a
 * scene that records any press reaching it from under a card.
 */
using System.Numerics;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Ads;

public class AdShowTests
{
    /// <summary>
    /// Both units share type and placement, so only their order in the list and the state of their
    /// ads decide which one serves.
    /// </summary>
    private const string TwoRewarded = """
        {"AdmobAdUnitSettings":[
          {"AdType":1,"AdUnitId":"first","Placements":["default"]},
          {"AdType":1,"AdUnitId":"second","Placements":["default"]}]}
        """;

    [Fact]
    public void A_rewarded_ad_rewards_the_caller_before_the_sdk_handlers_and_a_later_show_runs_no_stale_callback()
    {
        using var s = new AdScenario();
        s.UntilLoaded();
        var order = new List<string>();
        KalmoroSdk.Instance.AdReward += () => order.Add("sdk");
        var opened = new List<AdType>();
        KalmoroSdk.Instance.AdShow += opened.Add;

        var show = s.Show(AdType.Rewarded, () => order.Add("caller"));
        // Half a second before the reward the countdown rounds up to 1. With a countdown from 5
        // the progress is 4.5 / 5 = 0.9, the middle of the range below.
        s.Host.RunSeconds(AdScreen.RewardSeconds - 0.5);
        Assert.Empty(order);
        Assert.Equal("Reward in 1", AdNetwork.Screen!.CountdownText);
        Assert.InRange(AdNetwork.Screen.Progress, 0.85f, 0.95f);
        s.Host.RunSeconds(1);
        Assert.Equal(["caller", "sdk"], order);
        // Earning the reward does not end the show; the task waits for the close.
        Assert.False(show.IsCompleted);
        s.Close(show);
        Assert.True(AdScenario.Ended(show));
        Assert.Equal([AdType.Rewarded], opened);
        s.Host.Step(2);
        Assert.Equal("Rewarded", (string?)AdScenario.Parameters(Assert.Single(AdScenario.Events("AdShow")))["Type"]);

        s.UntilLoaded();
        // This show passes no callback, while the SDK handler is still subscribed. One more "sdk"
        // and no second "caller" proves that the first show's callback was let go.
        var again = s.Show(AdType.Rewarded);
        s.Host.RunSeconds(AdScreen.RewardSeconds + 0.5);
        s.Close(again);
        Assert.True(AdScenario.Ended(again));
        Assert.Equal(["caller", "sdk", "sdk"], order);
    }

    /// <summary>
    /// The result tells whether the ad was shown, not whether a reward was earned: a rewarded ad
    /// closed after one second still gives true, and the reward is seen only through AdReward.
    /// </summary>
    [Theory]
    [InlineData(AdType.Rewarded, 1, true)]
    [InlineData(AdType.Interstitial, AdScreen.InterstitialCloseSeconds + 0.2, true)]
    public void Closing_ends_the_show_with_true_and_an_early_rewarded_close_grants_nothing(AdType type, double seconds, bool result)
    {
        using var s = new AdScenario();
        s.UntilLoaded();
        var rewards = 0;
        KalmoroSdk.Instance.AdReward += () => rewards++;

        var show = s.Show(type);
        // An interstitial cannot be closed at first, so its button is checked half a second before
        // the time is up. The seconds of the row then run on top of that.
        if (type == AdType.Interstitial)
        {
            s.Host.RunSeconds(AdScreen.InterstitialCloseSeconds - 0.5);
            Assert.False(AdNetwork.Screen!.CloseButton.Node.ActiveInHierarchy);
        }
        s.Host.RunSeconds(seconds);
        s.Close(show);

        Assert.Equal(result, AdScenario.Ended(show));
        Assert.Equal(0, rewards);
        Assert.Null(AdNetwork.Screen);
    }

    [Fact]
    public void The_first_unit_in_list_order_serves_and_after_its_close_the_next_one_until_the_reload()
    {
        using var s = new AdScenario(TwoRewarded);
        s.UntilLoaded();

        var show = s.Show(AdType.Rewarded);
        Assert.Contains("show Rewarded first", s.NetworkLog());
        s.Close(show);

        // The closed unit reloads; meanwhile the second unit serves, and once it is used too nothing does.
        Assert.Null(AdScenario.Unit("first").Ad);
        // The first unit's ad is gone and its reload has not arrived, so the search moves on to
        // the second unit.
        Assert.Same(AdScenario.Unit("second"), AdScenario.Admob.GetAvailableAdmobAd("default", AdType.Rewarded));
        s.Close(s.Show(AdType.Rewarded));
        Assert.Contains("show Rewarded second", s.NetworkLog());
        // With both ads used there is nothing to open, so Show returns an already completed task
        // that holds false.
        var none = s.Show(AdType.Rewarded);
        Assert.False(AdScenario.Ended(none));
        Assert.Contains("[AdmobManager] - No available Admob Ad for default Rewarded", s.Host.LogTexts);

        s.UntilLoaded();
        Assert.True(KalmoroSdk.Instance.HasAd("default", AdType.Rewarded));
    }

    [Fact]
    public void A_unit_whose_ad_can_no_longer_show_is_skipped_and_not_reloaded()
    {
        // The second unit's first load fails, so its ad comes from the retry two seconds later. By
        // then the first unit's ad is at the end of its two-second life, and half a second more
        // puts it past that while the second is still fresh.
        using var s = new AdScenario(TwoRewarded, beforeStart: () =>
        {
            AdNetwork.AdLifetime = TimeSpan.FromSeconds(2);
            AdNetwork.FailNextLoads("second", 1);
        });
        s.UntilLoaded();
        s.Host.RunSeconds(0.5);

        Assert.Same(AdScenario.Unit("second"), AdScenario.Admob.GetAvailableAdmobAd("default", AdType.Rewarded));
        // The unit keeps its expired ad, so a non-null Ad does not mean that the unit can serve.
        Assert.NotNull(AdScenario.Unit("first").Ad);
        // Now the second ad has expired too. The load count of 1 shows that expiry alone starts no
        // reload.
        s.Host.RunSeconds(5);
        Assert.Equal(1, AdNetwork.LoadCount("first"));
        Assert.Null(AdScenario.Admob.GetAvailableAdmobAd("default", AdType.Rewarded));
    }

    [Fact]
    public void A_second_show_while_one_waits_is_refused_at_once_and_the_first_still_ends()
    {
        using var s = new AdScenario();
        s.UntilLoaded();

        var first = s.Show(AdType.Interstitial);
        Task<bool>? second = null;
        // A rewarded ad is loaded and ready, so the refusal can only come from the show that is
        // still open, even though that one is of the other type.
        s.Host.OnMain(() => second = KalmoroSdk.Instance.ShowAd("default", AdType.Rewarded));

        Assert.True(second!.IsCompleted);
        Assert.False(AdScenario.Ended(second!));
        Assert.Contains(s.Host.Logs, l => l.Level == LogLevel.Error && l.Text.StartsWith("[AdmobManager] - ShowAd refused", StringComparison.Ordinal));
        s.Host.RunSeconds(AdScreen.InterstitialCloseSeconds + 0.1);
        s.Close(first);
        Assert.True(AdScenario.Ended(first));
        // The refused request left the rewarded ad unused, and once the first show has ended it
        // can be shown.
        s.Close(s.Show(AdType.Rewarded));
    }

    [Fact]
    public void An_ad_that_fails_to_show_gives_false_and_its_unit_reloads()
    {
        using var s = new AdScenario();
        s.UntilLoaded();
        // Set after loading, so that the load succeeds and only the show fails.
        AdNetwork.FailNextShow(AdScenario.Rewarded);

        var show = s.Show(AdType.Rewarded);
        s.Host.RunUntil(() => show.IsCompleted, 1);

        Assert.False(AdScenario.Ended(show));
        Assert.Contains("[AdmobManager] - [unit-rewarded:Rewarded] Ad Show Failed The ad could not be shown.", s.Host.LogTexts);
        s.UntilLoaded();
        // One load at the start and one after the failed show: the ad that could not be shown is
        // replaced like a used one.
        Assert.Equal(2, AdNetwork.LoadCount(AdScenario.Rewarded));
        // A value outside the enum finds no unit and gives false instead of an exception.
        Assert.False(AdScenario.Ended(s.Show((AdType)5)));
    }

    [Fact]
    public void Each_show_pays_the_sample_value_as_a_currency_amount()
    {
        using var s = new AdScenario();
        s.UntilLoaded();
        var paid = new List<(AdType, AdValuePrecisionType, string, double)>();
        KalmoroSdk.Instance.AdPaid += (t, p, c, v) => paid.Add((t, p, c, v));

        var show = s.Show(AdType.Interstitial);
        s.Host.Step(2);

        Assert.Equal([(AdType.Interstitial, AdValuePrecisionType.Precise, "USD", 0.0015)], paid);
        // The log formats the amount with the current culture, so the expected text must do the
        // same to match where the decimal sign is a comma.
        Assert.Contains("[AdmobManager] - [unit-interstitial:Interstitial] Ad Paid Precise USD" + 0.0015.ToString(System.Globalization.CultureInfo.CurrentCulture), s.Host.LogTexts);
        var reported = AdScenario.Parameters(Assert.Single(AdScenario.Events("AdPaid")));
        Assert.Equal(new Dictionary<string, object?> { ["Type"] = "Interstitial", ["PrecisionType"] = "Precise", ["Currency"] = "USD", ["Value"] = 0.0015 }, reported);
        s.Host.RunSeconds(AdScreen.InterstitialCloseSeconds);
        s.Close(show);
    }

    [Fact]
    public void While_an_ad_shows_it_is_drawn_over_the_scene_and_the_scene_gets_no_input()
    {
        using var s = new AdScenario();
        var scene = new Node("Canvas");
        scene.AddComponent<Canvas>();
        // Anchors from zero to one with no extra size stretch the target over the whole canvas, so
        // a press on it lies under the ad card.
        var target = new Node("Target", scene) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        target.AddComponent<Image>();
        var clicks = 0;
        target.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var reader = scene.AddComponent<PointerReader>();
        s.UntilLoaded();

        var show = s.Show(AdType.Rewarded);
        s.Host.Click(target);
        // One more frame gives a press that arrives late the chance to be counted before the zeros
        // are checked.
        s.Host.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(0, reader.Presses);
        var texts = s.Host.Renderer.LastFrame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        // Commands are listed in drawing order, so the ad's texts coming last means that they lie
        // on top.
        Assert.Equal(["Advertisement", "Rewarded ad", "Reward in 5", "Close without reward"], texts.TakeLast(4));
        Assert.True(IndexOfSource(s.Host, scene) < IndexOfSource(s.Host, AdNetwork.Screen!.Node));

        s.Close(show);
        s.Host.Click(target);
        Assert.Equal(1, clicks);
        Assert.Equal(1, reader.Presses);
    }

    [Fact]
    public void A_review_card_answered_over_a_showing_ad_leaves_the_input_with_the_ad()
    {
        using var s = new AdScenario();
        var (target, reader, clicks) = SceneUnderCards();
        s.UntilLoaded();

        var show = s.Show(AdType.Rewarded);
        Task<bool>? review = null;
        s.Host.OnMain(() => review = KalmoroSdk.Instance.ReviewApp());
        s.Host.RunUntil(() => StoreReview.RateButton != null, 1);
        s.Host.Click(StoreReview.RateButton!.Node);
        // The review card closes here while the ad stays open. Closing one card must not hand
        // input back to the scene as long as another still covers it.
        s.Host.RunUntil(() => review!.IsCompleted, 1);
        Assert.True(AdScenario.Ended(review!));

        // The ad still covers the scene: neither its widgets nor its pointer reads see the press.
        s.Host.Click(target);
        s.Host.Step();
        Assert.Equal((0, 0), (clicks(), reader.Presses));
        s.Close(show);
        Assert.True(AdScenario.Ended(show));
        s.Host.Click(target);
        Assert.Equal((1, 1), (clicks(), reader.Presses));
    }

    /// <summary>
    /// Clicks is returned as a function because the counter goes on changing after the return; a
    /// plain int would stay at 0.
    /// </summary>
    private static (Node Target, PointerReader Reader, Func<int> Clicks) SceneUnderCards()
    {
        var scene = new Node("Canvas");
        scene.AddComponent<Canvas>();
        var target = new Node("Target", scene) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        target.AddComponent<Image>();
        var clicks = 0;
        target.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        return (target, scene.AddComponent<PointerReader>(), () => clicks);
    }

    /// <summary>
    /// Gives the position of the first command drawn by root or a node below it, or -1 if there is
    /// none. A lower position is drawn earlier and so lies further back.
    /// </summary>
    private static int IndexOfSource(HeadlessHost host, Node root) =>
        host.Renderer.LastFrame.FindIndex(c => c.Source != null && c.Source.IsChildOf(root));

    /// <summary>
    /// Polls the input instead of listening to a widget, so it notices a press that the buttons are
    /// shielded from but that polled input still reports.
    /// </summary>
    private sealed class PointerReader : Component
    {
        public int Presses { get; private set; }

        public override void Update()
        {
            if (Input.GetMouseButtonDown(0))
                Presses++;
        }
    }
}
