/*
 * Runs the level-file checker on the committed level file and on small levels built by hand, and
 * in places holds the loader to the same verdict. Level turns a short grid and legend notation
 * into compact JSON, ValidateAsSecondLevel sets a level's text behind a sound one and runs the
 * checker, and AssertReported looks for a fragment of the expected message. Faults in a level must
 * carry its zero-based index, while faults of the whole file carry index -1. Later tests go to
 * extremes: deep nesting, counts near the 32-bit limit, and rows of about 40,000 cells with the
 * allocation measured. The tests share constants and one sound level, but no state that changes.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quenzel.Game.Tests;

public class LevelFileValidatorTests
{
    /// <summary>
    /// Relative to the game's source folder; the same relative path is tried below the build
    /// output.
    /// </summary>
    private const string LevelFile = "Features/Resources/GameConfig/quenzel.json";

    // The committed file in the source tree; the build output's copy when the tests run elsewhere.
    private static string ReadCommittedLevelFile()
    {
        // Climbs from the folder of the running tests towards the drive root and takes the first
        // ancestor that holds the source file, so the depth of the build folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Game", LevelFile);
            if (File.Exists(source))
            {
                return File.ReadAllText(source);
            }
        }

        // Reached when no ancestor holds the source tree. First throws if neither place has the
        // file, so a missing level file fails the tests instead of passing them on empty input.
        var output = new[] { Path.Combine("Content", LevelFile), LevelFile }
            .Select(p => Path.Combine(AppContext.BaseDirectory, p))
            .First(File.Exists);
        return File.ReadAllText(output);
    }

    // A small level: grid rows separated by "|", "." for no cell; legend entries "word direction row col" separated by ";".
    private static string Level(int row, int col, string grid, string legend, string charList)
    {
        // "cat|.c." becomes [["c","a","t"],[null,"c",null]]. Rows may differ in length, and
        // nothing here compares them with row and col, so a case can make the sizes disagree on
        // purpose.
        var cells = new JArray(grid.Split('|').Select(r => new JArray(r.Select(ch => ch == '.' ? null : ch.ToString()))));
        // The legend becomes an object keyed by word, so a word may stand in it once: Json.NET
        // throws on a second property of the same name. int.Parse takes a minus sign, which lets a
        // case start a word at row -1.
        var words = new JObject(legend.Split(';', StringSplitOptions.TrimEntries).Select(entry =>
        {
            var p = entry.Split(' ');
            return new JProperty(p[0], new JObject(
                new JProperty("direction", p[1]),
                new JProperty("row", int.Parse(p[2])),
                new JProperty("col", int.Parse(p[3]))));
        }));
        // The property names are the ones the level file uses. charList is parsed from text, and
        // Json.NET accepts the single quotes that the test data uses there.
        var level = new JObject(
            new JProperty("majorWord", "cat"),
            new JProperty("puzzle", new JObject(
                new JProperty("row", row),
                new JProperty("col", col),
                new JProperty("grid", cells),
                new JProperty("legend", words))),
            new JProperty("charList", JObject.Parse(charList)));
        // Compact output matters to callers: some tests replace pieces of this text, such as
        // "puzzle":{ with no space after the colon.
        return level.ToString(Formatting.None);
    }

    /// <summary>
    /// "cat" runs across the top row and "act" down the middle column; they share the "a" at row 0,
    /// column 1. The ring holds each of the three letters once, which is enough for either word.
    /// </summary>
    private const string GoodGrid = "cat|.c.|.t.";
    private const string GoodLegend = "cat across 0 0; act down 0 1";
    private const string GoodRing = "{'a':1,'c':1,'t':1}";

    /// <summary>
    /// Built once and never changed; tests that need a variant work on a new string.
    /// </summary>
    private static readonly string GoodLevel = Level(3, 3, GoodGrid, GoodLegend, GoodRing);

    // The bad level stands second, after a good one, so the reported index is checked too.
    private static IReadOnlyList<LevelFileValidator.LevelError> ValidateAsSecondLevel(string level) =>
        LevelFileValidator.Validate($"{{\"1\": {GoodLevel}, \"2\": {level}}}");

    /// <summary>
    /// Passes when one error or more contains the text, so a level may report further faults beside
    /// the expected one. On failure the full list is shown, since the fragment alone would not tell
    /// what the checker did say.
    /// </summary>
    private static void AssertReported(IReadOnlyList<LevelFileValidator.LevelError> errors, string expected)
    {
        Assert.True(errors.Any(e => e.Message.Contains(expected, StringComparison.Ordinal)),
            $"expected an error containing \"{expected}\", got:\n{string.Join("\n", errors)}");
    }

    /// <summary>
    /// A hand edit of the committed levels that breaks a rule fails here; the message is cut to the
    /// first 20 errors to stay readable.
    /// </summary>
    [Fact]
    public void CommittedLevelFile_PassesEveryCheck()
    {
        var errors = LevelFileValidator.Validate(ReadCommittedLevelFile());

        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(20)));
    }

    [Fact]
    public void CommittedLevelFile_RampsFromATutorialToSevenLetterRings()
    {
        // Relies on the file's own order of properties: levels[0] is the first level a player
        // meets.
        var levels = JObject.Parse(ReadCommittedLevelFile()).Properties().Select(p => (JObject)p.Value).ToList();
        // A ring key may hold several letters, so its count is multiplied by its length:
        // {'ca':1,'t':1,'z':0} gives 2 + 1 + 0 = 3.
        int RingSize(JObject level) => level["charList"]!.Children<JProperty>().Sum(p => p.Value.Value<int>() * p.Name.Length);
        int WordCount(JObject level) => level["puzzle"]!["legend"]!.Children().Count();

        // These figures bind the content rather than the checker: at least 300 levels, a first
        // level of three ring letters and two or three words, and a largest ring of exactly seven.
        // New levels with an eighth ring letter would fail here.
        Assert.True(levels.Count >= 300, $"{levels.Count} levels");
        Assert.Equal(3, RingSize(levels[0]));
        Assert.InRange(WordCount(levels[0]), 2, 3);
        Assert.Equal(7, levels.Max(RingSize));
        Assert.All(levels, level =>
        {
            var puzzle = level["puzzle"]!;
            Assert.InRange(puzzle.Value<int>("row"), 1, 8);
            Assert.InRange(puzzle.Value<int>("col"), 1, 8);
            Assert.All(puzzle["legend"]!.Children<JProperty>(), word => Assert.True(word.Name.Length >= 3, word.Name));

            // The ring is the base word's letters, and the base word is one of the level's words.
            var baseWord = level.Value<string>("majorWord")!;
            // Repeats each key by its count. Sorting the letters on both sides then compares them
            // regardless of order but with repeats, so a base word with two "e"s needs two in the
            // ring.
            var ring = level["charList"]!.Children<JProperty>().SelectMany(p => Enumerable.Repeat(p.Name, p.Value.Value<int>()));
            Assert.Equal(baseWord.Order(), string.Concat(ring).Order());
            Assert.Contains(baseWord, puzzle["legend"]!.Children<JProperty>().Select(p => p.Name));
        });
    }

    /// <summary>
    /// The first argument only labels the case in the test output. In the third case "cat" and
    /// "cab" both use the ring's single "a", which passes because the ring is spent anew for each
    /// word and not shared out among them.
    /// </summary>
    [Theory]
    [InlineData("the example level", 3, 3, GoodGrid, GoodLegend, GoodRing)]
    [InlineData("a ring key of two letters and a key counted zero times", 3, 3, GoodGrid, GoodLegend, "{'ca':1,'t':1,'z':0}")]
    [InlineData("words that each need the one a of the ring", 3, 3, "cat|a.o|b.e", "cat across 0 0; cab down 0 0; toe down 0 2", "{'a':1,'b':1,'c':1,'e':1,'o':1,'t':1}")]
    public void HandMadeGoodLevels_PassEveryCheck(string _, int row, int col, string grid, string legend, string charList)
    {
        // The sound level in front adds no errors of its own, so an empty list speaks for the
        // level under test.
        var errors = ValidateAsSecondLevel(Level(row, col, grid, legend, charList));

        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Most cases change one thing in the sound level. "cat across 0 1" covers columns 1 to 3 while
    /// a grid of three columns ends at 2, so the message names column 3. A ring of
    /// {'c':1,'a':0,'t':-1} counts as 1 letter, not 0: a negative count is not taken off the total.
    /// In "cat|are" both across words fit, but stacking them makes the column "ca", which the
    /// legend lacks. In "cats" the word "cat" stops while a letter follows it.
    /// </summary>
    [Theory]
    [InlineData(4, 3, GoodGrid, GoodLegend, GoodRing, "the grid has 3 rows; \"row\" says 4")]
    [InlineData(3, 4, GoodGrid, GoodLegend, GoodRing, "grid row 0 has 3 entries; \"col\" says 4")]
    [InlineData(3, 3, "cat|.c.", GoodLegend, GoodRing, "the grid has 2 rows; \"row\" says 3")]
    [InlineData(0, 3, GoodGrid, GoodLegend, GoodRing, "\"row\" must be at least 1, not 0")]
    [InlineData(3, 3, ".cat|..c.|..t.", "cat across 0 1; act down 0 2", GoodRing, "grid row 0 has 4 entries; \"col\" says 3")]
    [InlineData(3, 3, GoodGrid, "cat across 0 1; act down 0 2", GoodRing, "runs outside the 3 x 3 grid at row 0, column 3")]
    [InlineData(3, 3, GoodGrid, "cat across 0 0; act down -1 1", GoodRing, "runs outside the 3 x 3 grid at row -1, column 1")]
    [InlineData(3, 3, "cat|.c.|...", GoodLegend, GoodRing, "needs a cell at row 2, column 1, which is empty")]
    [InlineData(3, 3, "cat|.x.|.t.", GoodLegend, GoodRing, "needs \"c\" at row 1, column 1, where the grid has \"x\"")]
    [InlineData(3, 3, GoodGrid, "cat across 0 0; tat down 0 1", "{'a':1,'c':1,'t':2}", "cross at row 0, column 1 but disagree: \"a\" and \"t\"")]
    [InlineData(3, 3, "cat|.c.|.ts", GoodLegend, "{'a':1,'c':1,'t':1,'s':1}", "grid cell at row 2, column 2 (\"s\") belongs to no word")]
    [InlineData(3, 3, GoodGrid, GoodLegend, "{'a':1,'c':1}", "the ring cannot spell \"cat\": it needs 1 x \"t\" and has 0")]
    [InlineData(3, 3, "tat|.c.|.t.", "tat across 0 0; act down 0 1", GoodRing, "the ring cannot spell \"tat\": it needs 2 x \"t\" and has 1")]
    [InlineData(3, 3, GoodGrid, GoodLegend, "{'c':1,'a':0,'t':-1}", "the ring has 1 letter; a level needs at least two")]
    [InlineData(3, 3, "Cat|.c.|.t.", GoodLegend, GoodRing, "grid cell at row 0, column 0 must be null or one lower-case letter")]
    [InlineData(3, 3, GoodGrid, "Cat across 0 0; act down 0 1", GoodRing, "legend word \"Cat\" must be lower-case letters")]
    [InlineData(3, 3, GoodGrid, GoodLegend, "{'A':1,'c':1,'t':1}", "ring letter key \"A\" must be lower-case letters")]
    [InlineData(3, 3, GoodGrid, "cat across 0 0; act diagonal 0 1", GoodRing, "must have \"direction\" \"across\" or \"down\", not the text \"diagonal\"")]
    [InlineData(2, 3, "cat|are", "cat across 0 0; are across 1 0", "{'a':1,'c':1,'t':1,'r':1,'e':1}", "the letters \"ca\" down from row 0, column 0 are no word of the legend")]
    [InlineData(3, 4, "cats|...a|...t", "cat across 0 0; sat down 0 3", "{'a':1,'c':1,'t':1,'s':1}", "word \"cat\" (across from row 0, column 0) runs into the letter \"s\" just after its end")]
    [InlineData(3, 4, "scat|...a|...t", "cat across 0 1; tat down 0 3", "{'a':1,'c':1,'t':2,'s':1}", "runs into the letter \"s\" just before its start")]
    public void HandMadeBadLevels_EachReportTheirFault(int row, int col, string grid, string legend, string charList, string expected)
    {
        var errors = ValidateAsSecondLevel(Level(row, col, grid, legend, charList));

        AssertReported(errors, expected);
        // Holds for the whole list, including errors that follow from the first fault: index 1
        // counts from zero, and "2" is the key in the file. An error pinned on the sound first
        // level would fail here.
        Assert.All(errors, e => Assert.Equal((1, "2"), (e.LevelIndex, e.LevelKey)));
    }

    /// <summary>
    /// Expected texts quote the offending value in compact form: [1, 2] in the input is reported as
    /// [1,2]. Several cases also leave the legend empty, which may add an error of its own, so the
    /// expected text need not be the only one.
    /// </summary>
    [Theory]
    [InlineData("null", "a level must be a JSON object, not null")]
    [InlineData("[1, 2]", "a level must be a JSON object, not a list [1,2]")]
    [InlineData("{'charList': {'a': 1, 'b': 1}}", "the level has no \"puzzle\"")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "the legend has no words")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {'ab': {'direction': 'across', 'row': 0, 'col': 0}}}}", "the level has no \"charList\"")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']]}, 'charList': {'a': 1, 'b': 1}}", "the puzzle has no \"legend\"")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "the puzzle has no \"grid\"")]
    [InlineData("{'puzzle': {'col': 2, 'grid': [['a','b']], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "the puzzle has no \"row\"")]
    [InlineData("{'puzzle': {'row': '1', 'col': 2, 'grid': [['a','b']], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "\"row\" of the puzzle must be a whole number, not the text \"1\"")]
    [InlineData("{'puzzle': {'row': 1, 'col': 99999999999, 'grid': [['a','b']], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "\"col\" of the puzzle must be a whole number, not integer 99999999999")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': 'ab', 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "\"grid\" must be a list of rows, not the text \"ab\"")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': ['ab'], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "grid row 0 must be a list of cells, not the text \"ab\"")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a', 7]], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "grid cell at row 0, column 1 must be null or one lower-case letter, not integer 7")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['ab', null]], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "grid cell at row 0, column 0 must be null or one lower-case letter, not the text \"ab\"")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {'ab': 'across'}}, 'charList': {'a': 1, 'b': 1}}", "legend word \"ab\" must have a JSON object for its place")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {'ab': {'direction': 'across', 'row': 0, 'col': 0.5}}}, 'charList': {'a': 1, 'b': 1}}", "\"col\" of legend word \"ab\" must be a whole number, not float 0.5")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {'ab': {'row': 0, 'col': 0}}}, 'charList': {'a': 1, 'b': 1}}", "legend word \"ab\" must have \"direction\" \"across\" or \"down\", not none")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {}}, 'charList': ['a', 'b']}", "\"charList\" must be a JSON object, not a list [\"a\",\"b\"]")]
    [InlineData("{'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {}}, 'charList': {'a': '1', 'b': 1}}", "ring letter \"a\" must have a whole-number count, not the text \"1\"")]
    [InlineData("{'lvIndex': 'first', 'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "\"lvIndex\" must be a whole number, not the text \"first\"")]
    [InlineData("{'majorWord': ['ab'], 'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "\"majorWord\" must be text, not a list [\"ab\"]")]
    [InlineData("{'puzzleWordList': [1], 'puzzle': {'row': 1, 'col': 2, 'grid': [['a','b']], 'legend': {}}, 'charList': {'a': 1, 'b': 1}}", "\"puzzleWordList\" must be a list of texts, not a list [1]")]
    public void LevelsWithMissingFieldsOrWrongTypes_ReportTheirFault(string level, string expected)
    {
        // The data uses single quotes to spare escapes. The swap is blind, so a case must not
        // contain an apostrophe within its texts.
        var errors = ValidateAsSecondLevel(level.Replace('\'', '"'));

        AssertReported(errors, expected);
        Assert.All(errors, e => Assert.Equal(1, e.LevelIndex));
    }

    /// <summary>
    /// Faults that leave no level to point at. Null and blank text count as empty rather than
    /// malformed, text after the closing brace is malformed, and valid JSON of the wrong kind gets
    /// its own message.
    /// </summary>
    [Theory]
    [InlineData(null, "the level file is empty")]
    [InlineData("   ", "the level file is empty")]
    [InlineData("{", "malformed JSON")]
    [InlineData("{\"1\": }", "malformed JSON")]
    [InlineData("{\"1\": {\"puzzle\": {\"row\": 1,}}", "malformed JSON")]
    [InlineData("{} trailing", "malformed JSON")]
    [InlineData("[]", "the level file must be a JSON object of levels, not a list []")]
    [InlineData("null", "the level file must be a JSON object of levels, not null")]
    [InlineData("{}", "the level file holds no levels")]
    public void MalformedOrEmptyFiles_ReportAFileError(string? json, string expected)
    {
        var errors = LevelFileValidator.Validate(json);

        AssertReported(errors, expected);
        // Index -1 marks an error of the file itself. Assert.All also passes on an empty list, so
        // the assertion before it is what proves that there is an error.
        Assert.All(errors, e => Assert.Equal(-1, e.LevelIndex));
    }

    /// <summary>
    /// 100,000 nested lists would exhaust the stack of a reader that recurses without a limit, and
    /// .NET cannot catch a stack overflow: the whole test run would end. The depth must be refused
    /// as an ordinary error.
    /// </summary>
    [Fact]
    public void DeeplyNestedText_ReportsAnErrorInsteadOfThrowing()
    {
        var errors = LevelFileValidator.Validate("{\"1\": " + new string('[', 100_000) + new string(']', 100_000) + "}");

        AssertReported(errors, "malformed JSON");
    }

    [Fact]
    public void RingCountsNearTheIntegerLimit_AreCheckedWithoutOverflow()
    {
        // The counts add up to 2 x 2147483647 + 1 + 1 = 4294967296, which is exactly 2 to the
        // 32nd: a 32-bit sum would wrap to 0 and report an empty ring.
        var huge = Level(3, 3, GoodGrid, GoodLegend, "{'a':2147483647,'b':1,'c':2147483647,'t':1}");

        // Summed in 64 bits, the total is exact; a ring that large is refused.
        var error = Assert.Single(ValidateAsSecondLevel(huge));
        Assert.Equal($"the ring has 4294967296 letters; a level has at most {LevelRules.MaxRingLetters}", error.Message);
        Assert.True(error.Refused);

        // The loader refuses the same level, asks the checker for the details of each level it refuses, and names a rule once.
        var broken = $"{{\"1\": {huge}, \"2\": {Level(3, 3, GoodGrid, GoodLegend, GoodRing).Replace("\"puzzle\"", "\"p\"")}}}";
        // The second level has its "puzzle" key renamed to "p", so both levels are refused for
        // different reasons while the file as a whole still loads.
        var problems = LevelCatalogue.Read(broken).Problems;
        // Problems is keyed by zero-based index, whereas the texts count levels from 1. Equality
        // in the next line shows that level 1 is given one fault and no more; for level 2 just the
        // beginning is fixed.
        Assert.Equal([0, 1], problems.Keys.Order());
        Assert.Equal($"level 1 (key \"1\"): {error.Message}", problems[0]);
        Assert.StartsWith("level 2 (key \"2\"): the level has no \"puzzle\"", problems[1], StringComparison.Ordinal);
    }

    [Fact]
    public void ACommentBeforeAValueTheGameDoesNotRead_PassesAndLoads()
    {
        // The search text has no spaces, matching the compact output of Level; the two must stay
        // alike for the extra member to be put in. The comment then stands before a value that no
        // field of the puzzle uses.
        var level = GoodLevel.Replace("\"puzzle\":{", "\"puzzle\":{\"extra\": /*c*/ 1, ", StringComparison.Ordinal);
        var file = $"{{\"1\": {level}}}";

        Assert.Empty(LevelFileValidator.Validate(file));
        // Keys come back in the order of the legend, so this also shows that the comment did not
        // disturb what follows it.
        Assert.Equal(["cat", "act"], LevelCatalogue.Parse(file)[0].Puzzle!.Legend!.Keys);
    }

    /// <summary>
    /// Both shapes give rows of about the same length: 8,000 words of four letters with 7,999 gaps
    /// make 39,999 cells.
    /// </summary>
    public static TheoryData<string, int> LongRows => new()
    {
        // One word of 40,000 letters on a 1 x 40,000 grid.
        { "one long word", 40_000 },
        // 8,000 words of four letters side by side on one row, a cell apart.
        { "many short words", 8_000 },
    };

    [Theory]
    [MemberData(nameof(LongRows))]
    public void LongRows_AreCheckedInMemoryLinearInTheFile(string shape, int size)
    {
        var file = $"{{\"1\": {LongRowLevel(shape, size)}}}";
        // A first call on a trivial file gets one-time set-up allocations out of the way, so they
        // are not charged to the measured call.
        LevelFileValidator.Validate("{}");

        // The counter adds up what this thread allocates and does not fall when memory is
        // collected, so it measures total churn, not memory in use. The checker has to run on the
        // calling thread for the figure to mean anything.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var errors = LevelFileValidator.Validate(file);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Rings of that size are refused; nothing else is found.
        var error = Assert.Single(errors);
        // A single error means the words, grid and crossings of the long row were all accepted;
        // the ring has 40,000 letters in one shape and 26 x 4 = 104 in the other.
        Assert.StartsWith("the ring has ", error.Message, StringComparison.Ordinal);
        Assert.EndsWith($" letters; a level has at most {LevelRules.MaxRingLetters}", error.Message, StringComparison.Ordinal);
        // The parsed tree alone takes some hundred bytes a cell; a check that grows with the square takes gigabytes.
        Assert.True(allocated < 400L * file.Length, $"{allocated:N0} bytes allocated for a file of {file.Length:N0} characters");
    }

    // A level on one row: one word of size letters, or size distinct four-letter words with an empty cell between.
    private static string LongRowLevel(string shape, int size)
    {
        // The long word alternates "a" and "b". The short words are the numbers 0 to 7,999 written
        // in base 26, lowest digit first: 0 is "aaaa", 1 is "baaa", 27 is "bbaa". They are
        // distinct because 26 to the 4th is far above 8,000, and legend keys must be.
        var words = shape == "one long word"
            ? [string.Concat(Enumerable.Range(0, size).Select(i => (char)('a' + i % 2)))]
            : Enumerable.Range(0, size).Select(i => string.Concat(Enumerable.Range(0, 4).Select(d => (char)('a' + i / (int)Math.Pow(26, d) % 26)))).ToList();
        var cells = new JArray();
        var legend = new JObject();
        foreach (var word in words)
        {
            // An empty cell goes before every word but the first, so neighbours do not run into
            // each other. The column is read after that gap and before the letters are added,
            // which puts four-letter words at columns 0, 5, 10 and so on.
            if (cells.Count > 0) cells.Add(JValue.CreateNull());
            legend[word] = new JObject { ["direction"] = "across", ["row"] = 0, ["col"] = cells.Count };
            foreach (var letter in word) cells.Add(letter.ToString());
        }
        // The ring must be able to spell every word, or a second error would appear. The long word
        // needs its exact letter counts; a four-letter word needs at most four of one letter, as
        // "aaaa" does, so 4 of each will do.
        var ring = new JObject(words.SelectMany(w => w).GroupBy(c => c).Select(g => new JProperty(g.Key.ToString(), shape == "one long word" ? g.Count() : 4)));
        // The cast to object makes the cells one row inside the grid. Without it the copy
        // constructor of JArray would be chosen, and the grid would be a flat list of letters
        // instead of a list of rows.
        return new JObject
        {
            ["puzzle"] = new JObject { ["row"] = 1, ["col"] = cells.Count, ["grid"] = new JArray((object)cells), ["legend"] = legend },
            ["charList"] = ring,
        }.ToString(Formatting.None);
    }

    [Fact]
    public void DuplicateKeys_AreReportedAndTheRestIsStillChecked()
    {
        // Key "1" stands twice, and level "2" has an "x" where "act" needs its "c". Finding both
        // faults shows that the duplicate does not end the check.
        var json = $"{{\"1\": {GoodLevel}, \"1\": {GoodLevel}, \"2\": {Level(3, 3, "cat|.x.|.t.", GoodLegend, GoodRing)}}}";

        var errors = LevelFileValidator.Validate(json);

        AssertReported(errors, "duplicate key");
        Assert.Contains(errors, e => e.LevelKey == "2" && e.Message.Contains("where the grid has \"x\""));
    }

    [Fact]
    public void ErrorText_NamesTheLevelNumberIndexAndKey()
    {
        // A level that is null gives just one error, which makes the whole text predictable:
        // number 2 is index 1 plus one, and the key is quoted as the file has it.
        var error = Assert.Single(ValidateAsSecondLevel("null"));

        Assert.Equal("level 2 (index 1, key \"2\"): a level must be a JSON object, not null", error.ToString());
    }
}
