/*
 * Follows pop-ups from the lobby buttons that open them to the lobby texts that must reflect their
 * changes. Each test loads its own LobbyHost, presses a lobby control and finds the opened view in
 * the scene. The name and energy tests use the loopback backend and then read the lobby's labels;
 * the side-button test needs no backend and looks at which view is active.
 */
using Kalmoro;
using Quenzel.Engine;
using Quenzel.Game.Tests.Lobby;
using Quenzel.Platform;

namespace Quenzel.Game.Tests.Popups;

/// <summary>The pop-ups opened from the lobby's own buttons and the lobby following what they change.</summary>
public sealed class LobbyPopupTests : IDisposable
{
    private readonly Backend backend = Backend.Quiet();

    [Fact]
    public void A_name_changed_in_the_profile_shows_in_the_lobbys_profile_bar()
    {
        using var lobby = new LobbyHost(backendUrl: backend.BaseUrl);
        // The bar has to be active before it can be pressed, so the test waits for it.
        lobby.Host.WaitFor(() => lobby.Find("profile_bar").ActiveSelf);
        lobby.Click("profile_bar");
        var view = Scenes.FindFirstOfType<ViewProfile>()!;
        Assert.True(view.Node.ActiveSelf);

        lobby.Host.Click(view.InnerRect!.Find(ViewProfile.NameIconPath)!);
        // Lets the name input's 0.15 second opening growth finish before its button is pressed.
        lobby.Host.RunSeconds(0.2);
        view.Node.Find(ViewProfile.InputPanelPath + "/Popup_/" + ViewProfile.InputFieldPath)!.GetComponent<InputField>()!.Text = "Dana";
        lobby.Host.Click(view.Node.Find(ViewProfile.InputPanelPath + "/Popup_/btn")!);
        // The name travels to the backend and back, so the label is awaited and not read at once.
        lobby.Host.WaitFor(() => lobby.Text("profile_bar/Text_Name") == "Dana");

        Assert.Equal("Dana", PopupStage.TextOf(view.InnerRect!, ViewProfile.NameLabelPath));
    }

    [Fact]
    public void The_energy_offers_reward_shows_in_the_lobby_as_12_of_10()
    {
        // The preferences are written in beforeLoad, so the lobby already starts with 9 energy and
        // an ad unit configured.
        using var lobby = new LobbyHost(backendUrl: backend.BaseUrl, beforeLoad: () =>
        {
            Prefs.SetString(Kalmoro.ConfigManager.AppConfigKey,
                """{"admob":{"AdmobAdUnitSettings":[{"AdType":1,"AdUnitId":"unit-rewarded","Placements":["default"]}]}}""");
            ConsentInformation.Script = ConsentScript.NotRequired;
            Prefs.SetInt(PlayerData.PowerKey, 9);
        });
        lobby.Host.WaitFor(() => MobileAds.IsInitialized);
        // An ad must be loaded before the offer is pressed; without one the press shows a toast
        // and grants nothing.
        lobby.Host.RunUntil(() => AdmobManager.Instance.AdmobAds.All(a => a.Ad != null), 5);
        lobby.Click("Topbar/Group_ResourceBar/Energy/Button");
        var offer = Scenes.FindFirstOfType<ViewPowerGet>()!;

        lobby.Host.Click(offer.InnerRect!.Find(ViewPowerGet.AdButtonPath)!);
        lobby.Host.RunUntil(() => AdNetwork.Screen != null, 2);
        lobby.Host.RunSeconds(AdScreen.RewardSeconds + 0.5);
        lobby.Host.Click(AdNetwork.Screen!.CloseButton.Node);
        lobby.Host.Step(2);

        // 9 + 3 = 12, shown by the lobby against the cap as "12/10".
        Assert.Equal(12, Singleton<PlayerData>.Instance!.getPower());
        Assert.Equal("12/10", lobby.Text("Topbar/Group_ResourceBar/Energy/Text (Label)"));
    }

    [Theory]
    [InlineData("LeftPanel/BtnSetting", typeof(ViewSettings))]
    [InlineData("LeftPanel/BtnLogin", typeof(View7DaysLogin))]
    public void The_lobbys_side_buttons_open_their_pop_ups(string button, Type view)
    {
        using var lobby = new LobbyHost();
        lobby.Click(button);

        // Hidden views are filtered out, so the comparison demands exactly one open view, of the
        // expected type.
        var opened = Scenes.FindAllOfType<ViewBase>().Where(v => v.Node.ActiveSelf).Select(v => v.GetType());
        Assert.Equal([view], opened);
    }

    public void Dispose() => backend.Dispose();
}
