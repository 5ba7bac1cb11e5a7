using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Puzzle;

/// <summary>Plays the battle as a player does: pointer traces over the ring letters, button presses on the panel.</summary>
internal static class RingPlay
{
    public static SceneBattle Battle => Scenes.FindFirstOfType<SceneBattle>() ?? throw new InvalidOperationException("No battle.");

    public static Vector2 ScreenOf(SceneBattle battle, NumBlock block) =>
        battle.mainView!.TransformPoint(new Vector2(block.initPos.X, block.initPos.Y));

    /// <summary>Presses on the first letter, moves over the others one frame each, and releases on the last.</summary>
    public static void Trace(HeadlessHost host, SceneBattle battle, params NumBlock[] path) =>
        host.DragThrough([.. path.Select(b => ScreenOf(battle, b))]);

    /// <summary>Traces a word over the first ring letters that spell it.</summary>
    public static void TraceWord(HeadlessHost host, SceneBattle battle, string word)
    {
        var used = new List<NumBlock>();
        foreach (var c in word)
            used.Add(battle.blockOperateList.First(b => b.numValue == c.ToString() && !used.Contains(b)));
        Trace(host, battle, [.. used]);
    }

    /// <summary>
    /// Traces every legend word in the legend's order (the tutorial's order too), each once the input lock of the
    /// one before has run out, until the result panel stands.
    /// </summary>
    public static void WinLevel(HeadlessHost host)
    {
        var battle = Battle;
        foreach (var word in battle.currLevelData!.Puzzle!.Legend!.Keys.ToList())
        {
            if (battle.completedWords.Contains(word)) continue;
            // Through the tutorial a trace counts only once the tutorial shows that word's path.
            host.RunUntil(() => battle.waitAnimation <= 0
                && (battle.teachingLevel <= 0 || string.Concat(battle.connectedTeachBlocks.Select(b => b.numValue)) == word), 5);
            TraceWord(host, battle, word);
        }
        // The panel grows from nothing; its buttons take a press once it stands at full size.
        host.RunUntil(() => battle.resultView is { ActiveSelf: true } panel && panel.Find("inner")!.LocalScale == Vector3.One, 10);
    }

    /// <summary>Presses a button of the result panel: "btn_next" or "btn_back".</summary>
    public static void PressResult(HeadlessHost host, string button)
    {
        host.Click(Battle.resultView!.Find("inner/" + button)!);
        host.Step();
    }

    /// <summary>Closes the rating prompt with its close button when it shows (after the first win).</summary>
    public static void CloseRatingPrompt(HeadlessHost host)
    {
        var rating = Scenes.FindFirstOfType<ViewRating>();
        if (rating is null) return;
        host.Click(rating.Node.Find("inner/main/PopupBase/Top/close")!);
        host.Step();
    }
}
