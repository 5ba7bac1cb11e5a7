using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Views;

public sealed class UnlockOfferTests : IDisposable
{
    private const string ClickClip = "bubble_effect_04";

    private readonly GameHost game = new();

    private ViewHowUnlock Open()
    {
        var node = Singleton<PopUpManager>.Instance!.Open(ViewHowUnlock.path);
        game.Host.Step();
        return node.GetComponent<ViewHowUnlock>()!;
    }

    private void PressAd(ViewHowUnlock view) => game.Host.Click(view.InnerRect!.Find(ViewHowUnlock.AdButtonPath)!);

    /// <summary>A lobby component that never ran its set-up, published as the last lobby.</summary>
    private static SceneLobby ParkedLobby()
    {
        var holder = new Node("LobbyHolder");
        holder.SetActive(false);
        var lobby = new Node("Lobby", holder).AddComponent<SceneLobby>();
        SceneLobby.Instance = lobby;
        return lobby;
    }

    [Fact]
    public void The_ad_button_closes_the_offer_and_stores_the_unlock_each_time()
    {
        game.ChangeScene();
        var view = Open();

        PressAd(view);

        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(GameRound.UnlockMode2Key, 0));
        Assert.Contains("xxxxx click ad", game.Host.LogTexts);
        Assert.Equal(1, game.Host.Audio.Played.Count(v => v.Clip.Name == ClickClip));
        Assert.True(new GameRound().isUnlockMode2());

        Prefs.SetInt(GameRound.UnlockMode2Key, 0);
        view.Show();
        game.Host.Step();
        PressAd(view);
        Assert.Equal(1, Prefs.GetInt(GameRound.UnlockMode2Key, 0));
    }

    [Fact]
    public void Opened_after_the_lobby_is_gone_it_unlocks_without_touching_the_destroyed_lobby()
    {
        var lobby = ParkedLobby();
        game.ChangeScene();
        Assert.False(lobby.Exists());
        var view = Open();

        PressAd(view);

        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(GameRound.UnlockMode2Key, 0));
        Assert.DoesNotContain(game.Host.Logs, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Only_the_backdrop_closes_it()
    {
        game.ChangeScene();
        var view = Open();
        Assert.Null(view.InnerRect!.Find("main/PopupBase/Top/close"));

        game.Host.Click(view.InnerRect!);
        Assert.True(view.Node.ActiveSelf);
        var bg = view.Node.Find("bg")!;
        game.Host.Input.PressPointer(HeadlessHost.ScreenPointOf(bg, bg.Rect.Min + new System.Numerics.Vector2(20, 20)));
        game.Host.Step();
        game.Host.Input.ReleasePointer();
        game.Host.Step();

        Assert.False(view.Node.ActiveSelf);
        Assert.Contains("xxxxx click close", game.Host.LogTexts);
        Assert.Equal(0, Prefs.GetInt(GameRound.UnlockMode2Key, 0));
    }

    public void Dispose() => game.Dispose();
}
