using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class LevelLoaderTests
{
    [Fact]
    public void Levels_are_numbered_in_document_order_whatever_their_keys_and_stored_indexes_say()
    {
        const string file = """
            { "10": { "majorWord": "first", "lvIndex": 7, "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } },
              "2":  { "majorWord": "second", "lvIndex": 3, "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } },
              "x":  { "majorWord": "third", "lvIndex": 9, "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } } }
            """;
        using var battle = new BattleHost(file, load: false);

        var levels = SceneBattle.getPuzzleDatas()!;

        Assert.Equal(["first", "second", "third"], levels.Select(l => l.MajorWord));
        Assert.Equal([0, 1, 2], levels.Select(l => l.lvIndex));
        Assert.Contains("puzzleData: first", battle.Host.LogTexts);
        Assert.Same(levels, SceneBattle.getPuzzleDatas());
        Assert.Single(battle.Host.LogTexts, t => t.StartsWith("puzzleData: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_level_file_logs_each_time_and_caches_nothing()
    {
        using var battle = new BattleHost(levelFile: null, load: false);

        Assert.Null(SceneBattle.getPuzzleDatas());
        Assert.Null(SceneBattle.getPuzzleDatas());

        Assert.Equal(2, battle.Host.Logs.Count(l => l.Level == LogLevel.Error && l.Text == "Failed to load JSON file from Resources."));
    }

    [Theory]
    [InlineData("{ \"a\": ", "malformed JSON")]
    [InlineData("""{ "one": { "puzzle": { "row": 2, "col": 2, "grid": [["a","b"]], "legend": {} }, "charList": {"a": 2} } }""",
        "level 1 (key \"one\"): the grid has fewer than 2 rows")]
    [InlineData("""{ "one": { "puzzle": { "row": 1, "col": 3, "grid": [["a","b"]], "legend": {} } } }""",
        "grid row 0 has fewer than 3 entries")]
    [InlineData("""{ "one": { "puzzle": { "row": 1, "col": 1, "grid": [["a"]], "legend": {} } }, "two": { "charList": {} } }""",
        "level 2 (key \"two\"): the level has no \"puzzle\"")]
    [InlineData("""{ "one": { "puzzle": { "row": "many" } } }""", "row")]
    [InlineData("null", "holds no JSON object of levels")]
    [InlineData("""{ "one": [] }""", "level 1 (index 0, key \"one\"): a level must be a JSON object")]
    [InlineData("""{ "one": { "puzzle": { "row": 1, "col": 1, "grid": [["a"]], "legend": {}, "extra": /*c*/ 1 } }, "two": 2 }""",
        "level 2 (index 1, key \"two\"): a level must be a JSON object")]
    public void A_level_file_the_board_cannot_use_fails_with_a_message_naming_level_and_problem(string file, string expected)
    {
        using var battle = new BattleHost(file, load: false);

        var error = Assert.Throws<InvalidDataException>(() => SceneBattle.getPuzzleDatas());

        Assert.Contains("\"GameConfig/quenzel\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void An_empty_level_file_is_an_empty_list_and_a_battle_on_it_fails_with_its_clear_error()
    {
        using var battle = new BattleHost("{}", load: false);

        Assert.Empty(SceneBattle.getPuzzleDatas()!);
        Assert.Equal(-1, GameRound.getMaxLevelIndex());
        Assert.DoesNotContain(battle.Host.Logs, l => l.Level != LogLevel.Log);

        battle.LoadBattle();

        Assert.Contains(battle.Host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("\"GameConfig/quenzel\" holds no levels"));
        Assert.Empty(battle.Battle.blockAllList);
    }

    [Fact]
    public void A_bad_level_file_fails_the_battle_start_with_its_message_and_lays_out_nothing()
    {
        using var battle = new BattleHost("""{ "one": { "puzzle": { "row": 2, "col": 1, "grid": [["a"]], "legend": {} } } }""");

        Assert.Contains(battle.Host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("the grid has fewer than 2 rows"));
        Assert.Empty(battle.Battle.blockAllList);
    }

    [Fact]
    public void The_committed_level_file_loads_every_level()
    {
        var text = File.ReadAllText(Path.Combine(PuzzleContent.GameRoot, "Features/Resources/GameConfig/quenzel.json"));

        var levels = LevelCatalogue.Parse(text);

        Assert.True(levels.Count > 1);
        Assert.All(levels, l => Assert.NotEmpty(l.Puzzle!.Legend!));
        Assert.Equal(Enumerable.Range(0, levels.Count), levels.Select(l => l.lvIndex));
    }
}
