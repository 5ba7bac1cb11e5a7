/*
 * Checks the energy offer when no ad can be shown, and how it opens and closes when energy has run
 * out. The stage is used without starting the SDK, so pressing the ad button leads to a toast and
 * not to an ad.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

public class EnergyOfferTests
{
    private const string Click = "bubble_effect_04";

    private static Node AdButton(ViewPowerGet view) => view.InnerRect!.Find(ViewPowerGet.AdButtonPath)!;

    [Fact]
    public void Without_a_ready_ad_each_press_closes_the_offer_and_floats_the_toast_and_grants_nothing()
    {
        using var stage = new PopupStage();
        var view = stage.Open<ViewPowerGet>(ViewPowerGet.path);

        for (var press = 1; press <= 3; press++)
        {
            stage.Click(AdButton(view));
            Assert.False(view.Node.ActiveSelf);
            stage.Host.Step(2);
            // Counts toasts still floating, so by the third press three must be visible together.
            Assert.Equal(press, stage.Toasts().Count);
            Assert.False(view.IsListening);
            // The press closed the offer, so it is reopened through the manager for the next
            // round.
            Singleton<PopUpManager>.Instance!.Open(ViewPowerGet.path);
        }

        Assert.All(stage.Toasts(), t => Assert.Equal("Ads is not ready, please try again later.", t));
        Assert.Equal(3, stage.Host.CountLogs("xxxxx click ad"));
        Assert.Equal(3, stage.Sounds(Click));
        Assert.Equal(10, stage.Player.getPower());
    }

    [Fact]
    public void Too_little_energy_opens_the_offer_whose_backdrop_closes_it_and_which_has_no_close_button()
    {
        using var stage = new PopupStage();
        // Takes the starting 10 down to 0, so a check for even 1 energy fails.
        stage.Player.addPower(-10);

        Assert.False(stage.Player.checkPower(1));
        var view = Singleton<PopUpManager>.Instance!.Open<ViewPowerGet>(ViewPowerGet.path)!;
        stage.Host.Step();
        Assert.True(view.Node.ActiveSelf);
        Assert.Null(view.InnerRect!.Find("main/PopupBase/Top/close"));

        stage.ClickBackdrop(view.Node);
        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(1, stage.Host.CountLogs("xxxxx click close"));
    }
}
