/*
 * Plays a headless battle to a win and checks what follows: when the result panel appears, whether
 * a rating prompt or an ad comes with it, and where its two buttons lead. Win traces the words
 * still open in the current level and waits out the panel's delay, then Click presses a panel
 * button and runs two frames so the outcome can be asserted. The stored flag under
 * HasAskedReviewKey decides what a win brings besides the panel, so it has to be set before the
 * win wherever the prompt would be in the way. Preferences, scenes and player data are reached
 * through static members, while each test drives them through a BattleHost of its own.
 */
using System.Numerics;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;
using Quenzel.Platform;

namespace Quenzel.Game.Tests.Puzzle;

public class ResultPanelTests
{
    /// <summary>
    /// Reads the words from the level loaded at the time of the call, so it also wins the level
    /// that btn_next has just started.
    /// </summary>
    private static void Win(BattleHost b)
    {
        var words = b.Battle.currLevelData!.Puzzle!.Legend!.Keys.ToList();
        foreach (var word in words)
        {
            // Crossing words can complete a word that was not traced itself, and tracing it now
            // would count as a repeat.
            if (b.Battle.completedWords.Contains(word)) continue;
            b.TraceWord(word);
            // A trace does not start while input is locked after a found word, so the wait has to
            // outlast both that lock and the settling of the cells.
            b.Host.RunSeconds(1.2);
        }
        // The panel shows half a second after the last word settles.
        b.Host.RunSeconds(0.5);
    }

    /// <summary>A battle on an installation that was asked for a rating before, so no prompt covers the panel.</summary>
    private static BattleHost AskedBefore()
    {
        // The flag is written once the host exists, and that is early enough because it only has
        // to be there by the first win.
        var b = new BattleHost();
        Prefs.SetInt(RatingManager.HasAskedReviewKey, 1);
        return b;
    }

    /// <summary>
    /// The node is found while inactive too, which lets the tests assert that the panel is hidden.
    /// </summary>
    private static Node Panel(BattleHost b) => b.Battle.Node.Find("result_view")!;

    /// <summary>
    /// The two frames after the press let its effect, such as hiding the panel or loading the
    /// lobby, take place before the caller asserts.
    /// </summary>
    private static void Click(BattleHost b, string button)
    {
        b.Host.Click(Panel(b).Find("inner/" + button)!);
        b.Host.Step(2);
    }

    [Fact]
    public void A_win_shows_the_panel_after_half_a_second_growing_from_nothing_and_hides_it_at_the_next_start()
    {
        using var b = AskedBefore();
        b.TraceWord("tea");
        b.Host.RunSeconds(1.2);
        b.TraceWord("ate");
        // At 0.9 s the last word has settled and the battle is paused, but the panel's half-second
        // delay is still running.
        b.Host.RunSeconds(0.9);
        Assert.True(b.Battle.isPaused);
        Assert.False(Panel(b).ActiveSelf);

        // This is 1.35 s after the last trace, when the panel is active but still growing; at 1.55
        // s it must have reached full size.
        b.Host.RunSeconds(0.45);
        var inner = Panel(b).Find("inner")!;
        Assert.True(Panel(b).ActiveSelf);
        Assert.InRange(inner.LocalScale.X, 0f, 0.99f);
        b.Host.RunSeconds(0.2);
        Assert.Equal(Vector3.One, inner.LocalScale);

        Click(b, "btn_next");
        Assert.False(Panel(b).ActiveSelf);
        Assert.False(b.Battle.isPaused);
    }

    [Fact]
    public void The_first_win_asks_for_a_rating_and_every_later_win_shows_an_interstitial_instead()
    {
        using var b = new BattleHost(load: false);
        AdStandIn.Start(b.Host);
        b.LoadBattle();
        Win(b);

        var rating = Scenes.FindFirstOfType<ViewRating>()!.Node;
        Assert.True(rating.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(RatingManager.HasAskedReviewKey, 0));
        Assert.DoesNotContain(AdStandIn.Log(b.Host), l => l.StartsWith("show ", StringComparison.Ordinal));
        // Hiding the prompt uncovers the panel for the next press, and the same node is checked
        // again in each round below.
        rating.SetActive(false);

        // Round 1 plays the second level and round 2 repeats it, being the last. The ad log
        // accumulates, so the number of interstitials shown equals the round.
        for (var round = 1; round <= 2; round++)
        {
            Click(b, "btn_next");
            Win(b);

            Assert.True(Panel(b).ActiveSelf);
            Assert.False(rating.ActiveSelf);
            Assert.NotNull(AdNetwork.Screen);
            Assert.Equal(round, AdStandIn.Log(b.Host).Count(l => l == "show Interstitial " + AdStandIn.InterstitialUnit));
            // The run goes 0.2 s past InterstitialCloseSeconds before the close button is pressed,
            // and the next ad must be loaded before another win can show it.
            b.Host.RunSeconds(AdScreen.InterstitialCloseSeconds + 0.2);
            b.Host.Click(AdNetwork.Screen!.CloseButton.Node);
            b.Host.Step(2);
            AdStandIn.UntilLoaded(b.Host);
        }
    }

