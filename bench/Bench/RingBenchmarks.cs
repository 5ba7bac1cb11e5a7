using BenchmarkDotNet.Attributes;
using Quenzel.Engine;

namespace Quenzel.Bench;

/// <summary>
/// The letter ring laid out again (the shuffle button, a level start on a ring as long) for rings up to far past
/// what a level may hold, to show the work growing with the letters, not their square. Measured (short job):
/// 24 letters 6 us, 2,000 0.7 ms, 4,000 1.6 ms; when every letter was hidden, shown and moved again: 22 us,
/// 30 ms and 172 ms. The first layout of a ring that long is not measured here: it is bounded by the engine's
/// registration of each new letter's components, which searches the live ones.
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
