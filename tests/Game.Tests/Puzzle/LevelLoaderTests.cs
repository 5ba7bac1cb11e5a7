/*
 * Checks how the level file becomes the numbered list the battle plays, and what happens to levels
 * or files that cannot be used. Most tests hand a text to a BattleHost with load off, then call
 * SceneBattle.getPuzzleDatas and look at the list, LevelCatalogue and the host's log. Others pass
 * the text straight to LevelCatalogue.Read or Parse. A bad level keeps its index and is refused
 * alone when it is started, whereas a file that is not an object of levels throws for the whole
 * file.
 */
using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

public class LevelLoaderTests
{
    [Fact]
    public void Levels_are_numbered_in_document_order_whatever_their_keys_and_stored_indexes_say()
    {
        // Sorting by key as numbers would put "2" first, and sorting by lvIndex would too, so just
        // document order gives the expected result. The stored 7, 3 and 9 must come out as 0, 1
        // and 2.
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
        // The second call returns the same list object, and the log line below, written once,
        // shows that the file was not read again.
        Assert.Same(levels, SceneBattle.getPuzzleDatas());
        Assert.Single(battle.Host.LogTexts, t => t.StartsWith("puzzleData: ", StringComparison.Ordinal));
    }

    // Read level by level: a doubled key keeps its first place with the later value (its problem, too), and
    // comments between the levels are skipped.
    [Theory]
    [InlineData("{ \"a\": { \"majorWord\": \"one\", \"puzzle\": { \"row\": 0, \"col\": 0, \"grid\": [], \"legend\": {} } }, /* c */ \"b\": { \"majorWord\": \"two\" },\n"
                + "  \"a\": { \"majorWord\": \"three\" } // d\n}", "three,two", "0,1")]
    [InlineData("""{ "a": { "majorWord": "one" }, "b": { "majorWord": "two", "puzzle": { "row": 1, "col": 1, "grid": [["a"]], "legend": { "a": {"direction": "across", "row": 0, "col": 0} } }, "charList": {"a": 2} }, "a": { "majorWord": "three", "puzzle": { "row": 1, "col": 1, "grid": [["a"]], "legend": { "a": {"direction": "across", "row": 0, "col": 0} } }, "charList": {"a": 2} } }""",
        "three,two", "")]
    public void A_doubled_level_key_keeps_its_first_place_with_the_later_level(string file, string words, string refused)
    {
        // In the first case both surviving levels lack a puzzle, so 0 and 1 are refused. In the
        // second the first "a" is the faulty one, and its problem must vanish when the later, good
        // "a" takes its place.
        var read = LevelCatalogue.Read(file);

        Assert.Equal(words, string.Join(",", read.Levels.Select(l => l.MajorWord)));
        Assert.Equal([0, 1], read.Levels.Select(l => l.lvIndex));
        Assert.Equal(refused, string.Join(",", read.Problems.Keys.Order()));
    }

    [Fact]
    public void A_missing_level_file_logs_each_time_and_caches_nothing()
    {
        // A null level file leaves the game without one, which gives null and an error, not an
        // exception.
        using var battle = new BattleHost(levelFile: null, load: false);

        Assert.Null(SceneBattle.getPuzzleDatas());
        Assert.Null(SceneBattle.getPuzzleDatas());

        // Two calls give two errors, so the miss was not remembered.
        Assert.Equal(2, battle.Host.Logs.Count(l => l.Level == LogLevel.Error && l.Text == "Failed to load JSON file from Resources."));
    }