    [Fact]
    public void Next_plays_the_next_level_and_on_the_last_level_the_last_again_spending_one_energy_each_time()
    {
        using var b = AskedBefore();
        Win(b);
        // Energy is read after the first win, so the cost of starting the first level is not part
        // of the differences below.
        var energy = PlayerData.Instance!.getPower();

        Click(b, "btn_next");
        Assert.Equal(1, GameRound.currLevelIndex);
        Assert.Equal(1, b.Battle.currLevelData!.lvIndex);
        Assert.Equal(energy - 1, PlayerData.Instance.getPower());

        // The fixture has two levels, so the index goes from 0 to 1 and then stays at 1, while
        // energy still drops by one for each start.
        Win(b);
        Click(b, "btn_next");
        Assert.Equal(1, GameRound.currLevelIndex);
        Assert.Equal(1, b.Battle.currLevelData!.lvIndex);
        Assert.Equal(energy - 2, PlayerData.Instance.getPower());
        Assert.False(b.Battle.isPaused);
        // Three start sounds: the first load and the two presses of btn_next.
        Assert.Equal(3, b.CountSound(SoundRes.b_start));
    }

    [Fact]
    public void Next_without_energy_opens_the_energy_offer_and_the_panel_stays()
    {
        using var b = AskedBefore();
        Win(b);
        // Adding the negative of the current amount brings the energy to exactly zero.
        PlayerData.Instance!.addPower(-PlayerData.Instance.getPower());

        Click(b, "btn_next");

        Assert.True(Panel(b).ActiveSelf);
        Assert.True(b.Battle.isPaused);
        Assert.Equal(0, GameRound.currLevelIndex);
        Assert.True(Scenes.FindFirstOfType<ViewPowerGet>()!.Node.ActiveSelf);
        Assert.Equal(0, PlayerData.Instance.getPower());
    }

    [Fact]
    public void Next_into_a_level_that_cannot_start_logs_its_one_error_and_the_panel_stays_with_the_energy_kept()
    {
        var grid = "\"grid\": [[\"E\",\"a\",\"t\"]]";
        // Guards the replacement below: if the fixture's text changed, Replace would do nothing
        // and the second level would start normally.
        Assert.Contains(grid, FixtureLevels.TwoLevels, StringComparison.Ordinal);
        using var b = new BattleHost(FixtureLevels.TwoLevels.Replace(grid, "\"grid\": []", StringComparison.Ordinal));
        Prefs.SetInt(RatingManager.HasAskedReviewKey, 1);
        Win(b);
        var energy = PlayerData.Instance!.getPower();

        Click(b, "btn_next");

        Assert.True(Panel(b).ActiveSelf);
        Assert.True(b.Battle.isPaused);
        Assert.Equal(0, GameRound.currLevelIndex);
        Assert.Equal(energy, PlayerData.Instance.getPower());
        // The predicate form of Single demands exactly one error among the logs. The message
        // counts levels from one, so index 1 reads as level 2.
        var error = Assert.Single(b.Host.Logs, l => l.Level == LogLevel.Error);
        Assert.StartsWith("The level file \"GameConfig/quenzel\" cannot start level 2 (key \"second\"): the grid has fewer than 1 rows", error.Text, StringComparison.Ordinal);
        // No energy offer may open, which tells this refusal apart from the one for lack of
        // energy.
        Assert.Null(Scenes.FindFirstOfType<ViewPowerGet>());
    }

    [Fact]
    public void Back_leaves_the_battle_for_the_lobby()
    {
        using var b = AskedBefore();
        Win(b);

        Click(b, "btn_back");

        Assert.Null(Scenes.FindFirstOfType<SceneBattle>());
        Assert.Equal(SceneBattle.LobbyScenePath, Scenes.ActiveScene.Path);
    }
}
