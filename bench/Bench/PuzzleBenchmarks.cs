using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quenzel.Engine;

namespace Quenzel.Bench;

/// <summary>The level file's load and parse, and the battle scene's frames while a found word is revealed.</summary>
[MemoryDiagnoser]
public class PuzzleBenchmarks
{
    private const int RevealFrames = 48;

    private string levelText = "";
    private HeadlessHost host = null!;
    private SceneBattle battle = null!;

    [GlobalSetup]
    public void SetUp()
    {
        levelText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content/Features/Resources/GameConfig/quenzel.json"));
        host = new HeadlessHost();
        Prefs.SetInt(GameRound.TeachKey, 1);
        Scenes.Load(SceneBattle.ScenePath);
        host.Step(2);
        battle = Scenes.FindFirstOfType<SceneBattle>()!;
    }

    [GlobalCleanup]
    public void CleanUp() => host.Dispose();

    [Benchmark]
    public int ParseLevelFile() => LevelCatalogue.Parse(levelText).Count;

    /// <summary>A level start alone, to subtract from <see cref="StartAndReveal"/>.</summary>
    [Benchmark]
    public int StartLevel()
    {
        battle.GameReload();
        host.Step();
        return battle.blockAllList.Count;
    }

    /// <summary>A level start, one word traced and the 48 frames (0.8 s) of its flight, colouring and settle.</summary>
    [Benchmark]
    public int StartAndReveal()
    {
        battle.GameReload();
        host.Step();
        var word = battle.currLevelData!.Puzzle!.Legend!.Keys.First();
        var used = new List<NumBlock>();
        foreach (var c in word) used.Add(battle.blockOperateList.First(b => b.numValue == c.ToString() && !used.Contains(b)));
        battle.onTouchStart(ScreenOf(used[0]));
        foreach (var block in used) battle.onTouchMove(ScreenOf(block));
        battle.onTouchEnd();
        host.Step(RevealFrames);
        return battle.completedWords.Count;
    }

    private Vector2 ScreenOf(NumBlock block) => battle.mainView!.TransformPoint(new Vector2(block.initPos.X, block.initPos.Y));
}
