using BenchmarkDotNet.Attributes;
using Quenzel.Engine;

namespace Quenzel.Bench;

/// <summary>
/// The letter ring laid out again (the shuffle button, a level start on a ring as long) for rings up to far past
/// what a level may hold, to show the work growing with the letters, not their square. Measured (short job):
/// 24 letters 6 us, 2,000 0.7 ms, 4,000 1.6 ms; when every letter was hidden, shown and moved again: 22 us,
/// 30 ms and 172 ms. The first layout of a ring that long is not measured here; its components' registration
/// with the engine is a set lookup (2,000, 4,000 and 8,000 letters: 76, 189 and 408 ms including the frame after,
/// where a search of the live components took 103, 363 and 971 ms).
/// </summary>
[MemoryDiagnoser]
public class RingBenchmarks
{
    private HeadlessHost host = null!;
    private SceneBattle battle = null!;

    [Params(24, 2_000, 4_000)]
    public int Letters { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        host = new HeadlessHost();
        Prefs.SetInt(GameRound.TeachKey, 1);
        Scenes.Load(SceneBattle.ScenePath);
        host.Step(2);
        battle = Scenes.FindFirstOfType<SceneBattle>()!;
        battle.currLevelData = new PuzzleData { Puzzle = battle.currLevelData!.Puzzle, CharList = new() { ["a"] = Letters } };
        battle.resetOperateBoard(false);
    }

    [GlobalCleanup]
    public void CleanUp() => host.Dispose();

    [Benchmark]
    public int LayOutRingAgain()
    {
        battle.resetOperateBoard(false);
        return battle.blockOperateList.Count;
    }
}
