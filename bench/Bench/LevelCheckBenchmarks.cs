using BenchmarkDotNet.Attributes;

namespace Quenzel.Bench;

/// <summary>
/// The level checker on the committed level file (330 KB) and on two levels of one long row: a single
/// 40,000-letter word (200 KB) and 8,000 four-letter words side by side (600 KB). Target: under 100 ms and
/// 50 MB each, in step with the file's size (measured 16, 23 and 71 ms; 11, 12 and 28 MB).
/// </summary>
[MemoryDiagnoser]
public class LevelCheckBenchmarks
{
    private string levelText = "";
    private string longRowText = "";
    private string manyWordsText = "";

    [GlobalSetup]
    public void SetUp()
    {
        levelText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content/Features/Resources/GameConfig/quenzel.json"));
        const int length = 40_000;
        var word = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 2)));
        var cells = string.Join(",", word.Select(c => "\"" + c + "\""));
        longRowText = "{\"1\": {\"puzzle\": {\"row\": 1, \"col\": " + length + ", \"grid\": [[" + cells + "]], "
            + "\"legend\": {\"" + word + "\": {\"direction\": \"across\", \"row\": 0, \"col\": 0}}}, "
            + "\"charList\": {\"a\": " + length / 2 + ", \"b\": " + length / 2 + "}}}";

        // 8,000 distinct four-letter words on one row, an empty cell between each two.
        var words = Enumerable.Range(0, 8_000).Select(i => new string([.. "0123".Select(d => (char)('a' + i / (int)Math.Pow(26, d - '0') % 26))])).ToList();
        var row = string.Join(",null,", words.Select(w => string.Join(",", w.Select(c => "\"" + c + "\""))));
        var legend = string.Join(",", words.Select((w, i) => "\"" + w + "\": {\"direction\": \"across\", \"row\": 0, \"col\": " + i * 5 + "}"));
        var ring = string.Join(",", Enumerable.Range(0, 26).Select(i => "\"" + (char)('a' + i) + "\": 4"));
        manyWordsText = "{\"1\": {\"puzzle\": {\"row\": 1, \"col\": " + (words.Count * 5 - 1) + ", \"grid\": [[" + row + "]], "
            + "\"legend\": {" + legend + "}}, \"charList\": {" + ring + "}}}";
    }

    [Benchmark]
    public int ValidateLevelFile() => LevelFileValidator.Validate(levelText).Count;

    [Benchmark]
    public int ValidateLongRow() => LevelFileValidator.Validate(longRowText).Count;

    [Benchmark]
    public int ValidateManyWords() => LevelFileValidator.Validate(manyWordsText).Count;
}
