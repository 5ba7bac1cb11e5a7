/*
 * Cuts the committed level file at several places and checks that the whole file is refused with
 * one message. Cut turns a description from Cuts into the damaged text, which a BattleHost or
 * LobbyHost then serves as the game's level file. Reading goes through SceneBattle.getPuzzleDatas
 * or LevelCatalogue, and LevelFileReader.Opened counts the parses, so the tests can tell a
 * remembered failure from a new read.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Lobby;

namespace Quenzel.Game.Tests.Puzzle;

/// <summary>The committed level file cut short or broken: refused whole, with one message, parsed once however often it is asked for.</summary>
public class BrokenLevelFileTests
{
    /// <summary>
    /// Parser details follow this fixed part, so tests match it as a start or a fragment.
    /// </summary>
    private const string Refusal = "The level file \"GameConfig/quenzel\" cannot be played: malformed JSON: ";

    private static readonly Lazy<string> Committed = new(() =>
        File.ReadAllText(Path.Combine(PuzzleContent.GameRoot, "Features/Resources/GameConfig/quenzel.json")));

    // The committed file up to the start of level 101's key: it ends with level 100's "},".
    private static string CutAfterLevel100 => Committed.Value[..Committed.Value.IndexOf("\n  \"101\"", StringComparison.Ordinal)];

    /// <summary>
    /// Each text must equal an arm of Cut exactly; one that matches none falls to the last arm and
    /// tests the cut after the first key.
    /// </summary>
    public static TheoryData<string> Cuts => new()
    {
        "after level 100's \"},\"",
        "after level 100's \"}\"",
        "inside level 100",
        "after the first key",
    };

    /// <summary>
    /// The second arm trims white space and drops the comma, so level 100 is complete and just the
    /// outer brace is missing. The last arm ends right after the first colon, leaving a key without
    /// a value.
    /// </summary>
    private static string Cut(string where) => where switch
    {
        "after level 100's \"},\"" => CutAfterLevel100,
        "after level 100's \"}\"" => CutAfterLevel100.TrimEnd()[..^1],
        "inside level 100" => CutAfterLevel100[..^40],
        _ => Committed.Value[..(Committed.Value.IndexOf(':', StringComparison.Ordinal) + 1)],
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_file_is_refused_as_malformed_by_the_reader_the_checker_and_the_battle(string where)
    {
        var text = Cut(where);
        using var battle = new BattleHost(text, load: false);

        var refusal = Assert.Throws<InvalidDataException>(() => SceneBattle.getPuzzleDatas());
        Assert.StartsWith(Refusal, refusal.Message, StringComparison.Ordinal);
        // A negative level index marks a finding about the file as a whole.
        Assert.Contains(LevelFileValidator.Validate(text), e => e.LevelIndex < 0 && e.Message.StartsWith("malformed JSON: ", StringComparison.Ordinal));

        battle.LoadBattle();

        Assert.Contains(battle.Host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains(refusal.Message, StringComparison.Ordinal));
        Assert.Empty(battle.Battle.blockAllList);
        Assert.Empty(battle.Battle.blockOperateList);
        Assert.Equal(PlayerData.MAX_POWER, PlayerData.Instance!.getPower());
    }

    [Fact]
    public void A_broken_file_is_parsed_once_for_the_lobby_and_not_again_for_a_tap_on_play()
    {
        var text = Cut("inside level 100");
        // The lobby is not loaded yet, so the counter can be seen at zero before anything asks for
        // levels.
        using var lobby = new LobbyHost(levelFile: text, load: false);
        Assert.Equal(0, LevelFileReader.Opened);

        lobby.Load();
        lobby.Host.Step(2);
        // Loading may log the refusal more than once, so the tap is judged by growth from this
        // count.
        var refusals = lobby.Host.Logs.Count(l => l.Level == LogLevel.Error && l.Text.Contains(Refusal, StringComparison.Ordinal));

        Assert.True(refusals > 0);
        Assert.Equal(1, LevelFileReader.Opened);

        lobby.Click("ButtonGreen");
        lobby.Host.Step(2);

        // The tap reports the refusal again from the remembered failure, without another parse.
        Assert.Equal(1, LevelFileReader.Opened);
        Assert.True(lobby.Host.Logs.Count(l => l.Level == LogLevel.Error && l.Text.Contains(Refusal, StringComparison.Ordinal)) > refusals);
        Assert.Equal(SceneLobby.ScenePath, Scenes.ActiveScene.Path);
    }

    [Fact]
    public void Each_access_to_a_broken_file_refuses_it_with_the_same_message_from_one_parse()
    {
        using var battle = new BattleHost(Cut("after level 100's \"},\""), load: false);

        // The argument of Append is evaluated while the chain is built, so CanStart runs first and
        // ToList then makes the three reads. ToList also keeps the calls from being repeated when
        // the messages are compared.
        var messages = Enumerable.Range(0, 3)
            .Select(_ => Assert.Throws<InvalidDataException>(() => SceneBattle.getPuzzleDatas()).Message)
            .Append(Assert.Throws<InvalidDataException>(() => LevelCatalogue.CanStart(0)).Message)
            .ToList();

        Assert.Single(messages.Distinct());
        Assert.Equal(1, LevelFileReader.Opened);
    }
}