    [Theory]
    [InlineData("{ \"a\": ", "malformed JSON")]
    [InlineData("null", "holds no JSON object of levels")]
    [InlineData("[]", "holds no JSON object of levels")]
    public void A_file_that_holds_no_object_of_levels_fails_with_its_message(string file, string expected)
    {
        // The cases are a cut text, a JSON null and a list: the first fails to parse, the others
        // parse but are not an object.
        using var battle = new BattleHost(file, load: false);

        var error = Assert.Throws<InvalidDataException>(() => SceneBattle.getPuzzleDatas());

        Assert.Contains("\"GameConfig/quenzel\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    // Each file: a good level, then the bad one, then a good one again.
    [Theory]
    [InlineData("""{ "one": { "puzzle": { "row": 2, "col": 2, "grid": [["a","b"]], "legend": {} }, "charList": {"a": 2} } }""",
        "level 2 (key \"one\"): the grid has fewer than 2 rows; the grid has 1 rows; \"row\" says 2")]
    [InlineData("""{ "one": { "puzzle": { "row": 1, "col": 3, "grid": [["a","b"]], "legend": {} } } }""",
        "level 2 (key \"one\"): grid row 0 has fewer than 3 entries")]
    [InlineData("""{ "two": { "charList": {} } }""", "level 2 (key \"two\"): the level has no \"puzzle\"")]
    [InlineData("""{ "one": { "puzzle": { "row": "many" } } }""", "\"row\" of the puzzle must be a whole number, not the text \"many\"")]
    [InlineData("""{ "one": [] }""", "level 2 (key \"one\"): a level must be a JSON object, not a list []")]
    [InlineData("""{ "two": null }""", "level 2 (key \"two\"): the level is null; a level must be a JSON object, not null")]
    [InlineData("""{ "two": /*c*/ 2 }""", "level 2 (key \"two\"): a level must be a JSON object, not integer 2")]
    [InlineData("""{ "big": { "puzzle": { "row": 99999999999 } } }""", "\"row\" of the puzzle must be a whole number, not integer 99999999999")]
    // Numbers with a fraction are refused, not rounded into a board that happens to fit.
    [InlineData("""{ "frac": { "puzzle": { "row": 1, "col": 3.4, "grid": [["t","e","a"]], "legend": { "tea": {"direction": "across", "row": 0, "col": 0} } }, "charList": {"t": 1, "e": 1, "a": 1} } }""",
        "level 2 (key \"frac\"): \"col\" of the puzzle must be a whole number, not float 3.4")]
    [InlineData("""{ "frac": { "puzzle": { "row": 1.0, "col": 3, "grid": [["t","e","a"]], "legend": { "tea": {"direction": "across", "row": 0, "col": 0} } }, "charList": {"t": 1, "e": 1, "a": 1} } }""",
        "\"row\" of the puzzle must be a whole number, not float 1.0")]
    [InlineData("""{ "frac": { "puzzle": { "row": 1, "col": 3, "grid": [["t","e","a"]], "legend": { "tea": {"direction": "across", "row": 0, "col": 0} } }, "charList": {"t": 1, "e": 1, "a": 1.6} } }""",
        "ring letter \"a\" must have a whole-number count, not float 1.6")]
    public void A_level_the_board_cannot_use_is_refused_alone_with_its_message(string badLevel, string expected)
    {
        // Trimming and then dropping the first and last character removes the outer braces, so the
        // bad level's key and value can stand between the good ones. It gets index 1, which
        // messages call level 2.
        var file = "{ \"good\": " + GoodLevel + ", " + badLevel.Trim()[1..^1] + ", \"also good\": " + GoodLevel + " }";
        using var battle = new BattleHost(file, load: false);

        var levels = SceneBattle.getPuzzleDatas()!;

        // The refused level stays in the list, so "also good" keeps index 2.
        Assert.Equal([0, 1, 2], levels.Select(l => l.lvIndex));
        Assert.Contains(expected, LevelCatalogue.ProblemOf(1));
        // A null problem means that the level can be played.
        Assert.Equal([true, false, true], new[] { 0, 1, 2 }.Select(i => LevelCatalogue.ProblemOf(i) is null));
        // The number in brackets is the refused level's, counted from one.
        Assert.Single(battle.Host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("1 level(s) that cannot be played (2)"));
        // Reading the file just warns; the error must not appear until someone tries to start the
        // level.
        Assert.DoesNotContain(battle.Host.Logs, l => l.Level == LogLevel.Error);

        Assert.True(LevelCatalogue.CanStart(0));
        // This call logs the error checked below, which is why the earlier check for no errors has
        // to come first.
        Assert.False(LevelCatalogue.CanStart(1));
        var error = Assert.Single(battle.Host.Logs, l => l.Level == LogLevel.Error);
        // ProblemOf already holds the level's number, key and reason, so the start error is that
        // text behind a fixed opening.
        Assert.Equal("The level file \"GameConfig/quenzel\" cannot start " + LevelCatalogue.ProblemOf(1), error.Text);
    }

    // A read ahead that failed, or found other text than the game loads, is not what the game plays.
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"a\": ")]
    [InlineData("""{ "other": { "majorWord": "other", "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } } }""")]
    public void The_levels_read_ahead_are_taken_only_for_the_text_the_game_loads(string? aheadText)
    {
        const string file = """{ "one": { "majorWord": "played", "puzzle": { "row": 0, "col": 0, "grid": [], "legend": {} } } }""";
        using var battle = new BattleHost(file, load: false);
        using var folder = new TempFolder();
        var ahead = Path.Combine(folder.Path, "quenzel.json");
        // With null the file is never written, so the read ahead finds nothing at the path.
        if (aheadText is not null) File.WriteAllText(ahead, aheadText);

        // Must come before getPuzzleDatas, which is where the levels read ahead could be taken.
        // The other two texts are one that does not parse and one that parses but differs from the
        // game's.
        LevelCatalogue.ReadAhead(ahead);
        var levels = SceneBattle.getPuzzleDatas()!;

        Assert.Equal(["played"], levels.Select(l => l.MajorWord));
        Assert.Contains("puzzleData: played", battle.Host.LogTexts);
    }

