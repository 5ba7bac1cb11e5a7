/*
 * Checks what the energy offer grants when a rewarded ad is watched, and that it ignores ads shown
 * by others. The constructor stores an ad configuration, starts the SDK and waits for the ad
 * service. WatchOffersAd goes through the offer's button and WatchOtherAd calls the SDK directly;
 * both wait for loaded ads first and finish in WatchAndClose. The tests then compare the player's
 * energy and the reward sound count.
 */
using Kalmoro;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Quenzel.Game.Tests.Popups;

/// <summary>The energy offer's rewarded ad on the desktop ad network stand-in.</summary>
public sealed class EnergyOfferRewardTests : IDisposable
{
    private const string Units = """{"admob":{"AdmobAdUnitSettings":[{"AdType":1,"AdUnitId":"unit-rewarded","Placements":["default"]}]}}""";

    private readonly PopupStage stage = new();

    public EnergyOfferRewardTests()
    {
        // Configuration and consent are set before Sdk.Start, so both are in place when start-up
        // runs.
        Prefs.SetString(Kalmoro.ConfigManager.AppConfigKey, Units);
        ConsentInformation.Script = ConsentScript.NotRequired;
        Sdk.Start(stage.Host, "https://api.example.com/", debug: false);
        stage.Host.WaitFor(() => MobileAds.IsInitialized);
    }

    private void UntilLoaded() => stage.Host.RunUntil(() => AdmobManager.Instance.AdmobAds.All(a => a.Ad != null), 5);

    /// <summary>Presses the offer's ad button, watches the ad to its reward and closes it.</summary>
    private void WatchOffersAd()
    {
        UntilLoaded();
        var view = stage.Open<ViewPowerGet>(ViewPowerGet.path);
        stage.Click(view.InnerRect!.Find(ViewPowerGet.AdButtonPath)!);
        // The offer hides at the press but goes on listening while the ad is on screen; it stops
        // once the ad is closed and the frames after that have run.
        Assert.False(view.Node.ActiveSelf);
        stage.Host.RunUntil(() => AdNetwork.Screen != null, 2);
        Assert.True(view.IsListening);
        WatchAndClose();
        Assert.False(view.IsListening);
    }

    private void WatchAndClose()
    {
        // Half a second beyond the reward time, so the reward is earned before the ad is closed.
        stage.Host.RunSeconds(AdScreen.RewardSeconds + 0.5);
        stage.Click(AdNetwork.Screen!.CloseButton.Node);
        stage.Host.RunUntil(() => AdNetwork.Screen == null, 2);
        stage.Host.Step(2);
    }

    /// <summary>Another rewarded ad in the scene, shown as the battle's hint shows it.</summary>
    private void WatchOtherAd()
    {
        UntilLoaded();
        stage.Host.OnMain(() => KalmoroSdk.Instance.ShowAd("default", AdType.Rewarded).Begin());
        stage.Host.RunUntil(() => AdNetwork.Screen != null, 2);
        WatchAndClose();
    }

    [Fact]
    public void The_offers_reward_grants_three_energy_past_the_cap_with_the_reward_sound()
    {
        // A fresh player has 10 energy: 10 - 1 + 3 = 12, which is above the cap of 10.
        stage.Player.addPower(-1);

        WatchOffersAd();

        Assert.Equal(12, stage.Player.getPower());
        Assert.Equal(1, stage.Sounds("b_got"));
        Assert.Empty(stage.Toasts());
    }

    [Fact]
    public void Each_earned_reward_of_repeated_presses_grants_three_once_and_other_ads_grant_nothing()
    {
        WatchOffersAd();
        WatchOffersAd();
        // 10 + 3 + 3 = 16. A listener left over from the first press would grant the second reward
        // twice.
        Assert.Equal(16, stage.Player.getPower());

        WatchOtherAd();

        Assert.Equal(16, stage.Player.getPower());
        Assert.Equal(2, stage.Sounds("b_got"));
    }

    [Fact]
    public void After_a_scene_change_the_old_offer_hears_nothing_and_the_new_one_listens_on_its_first_press()
    {
        WatchOffersAd();
        stage.Game.ChangeScene();
        WatchOtherAd();
        // Still 10 + 3: the energy survives the scene change, and the ad shown in the new scene
        // adds nothing through the old offer.
        Assert.Equal(13, stage.Player.getPower());

        WatchOffersAd();

        Assert.Equal(16, stage.Player.getPower());
    }

    public void Dispose() => stage.Dispose();
}
