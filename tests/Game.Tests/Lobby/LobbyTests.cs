/*
 * Loads the lobby with chosen screen sizes, clock and saved values, then reads its nodes by path
 * as a player would see them. Values seeded through beforeLoad are stored before the scene loads,
 * so the first labels already reflect them; later changes go through PlayerData. The click tests
 * press a button, step the host, and look at the active scene, the open views, the sounds and the
 * log. A scene change needs a frame to take effect, so tests that expect one, or expect none, step
 * twice before looking.
 */
using Kalmoro;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Lobby;

/// <summary>The lobby on its own scene file: screen fit, the numbers it shows and what its play buttons do.</summary>
public class LobbyTests
{
    /// <summary>
    /// The dividing ratio is 9 / 16 = 0.5625, and a screen exactly on it matches the height. 540 x
    /// 1170 gives about 0.46 and falls to the width, while 768 x 1024 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f)] // 9:16 matches the height
    [InlineData(540, 960, 1f)]
    [InlineData(768, 1024, 1f)] // 3:4, wider
    [InlineData(540, 1170, 0f)] // 9:19.5, narrower: the width
    [InlineData(1080, 2400, 0f)]
    public void The_screen_fit_matches_the_width_only_below_9_to_16(int width, int height, float match)
    {
        using var lobby = new LobbyHost(width, height);

        Assert.Equal(match, lobby.Lobby.GetComponent<Canvas>()!.MatchWidthOrHeight);
        Assert.Same(lobby.Lobby, SceneLobby.Instance);
    }

    [Fact]
    public void The_level_label_and_the_resource_bar_show_the_saved_progress_and_economy()
    {
        using var lobby = new LobbyHost(beforeLoad: () =>
        {
            // Progress is stored as an index from 0, so 2 is shown as level 3.
            Prefs.SetInt(GameRound.MaxLevelKey, 2);
            Prefs.SetInt(PlayerData.PowerKey, 12);
            Prefs.SetInt(PlayerData.CoinKey, 340);
            Prefs.SetInt(PlayerData.JewelKey, 7);
        });

        Assert.Equal("LEVEL 3", lobby.Text("highest_score"));
        Assert.Equal("12", lobby.Text("power_bar/num"));
        // Energy above the full 10 is shown as it is, not cut to 10/10, and with nothing left to
        // recover the countdown is hidden.
        Assert.Equal("12/10", lobby.Text("Topbar/Group_ResourceBar/Energy/Text (Label)"));
        Assert.False(lobby.Find("Topbar/Group_ResourceBar/Energy/Time").ActiveSelf);
        Assert.Equal("340", lobby.Text("Topbar/Group_ResourceBar/Coin/Text (Label)"));
        Assert.Equal("7", lobby.Text("Topbar/Group_ResourceBar/Gem/Text (Label)"));

        // A grant elsewhere (a pop-up's reward) reaches the lobby's numbers at once.
        PlayerData.Instance!.addCoin(5);
        // No frame is stepped in between, so the label has to change within the addCoin call
        // itself.
        Assert.Equal("345", lobby.Text("Topbar/Group_ResourceBar/Coin/Text (Label)"));
    }

    [Fact]
    public void With_the_next_point_due_in_245_6_seconds_the_countdown_reads_04_05_and_counts_down()
    {
        var periodStart = HeadlessHost.DefaultStart;
        // The clock starts 54.4 seconds into a recovery period of 300, which leaves 245.6 seconds,
        // or 4 minutes and 5.6 seconds. The fraction is dropped, giving 04:05.
        using var lobby = new LobbyHost(start: periodStart.AddSeconds(54.4), beforeLoad: () =>
        {
            Prefs.SetInt(PlayerData.PowerKey, 7);
            Prefs.SetString(PlayerData.PowerRecoverTimeKey, GameHost.RecoverText(periodStart.DateTime));
        });
        var time = lobby.Find("Topbar/Group_ResourceBar/Energy/Time");

        Assert.True(time.ActiveSelf);
        Assert.Equal("7/10", lobby.Text("Topbar/Group_ResourceBar/Energy/Text (Label)"));
        Assert.Equal("04:05", lobby.Text("Topbar/Group_ResourceBar/Energy/Time"));
        // One minute later 185.6 seconds remain, which reads 03:05. The run ends before the point
        // falls due, so the energy is still short of full.
        lobby.Host.RunSeconds(60);
        Assert.Equal("03:05", lobby.Text("Topbar/Group_ResourceBar/Energy/Time"));
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 245.6 gives 04:05 and not 04:06. Negative spans are held
    /// at zero.
    /// </summary>
    [Theory]
    [InlineData(245.6, "04:05")]
    [InlineData(300, "05:00")]
    [InlineData(0.4, "00:00")]
    [InlineData(-3, "00:00")] // overdue until the recovery step runs
    public void The_countdown_shows_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, SceneLobby.FormatCountdown(TimeSpan.FromSeconds(seconds)));

