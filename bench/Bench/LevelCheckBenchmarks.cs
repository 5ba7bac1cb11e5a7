using BenchmarkDotNet.Attributes;

namespace Quenzel.Bench;

/// <summary>
/// The level checker on the committed level file and on one level of a single 1 x 40,000 row. Target: each in
/// a few milliseconds and a few megabytes, growing in step with the file (the checker is linear in time and memory).
/// </summary>
[MemoryDiagnoser]
public class LevelCheckBenchmarks
{
    private string levelText = "";
    private string longRowText = "";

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
    }

    [Benchmark]
    public int ValidateLevelFile() => LevelFileValidator.Validate(levelText).Count;

    [Benchmark]
    public int ValidateLongRow() => LevelFileValidator.Validate(longRowText).Count;
}
