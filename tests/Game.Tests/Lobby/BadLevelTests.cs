/*
 * Checks that one unplayable entry in the level file costs the player only that level. The Lobby
 * helper builds a LobbyHost on a generated file and seeds progress and energy before the scene
 * loads, so the saved progress decides whether the play button aims at the broken level or past
 * it. The tests press play or a picker slot, step the host, then read the active scene, the error
 * log and the energy. Saved progress, slots and lvIndex count from 0 while file keys and labels
 * count from 1, so key "5" is index 4.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Lobby;

/// <summary>A level file of six levels whose fifth cannot be laid out: the lobby and the other five work.</summary>
public class BadLevelTests
{
    private const string Good = """
        { "puzzle": { "row": 1, "col": 3, "grid": [["t","e","a"]], "legend": { "tea": {"direction": "across", "row": 0, "col": 0} } },
          "charList": {"t": 1, "e": 1, "a": 1} }
        """;

    // "row" says 2, the grid has one.
    private const string Bad = """
        { "puzzle": { "row": 2, "col": 3, "grid": [["t","e","a"]], "legend": { "tea": {"direction": "across", "row": 0, "col": 0} } },
          "charList": {"t": 1, "e": 1, "a": 1} }
        """;

    /// <summary>
    /// Joins keys "1" to "6" into one JSON object, and only n == 5 takes the Bad text.
    /// </summary>
    private static readonly string LevelFile =
        "{ " + string.Join(", ", Enumerable.Range(1, 6).Select(n => $"\"{n}\": " + (n == 5 ? Bad : Good))) + " }";

    // What keeps the board from being laid out, then the level checker's findings.
    private const string Error =
        "The level file \"GameConfig/quenzel\" cannot start level 5 (key \"5\"): the grid has fewer than 2 rows; the grid has 1 rows; \"row\" says 2";

    private static LobbyHost Lobby(int unlocked, int energy = PlayerData.MAX_POWER) => new(levelFile: LevelFile, beforeLoad: () =>
    {
        Prefs.SetInt(GameRound.MaxLevelKey, unlocked);
        Prefs.SetInt(PlayerData.PowerKey, energy);
    });

    private static List<LogLine> Errors(LobbyHost lobby) => lobby.Host.Logs.Where(l => l.Level == LogLevel.Error).ToList();

    /// <summary>
    /// Matches by prefix because a view made from a template can carry "(Clone)" after its name.
    /// </summary>
    private static bool OfferShown(LobbyHost lobby) =>
        lobby.Lobby.Node.Children.Any(c => c.ActiveSelf && c.Name.StartsWith(nameof(ViewPowerGet), StringComparison.Ordinal));

    [Fact]
    public void The_lobby_comes_up_whole_and_play_starts_the_highest_good_level()
    {
        // Progress 5 points at key "6", one past the bad level, so play must work here.
        using var lobby = Lobby(unlocked: 5);

        Assert.Empty(Errors(lobby));
        Assert.Single(lobby.Host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("1 level(s) that cannot be played (5)"));
        Assert.Equal("LEVEL 6", lobby.Text("highest_score"));
        Assert.NotNull(lobby.Lobby.viewStageList);
        Assert.NotNull(lobby.Lobby.topBar);
        lobby.Click("Topbar/Group_ResourceBar/Energy/Button");
        lobby.Host.Step();
        Assert.True(OfferShown(lobby));
        Assert.Contains("click Energy", lobby.Host.LogTexts);
        Scenes.FindFirstOfType<ViewPowerGet>()!.Node.SetActive(false);

        lobby.Click("ButtonGreen");
        lobby.Host.Step(2);

        var battle = Scenes.FindFirstOfType<SceneBattle>()!;
        Assert.Equal(5, battle.currLevelData!.lvIndex);
        Assert.NotEmpty(battle.blockAllList);
        // Starting a level costs one point of energy.
        Assert.Equal(PlayerData.MAX_POWER - 1, PlayerData.Instance!.getPower());
        Assert.Empty(Errors(lobby));
    }

    [Fact]
    public void In_the_picker_the_bad_level_logs_its_one_error_and_the_player_stays_then_a_good_one_plays()
    {
        using var lobby = Lobby(unlocked: 5);
        lobby.Click("ButtonYellow");
        lobby.Host.Step();
        var picker = lobby.Lobby.viewStageList!.Node;
        var slots = picker.Find("inner/list")!;
        // The count so far is the baseline, so only a miss sound from the slot click below can
        // satisfy the + 1.
        var misses = lobby.Host.Audio.Played.Count(p => p.Clip.Name == SoundRes.b_miss);

        // Child 4 is the fifth slot, the one for key "5".
        lobby.Host.Click(slots.GetChild(4));
        lobby.Host.Step(2);

        Assert.Equal(SceneLobby.ScenePath, Scenes.ActiveScene.Path);
        Assert.True(picker.ActiveInHierarchy);
        // Assert.Single returns the only element, so this checks both that there is one error and
        // what it says.
        Assert.Equal(Error, Assert.Single(Errors(lobby)).Text);
        Assert.Equal(misses + 1, lobby.Host.Audio.Played.Count(p => p.Clip.Name == SoundRes.b_miss));
        Assert.Equal(PlayerData.MAX_POWER, PlayerData.Instance!.getPower());

        lobby.Host.Click(slots.GetChild(3));
        lobby.Host.Step(2);

        Assert.Equal(3, Scenes.FindFirstOfType<SceneBattle>()!.currLevelData!.lvIndex);
        // Still the single error from the bad slot: starting the good level added none.
        Assert.Single(Errors(lobby));
    }

    // Refused before the energy test: no energy offer for a level that cannot start.
    [Theory]
    [InlineData(PlayerData.MAX_POWER)]
    [InlineData(0)]
    public void Play_on_a_bad_highest_level_logs_its_one_error_and_stays_without_the_energy_offer(int energy)
    {
        // Progress 4 points at key "5", the level that cannot be laid out.
        using var lobby = Lobby(unlocked: 4, energy);

        lobby.Click("ButtonGreen");
        lobby.Host.Step(2);

        Assert.Equal(SceneLobby.ScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(Error, Assert.Single(Errors(lobby)).Text);
        Assert.False(OfferShown(lobby));
        // The refusal must leave the energy as seeded, whether full or empty.
        Assert.Equal(energy, PlayerData.Instance!.getPower());
    }
}
