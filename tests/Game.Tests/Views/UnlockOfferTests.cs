/*
 * Checks the offer that unlocks mode 2: the ad button hides it, stores the unlock in the
 * preferences and refreshes a lobby that is still alive, while the backdrop only closes it. The
 * offer is opened through PopUpManager over a bare stage scene or over a lobby, and one frame runs
 * before it is used. Results are read from the preferences, the labels and the host's log.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Lobby;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Views;

public class UnlockOfferTests
{
    private const string ClickClip = "bubble_effect_04";

    /// <summary>
    /// Takes the headless host itself, because both GameHost and LobbyHost can supply one.
    /// </summary>
    private static ViewHowUnlock Open(HeadlessHost host)
    {
        var node = Singleton<PopUpManager>.Instance!.Open(ViewHowUnlock.path);
        host.Step();
        return node.GetComponent<ViewHowUnlock>()!;
    }

    private static void PressAd(HeadlessHost host, ViewHowUnlock view) => host.Click(view.InnerRect!.Find(ViewHowUnlock.AdButtonPath)!);

    /// <summary>
    /// A missing key reads as 0, the same as a stored 0.
    /// </summary>
    private static int Unlock => Prefs.GetInt(GameRound.UnlockMode2Key, 0);

    [Fact]
    public void The_ad_button_closes_the_offer_and_stores_the_unlock_each_time()
    {
        using var game = new GameHost();
        game.ChangeScene();
        var view = Open(game.Host);

        PressAd(game.Host, view);

        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(1, Unlock);
        Assert.Contains("xxxxx click ad", game.Host.LogTexts);
        Assert.Equal(1, game.Host.Audio.Played.Count(v => v.Clip.Name == ClickClip));
        // A round created afterwards sees the unlock, so it comes from the stored value.
        Assert.True(new GameRound().isUnlockMode2());

        // Clears the flag and shows the same view again, so the second press has to store it anew.
        Prefs.SetInt(GameRound.UnlockMode2Key, 0);
        view.Show();
        game.Host.Step();
        PressAd(game.Host, view);
        Assert.Equal(1, Unlock);
    }

    [Fact]
    public void Over_the_lobby_the_unlock_refreshes_the_lobby_in_the_same_frame()
    {
        using var lobby = new LobbyHost();
        // Behind the lobby's back: no change event, so only a refresh can show it.
        Prefs.SetInt(PlayerData.PowerKey, 12);
        Prefs.SetInt(PlayerData.CoinKey, 40);
        // Still the old number, so the 12 expected later can only come from the refresh.
        Assert.Equal("10", lobby.Text("power_bar/num"));
        var view = Open(lobby.Host);
        // Press and release are sent by hand so that just one frame runs between the release and
        // the checks.
        var button = HeadlessHost.ScreenPointOf(view.InnerRect!.Find(ViewHowUnlock.AdButtonPath)!);
        lobby.Host.Input.PressPointer(button);
        lobby.Host.Step();

        lobby.Host.Input.ReleasePointer(button);
        lobby.Host.Step();

        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(1, Unlock);
        Assert.Equal("12", lobby.Text("power_bar/num"));
        Assert.Equal("12/10", lobby.Text("Topbar/Group_ResourceBar/Energy/Text (Label)"));
        Assert.Equal("40", lobby.Text("Topbar/Group_ResourceBar/Coin/Text (Label)"));
    }

    [Fact]
    public void Opened_after_the_lobby_is_gone_it_unlocks_without_touching_the_destroyed_lobby()
    {
        using var lobby = new LobbyHost();
        var gone = lobby.Lobby;
        Scenes.Load(TestContent.StageScene);
        lobby.Host.Step();
        // The static instance still refers to the destroyed lobby, so only Exists tells that it is
        // gone.
        Assert.Same(gone, SceneLobby.Instance);
        Assert.False(gone.Exists());
        var view = Open(lobby.Host);

        PressAd(lobby.Host, view);

        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(1, Unlock);
        Assert.DoesNotContain(lobby.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Only_the_backdrop_closes_it()
    {
        using var game = new GameHost();
        game.ChangeScene();
        var view = Open(game.Host);
        Assert.Null(view.InnerRect!.Find("main/PopupBase/Top/close"));

        // A click on the panel itself must leave the offer open.
        game.Host.Click(view.InnerRect!);
        Assert.True(view.Node.ActiveSelf);
        var bg = view.Node.Find("bg")!;
        // A point 20 units in from the backdrop's corner, away from the panel lying over it.
        var corner = HeadlessHost.ScreenPointOf(bg, bg.Rect.Min + new System.Numerics.Vector2(20, 20));
        game.Host.Input.PressPointer(corner);
        game.Host.Step();
        game.Host.Input.ReleasePointer(corner);
        game.Host.Step();

        Assert.False(view.Node.ActiveSelf);
        Assert.Contains("xxxxx click close", game.Host.LogTexts);
        // Closing by the backdrop must not grant the unlock.
        Assert.Equal(0, Unlock);
    }
}
