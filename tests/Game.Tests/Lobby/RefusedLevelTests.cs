/*
 * Puts altered copies of one good level between two unaltered ones in a single level file and
 * checks who refuses them. An entry at position i of Broken becomes the level with zero-based
 * index i + 1, because a good level stands first, and the tests and StartError rely on that shift.
 * The first test proves the fixture itself, the second compares LevelCatalogue with
 * LevelFileValidator, and the last two start a broken level from the lobby and straight from a
 * battle. Energy, logs and the active scene show that the start was refused.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Puzzle;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Lobby;

/// <summary>
/// Levels whose faults would break play stand between two good ones in one level file: the reader and the checker
/// refuse each of them, and tapping one spends no energy wherever it is started from.
/// </summary>
public class RefusedLevelTests
{
    /// <summary>
    /// The replacements below match this text character for character, so a change of spacing in it
    /// would turn one into a no-op. The ring case counts 99998 t, one e and one a, which gives the
    /// 100000 in its message.
    /// </summary>
    private const string Good = FixtureLevels.Tea;

    // Each a good level but for one fault, and the checker's words for it.
    private static readonly (string Level, string Problem)[] Broken =
    [
        (Good.Replace("{\"direction\": \"across\", \"row\": 0, \"col\": 0}", "null", StringComparison.Ordinal),
            "legend word \"tea\" must have a JSON object for its place, not null"),
        (Good.Replace("{ \"tea\": {\"direction\": \"across\", \"row\": 0, \"col\": 0} }", "{}", StringComparison.Ordinal),
            "the legend has no words, so the level can never be won"),
        (Good.Replace(",\n  \"charList\": {\"t\": 1, \"e\": 1, \"a\": 1}", "", StringComparison.Ordinal),
            "the level has no \"charList\""),
        (Good.Replace("\"t\": 1, \"e\"", "\"t\": 99998, \"e\"", StringComparison.Ordinal),
            $"the ring has 100000 letters; a level has at most {LevelRules.MaxRingLetters}"),
        (Good.Replace("\"row\": 1, \"col\": 3", "\"row\": \"1\", \"col\": 3", StringComparison.Ordinal),
            "\"row\" of the puzzle must be a whole number, not the text \"1\""),
        (Good.Replace("\"row\": 0, \"col\": 0", "\"row\": 0, \"col\": \"0\"", StringComparison.Ordinal),
            "\"col\" of legend word \"tea\" must be a whole number, not the text \"0\""),
        (Good.Replace("\"a\": 1}", "\"a\": \"1\"}", StringComparison.Ordinal),
            "ring letter \"a\" must have a whole-number count, not the text \"1\""),
    ];

    // Level 1 is good, then the broken ones in their order, then a good one.
    private static readonly string LevelFile = "{ \"first\": " + Good + ", "
        + string.Join(", ", Broken.Select((b, i) => $"\"broken {i}\": " + b.Level))
        + ", \"last\": " + Good + " }";

    /// <summary>
    /// These are positions in Broken, not level indexes; a test adds 1 to skip the leading good
    /// level.
    /// </summary>
    public static TheoryData<int> Cases => [.. Enumerable.Range(0, Broken.Length)];

    /// <summary>
    /// Takes the zero-based level index. Index 1 gives "level 2" with key "broken 0" and the
    /// problem at Broken[0], as the message counts levels from one and the keys count from zero.
    /// </summary>
    private static string StartError(int index) =>
        $"The level file \"GameConfig/quenzel\" cannot start level {index + 1} (key \"broken {index - 1}\"): {Broken[index - 1].Problem}";

    /// <summary>
    /// Copies the errors logged so far, so a later call also contains the earlier ones.
    /// </summary>
    private static List<LogLine> Errors(HeadlessHost host) => host.Logs.Where(l => l.Level == LogLevel.Error).ToList();

    [Fact]
    public void The_fixture_breaks_each_level_once_and_keeps_the_good_ones_good()
    {
        // A replacement that found nothing would return Good unchanged, and this catches it.
        Assert.All(Broken, b => Assert.NotEqual(Good, b.Level));
        // With no finding on the good level, what is refused in a copy comes from its one
        // replacement.
        Assert.Empty(LevelFileValidator.Validate("{ \"1\": " + Good + " }"));
    }

    [Fact]
    public void The_reader_and_the_checker_refuse_the_same_levels_for_the_same_reasons()
    {
        var read = LevelCatalogue.Read(LevelFile);
        var errors = LevelFileValidator.Validate(LevelFile);

        // Index 0 and the last index are left out, so the equalities below also prove that both
        // good levels are accepted.
        var broken = Enumerable.Range(1, Broken.Length).ToList();
        Assert.Equal(broken, read.Problems.Keys.Order());
        // The checker may report more than one finding for a level, hence Distinct.
        Assert.Equal(broken, errors.Where(e => e.Refused).Select(e => e.LevelIndex).Distinct().Order());
        Assert.All(errors, e => Assert.True(e.Refused, e.ToString()));
        foreach (var index in broken)
        {
            // The reader wraps the problem in the level's number and key, so it is searched for,
            // while the checker's message must match exactly.
            Assert.Contains(Broken[index - 1].Problem, read.Problems[index], StringComparison.Ordinal);
            Assert.Contains(errors, e => e.LevelIndex == index && e.Message == Broken[index - 1].Problem);
        }
        // Refused levels keep their place in the list, so the levels after them do not change
        // index.
        Assert.Equal(Broken.Length + 2, read.Levels.Count);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Play_and_the_picker_refuse_the_level_without_spending_energy(int broken)
    {
        var index = broken + 1;
        // The stored level is set after the engine exists but before the lobby loads, so that the
        // green button starts the broken level.
        using var lobby = new LobbyHost(levelFile: LevelFile, beforeLoad: () => Prefs.SetInt(GameRound.MaxLevelKey, index));
        var energy = PlayerData.Instance!.getPower();

        lobby.Click("ButtonGreen");
        lobby.Host.Step(2);

        // A scene asked for loads at the end of the next frame, so after two steps a started
        // battle would be active here.
        Assert.Equal(SceneLobby.ScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(StartError(index), Assert.Single(Errors(lobby.Host)).Text);
        Assert.Equal(energy, PlayerData.Instance!.getPower());

        lobby.Click("ButtonYellow");
        lobby.Host.Step();
        // Counted before the picker is tapped, so that a miss sound from the first tap cannot pass
        // for the picker's own.
        var misses = lobby.Host.Audio.Played.Count(p => p.Clip.Name == SoundRes.b_miss);
        // The list has its rows in level order, so the child index is the level index.
        lobby.Host.Click(lobby.Lobby.viewStageList!.Node.Find("inner/list")!.GetChild(index));
        lobby.Host.Step(2);

        Assert.Equal(SceneLobby.ScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(misses + 1, lobby.Host.Audio.Played.Count(p => p.Clip.Name == SoundRes.b_miss));
        // One error from each of the two taps.
        Assert.Equal(2, Errors(lobby.Host).Count);
        Assert.Equal(energy, PlayerData.Instance!.getPower());
        Assert.Null(Scenes.FindFirstOfType<SceneBattle>());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_battle_started_on_the_level_spends_nothing_and_returns_to_the_lobby(int broken)
    {
        var index = broken + 1;
        using var battle = new BattleHost(LevelFile, level: index, load: false);
        battle.Host.Step();
        battle.LoadBattle();
        // LoadBattle has already run two frames; these two let the return to the lobby finish.
        battle.Host.Step(2);

        Assert.Equal(StartError(index), Assert.Single(Errors(battle.Host)).Text);
        Assert.Equal(SceneBattle.LobbyScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(PlayerData.MAX_POWER, PlayerData.Instance!.getPower());
        // An absent key shows that energy was not written at all, which rules out spending it and
        // giving it back.
        Assert.False(Prefs.HasKey(PlayerData.PowerKey));
    }
}
