using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Quenzel.Engine;

namespace Quenzel.Bench;

/// <summary>
/// One idle frame of the battle scene on its first level, fresh and again after 300 levels won in the same scene
/// (pointer traces, then the result panel's next), and the heap each level leaves behind after a full collection.
/// Targets: the first level's frame after 300 levels within 10% of its fresh frame; at most 4 KB kept per level
/// (the best time stored and the start events queued for a sign-in that never comes; a board left behind costs
/// about 35 KB). Runs in process (run it without --job), so the setup's figures reach the "Kept/level" and
/// "Nodes" columns.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[Config(typeof(SittingColumns))]
public class LongSittingBenchmarks
{
    // The heap is compared from here on, once first-use caches and the level file are in.
    private const int WarmLevels = 20;

    private static readonly ConcurrentDictionary<int, (double KeptPerLevel, int Nodes)> Figures = new();

    private HeadlessHost host = null!;

    [Params(0, 300)]
    public int LevelsPlayed { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        host = new HeadlessHost();
        // No record of every sound played, which would grow with the session and is no part of the game.
        host.Runtime.Audio = new SilentAudioBackend();
        Prefs.SetInt(GameRound.TeachKey, 1);
        Prefs.SetInt(RatingManager.HasAskedReviewKey, 1);
        Prefs.SetInt(PlayerData.PowerKey, LevelsPlayed + 2);
        Scenes.Load(SceneBattle.ScenePath);
        host.Step(2);

        long warm = 0;
        for (var level = 1; level <= LevelsPlayed; level++)
        {
            WinLevel();
            if (level == WarmLevels) warm = HeapAfterFullCollection();
            host.Click(Battle.resultView!.Find("inner/btn_next")!);
            host.Step();
        }
        var kept = LevelsPlayed > WarmLevels ? (HeapAfterFullCollection() - warm) / (double)(LevelsPlayed - WarmLevels) : double.NaN;
        Figures[LevelsPlayed] = (kept, Scenes.ActiveScene.RootNodes.Sum(CountNodes));

        // The first level's board again, so both frames draw the same level.
        if (LevelsPlayed == 0) return;
        GameRound.currLevelIndex = 0;
        Battle.GameReload();
        host.Step(2);
    }

    [GlobalCleanup]
    public void CleanUp() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    private static SceneBattle Battle => Scenes.FindFirstOfType<SceneBattle>()!;

    private void WinLevel()
    {
        var battle = Battle;
        foreach (var word in battle.currLevelData!.Puzzle!.Legend!.Keys.ToList())
        {
            host.RunUntil(() => battle.waitAnimation <= 0, 5);
            var used = new List<NumBlock>();
            foreach (var c in word) used.Add(battle.blockOperateList.First(b => b.numValue == c.ToString() && !used.Contains(b)));
            host.DragThrough([.. used.Select(b => ScreenOf(battle, b))]);
        }
        host.RunUntil(() => battle.resultView is { ActiveSelf: true } panel && panel.Find("inner")!.LocalScale == Vector3.One, 10);
    }

    private static Vector2 ScreenOf(SceneBattle battle, NumBlock block) =>
        battle.mainView!.TransformPoint(new Vector2(block.initPos.X, block.initPos.Y));

    private static int CountNodes(Node node) => 1 + node.Children.Sum(CountNodes);

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private sealed class SittingColumns : ManualConfig
    {
        public SittingColumns()
        {
            AddColumn(new FigureColumn("Kept/level", f => double.IsNaN(f.KeptPerLevel) ? "-" : (f.KeptPerLevel / 1024).ToString("0.00 'KB'", CultureInfo.InvariantCulture)));
            AddColumn(new FigureColumn("Nodes", f => f.Nodes.ToString(CultureInfo.InvariantCulture)));
        }
    }

    private sealed class FigureColumn(string name, Func<(double KeptPerLevel, int Nodes), string> show) : IColumn
    {
        public string Id => nameof(LongSittingBenchmarks) + "." + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => name == "Nodes"
            ? "Nodes in the battle scene once the levels are played"
            : "Heap kept per level after a full collection, from level " + WarmLevels + " on";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            benchmarkCase.Parameters["LevelsPlayed"] is int played && Figures.TryGetValue(played, out var f) ? show(f) : "?";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