    [Theory]
    [InlineData("ButtonGreen")]
    [InlineData("ButtonYellow")]
    public void With_no_energy_play_and_the_level_picker_open_the_energy_offer_and_nothing_else(string button)
    {
        using var lobby = new LobbyHost(beforeLoad: () => Prefs.SetInt(PlayerData.PowerKey, 0));

        lobby.Click(button);
        // Two frames are enough for a scene load to finish, so still being in the lobby afterwards
        // means that none was asked for.
        lobby.Host.Step(2);

        Assert.Equal(SceneLobby.ScenePath, Scenes.ActiveScene.Path);
        // The view made from the energy offer's template at its path.
        Assert.Equal(TestContent.PowerOfferPath, ViewPowerGet.path);
        // Assert.Single also fails when the offer is opened twice.
        Assert.Single(lobby.Lobby.Node.Children, c => c.ActiveSelf && c.Name.StartsWith("ViewPowerGet", StringComparison.Ordinal));
        // The picker field may still be null when the picker was never made, and that counts as
        // not shown.
        Assert.False(lobby.Lobby.viewStageList?.Node.ActiveSelf ?? false);
        Assert.Equal(0, PlayerData.Instance!.getPower());
    }

    /// <summary>
    /// The columns are the button's path, the view it must open and the line it must log. A null
    /// view means that no view may be open after the click.
    /// </summary>
    [Theory]
    [InlineData("LeftPanel/BtnSetting", nameof(ViewSettings), null)]
    [InlineData("LeftPanel/BtnLogin", nameof(View7DaysLogin), null)]
    [InlineData("LeftPanel/BtnRank", nameof(ViewRanking), null)]
    [InlineData("Topbar/Group_ResourceBar/Energy/Button", nameof(ViewPowerGet), "click Energy")]
    [InlineData("profile_bar", nameof(ViewProfile), "click profile")]
    [InlineData("Topbar/Button_Menu", null, "click btnMenu")]
    [InlineData("Topbar/Group_ResourceBar/Coin/Button", null, "click Coin")]
    [InlineData("Topbar/Group_ResourceBar/Gem/Button", null, "click Gem")]
    public void Each_button_clicks_and_opens_its_pop_up_from_the_views_path(string button, string? view, string? trace)
    {
        using var lobby = new LobbyHost();
        // As after sign-in, when the ranking button and the profile bar show.
        lobby.Find("LeftPanel/BtnRank").SetActive(true);
        lobby.Find("profile_bar").SetActive(true);
        lobby.Host.Step();
        // Sounds played while the lobby came up are left out of the check by skipping this many.
        var sounds = lobby.Host.Audio.Played.Count;

        lobby.Click(button);
        lobby.Host.Step();

        // One click must give exactly one new sound, and Assert.Single hands it on for the name
        // check.
        Assert.Equal(SoundRes.click_btn, Assert.Single(lobby.Host.Audio.Played.Skip(sounds)).Clip.Name);
        Assert.Equal(trace is null ? 0 : 1, lobby.Host.LogTexts.Count(l => l == trace));
        // A view's object is a copy of its template, named after the template's root, the view's class.
        var opened = lobby.Lobby.Node.Children.Where(c => c.ActiveSelf && c.Name.StartsWith("View", StringComparison.Ordinal))
            .Select(c => c.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        // Comparing the whole sequence also catches a second view opened beside the expected one.
        Assert.Equal(view is null ? [] : [view], opened);
    }

    [Fact]
    public void Play_with_energy_loads_the_battle_at_the_highest_unlocked_level()
    {
        // Progress 1 is the second level; play passes the same index on to the battle without
        // shifting it.
        using var lobby = new LobbyHost(beforeLoad: () => Prefs.SetInt(GameRound.MaxLevelKey, 1));

        lobby.Click("ButtonGreen");
        lobby.Host.Step(2);

        Assert.Equal(SceneBattle.ScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(1, GameRound.currLevelIndex);
    }

    [Fact]
    public void Before_sign_in_the_profile_bar_and_the_ranking_button_stay_hidden_though_the_bar_is_filled()
    {
        // No backend: the library starts offline and its sign-in keeps failing and retrying.
        using var lobby = new LobbyHost();
        // Long enough for sign-in to be tried and fail, so the checks below see the lobby after
        // failures and not just before the first attempt.
        lobby.Host.RunSeconds(5);

        // Being initialised does not mean being signed in: the library is up with no host, while
        // isLogined stays false.
        Assert.True(KalmoroSdk.Instance.IsInit);
        Assert.Null(KalmoroSdk.Instance.KalmoroConfig!.SdkHost);
        Assert.False(lobby.Find("profile_bar").ActiveSelf);
        Assert.False(lobby.Find("LeftPanel/BtnRank").ActiveSelf);
        // The texts are read through the hidden bar, which shows that filling it does not depend
        // on its being visible.
        Assert.Equal("0", lobby.Text("profile_bar/Text_Num"));
        Assert.Equal("", lobby.Text("profile_bar/Text_Name"));
        Assert.False(lobby.Lobby.isLogined);
        // With no saved progress seeded the index is 0, shown as level 1.
        Assert.Equal("LEVEL 1", lobby.Text("highest_score"));
    }
}
