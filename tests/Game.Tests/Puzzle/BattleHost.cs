using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

/// <summary>A headless engine playing the battle scene on a level file of the test's own.</summary>
internal sealed class BattleHost : IDisposable
{
    public BattleHost(string? levelFile = FixtureLevels.TwoLevels, bool tutorialDone = true, int seed = 1,
        int level = 0, bool load = true, int width = 720, int height = 1280)
    {
        Host = new HeadlessHost(width: width, height: height, contentRoot: PuzzleContent.WithLevels(levelFile));
        var dispatcher = new Node("MainThreadDispatcher");
        dispatcher.KeepAcrossScenes();
        dispatcher.AddComponent<MainThreadDispatcher>();
        BattleRandom.Source = new Random(seed);
        if (tutorialDone) Prefs.SetInt(GameRound.TeachKey, 1);
        GameRound.currLevelIndex = level;
        if (load) LoadBattle();
    }

    public HeadlessHost Host { get; }

    public SceneBattle Battle => Scenes.FindFirstOfType<SceneBattle>() ?? throw new InvalidOperationException("No battle.");

    public Node MainView => Battle.mainView!;

    public void LoadBattle()
    {
        Scenes.Load(SceneBattle.ScenePath);
        Host.Step(2);
    }

    /// <summary>The ring letters in ring order as one text.</summary>
    public string Ring => string.Concat(Battle.blockOperateList.Select(b => b.numValue));

    public NumBlock RingLetter(char letter, int skip = 0) =>
        Battle.blockOperateList.Where(b => b.numValue == letter.ToString()).Skip(skip).First();

    public NumBlock Cell(int row, int col) => Battle.blockAllList.Single(b => b.rowAt == row && b.colAt == col);

    public Vector2 ScreenOf(NumBlock block) => RingPlay.ScreenOf(Battle, block);

    /// <summary>Presses on the first letter, moves over the others one frame each, and releases on the last.</summary>
    public void Trace(params NumBlock[] path) => RingPlay.Trace(Host, Battle, path);

    /// <summary>Traces a word over the first ring letters that spell it.</summary>
    public void TraceWord(string word) => RingPlay.TraceWord(Host, Battle, word);

    public List<string> Sounds => Host.Audio.Played.Select(v => v.Clip.Name).ToList();

    public int CountSound(string effect) => Sounds.Count(n => n.EndsWith(effect, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