    /// <summary>
    /// Keeps its braces, as it is inserted as the value of a key.
    /// </summary>
    private const string GoodLevel = """
        { "puzzle": { "row": 1, "col": 3, "grid": [["t","e","a"]], "legend": { "tea": {"direction": "across", "row": 0, "col": 0} } },
          "charList": {"t": 1, "e": 1, "a": 1} }
        """;

    [Fact]
    public void A_level_with_many_problems_names_the_first_three_and_counts_the_rest()
    {
        // Lacks both a legend and a ring, and its six cells are numbers instead of letters, so it
        // collects more problems than a message lists.
        const string level = """{ "puzzle": { "row": 1, "col": 6, "grid": [[1, 2, 3, 4, 5, 6]] } }""";

        var problem = Assert.Single(LevelCatalogue.Read("{ \"1\": " + level + " }").Problems).Value;

        // The board's own problem first, then the checker's other findings.
        var found = LevelFileValidator.CheckLevel(JObject.Parse(level)).Where(f => f != "the puzzle has no \"legend\"").ToList();
        // Ensures that there is a rest to count, beyond the problems named in the message.
        Assert.True(found.Count > 4);
        // The missing legend comes first and two findings follow, so the rest is the count minus
        // 2: seven findings would give "and 5 more".
        Assert.Equal($"level 1 (key \"1\"): the puzzle has no \"legend\"; {found[0]}; {found[1]} (and {found.Count - 2} more)", problem);
    }

    [Fact]
    public void An_empty_level_file_is_an_empty_list_and_a_battle_on_it_fails_with_its_clear_error()
    {
        using var battle = new BattleHost("{}", load: false);

        // An object without levels is valid: the list is empty, not null, and the highest level
        // index is -1.
        Assert.Empty(SceneBattle.getPuzzleDatas()!);
        Assert.Equal(-1, GameRound.getMaxLevelIndex());
        // Reading an empty file logs no warning or error; the complaint comes when a battle needs
        // a level.
        Assert.DoesNotContain(battle.Host.Logs, l => l.Level != LogLevel.Log);

        battle.LoadBattle();

        Assert.Contains(battle.Host.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("\"GameConfig/quenzel\" holds no levels"));
        Assert.Empty(battle.Battle.blockAllList);
    }

    [Fact]
    public void A_battle_started_on_a_bad_level_spends_nothing_logs_its_one_error_and_returns_to_the_lobby()
    {
        // The puzzle claims two rows and has one. BattleHost starts at index 0 by default, which
        // is this level.
        using var battle = new BattleHost("""{ "one": { "puzzle": { "row": 2, "col": 1, "grid": [["a"]], "legend": {} } } }""", load: false);
        battle.Host.Step();
        battle.LoadBattle();
        // Two frames beyond those in LoadBattle let the lobby become the active scene again.
        battle.Host.Step(2);

        var error = Assert.Single(battle.Host.Logs, l => l.Level == LogLevel.Error);
        Assert.Contains("cannot start level 1 (key \"one\"): the grid has fewer than 2 rows", error.Text);
        Assert.Equal(SceneBattle.LobbyScenePath, Scenes.ActiveScene.Path);
        Assert.Equal(10, PlayerData.Instance!.getPower());
        // The energy key was never written, so the full 10 above is the starting value and not a
        // refund.
        Assert.False(Prefs.HasKey(PlayerData.PowerKey));
    }

    [Fact]
    public void The_committed_level_file_loads_every_level()
    {
        var text = File.ReadAllText(Path.Combine(PuzzleContent.GameRoot, "Features/Resources/GameConfig/quenzel.json"));

        // Parse works on the text alone, so this needs no running engine.
        var levels = LevelCatalogue.Parse(text);

        Assert.True(levels.Count > 1);
        // A level without legend words could never be won.
        Assert.All(levels, l => Assert.NotEmpty(l.Puzzle!.Legend!));
        // Indexes must run from 0 without gaps, since a level is looked up by its place in the
        // list.
        Assert.Equal(Enumerable.Range(0, levels.Count), levels.Select(l => l.lvIndex));
    }
}
