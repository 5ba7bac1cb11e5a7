using System.Runtime.CompilerServices;
using Quenzel.Engine;
using Quenzel.Game.Tests.Lobby;

namespace Quenzel.Game.Tests.Puzzle;

/// <summary>A player who plays level after level in one sitting, from the lobby, with "next" on the result panel.</summary>
public class LongSittingTests
{
    private const int Levels = 110;
    private const int Early = 20;

    /// <summary>What a level may add to the heap for good: a few queued analytics events and log lines, not a board.</summary>
    private const long HeapGrowthBound = 1024 * 1024;

    /// <summary>The pools that grow with the longest word so far: preview slots, trace lines and flying letters.</summary>
    private const int PoolGrowthBound = 60;

    private static int CountNodes(Node node, bool inBlock, Func<bool, bool> counted)
    {
        inBlock |= node.GetComponent<NumBlock>() is not null;
        var n = counted(inBlock) ? 1 : 0;
        foreach (var child in node.Children) n += CountNodes(child, inBlock, counted);
        return n;
    }

    private static int SceneNodes(Func<bool, bool> counted) => Scenes.ActiveScene.RootNodes.Sum(r => CountNodes(r, false, counted));

    /// <summary>The battle's letter blocks, shown or hidden, besides its template.</summary>
    private static int LetterBlocks(SceneBattle battle) =>
        battle.mainView!.Children.Count(c => c != battle.preBlock && c.GetComponent<NumBlock>() is not null);

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void A_hundred_and_ten_levels_keep_the_battle_and_the_heap_flat_and_the_battle_left_is_collected()
    {
        using var lobby = new LobbyHost(beforeLoad: () => Prefs.SetInt(PlayerData.PowerKey, Levels));
        var battle = PlayTheSittingAndGoBack(lobby);
        // The sitting ran in a frame of its own, now gone: in a Debug build the JIT keeps a method's temporaries
        // alive until it returns, so only what the game itself holds can keep the battle.
        Assert.Equal(SceneLobby.ScenePath, Scenes.ActiveScene.Path);
        HeapAfterFullCollection();
        Assert.False(battle.IsAlive, "The battle that was left is still reachable.");
    }

    /// <summary>Plays every level with "next", checks the heap and the nodes, and goes back to the lobby.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PlayTheSittingAndGoBack(LobbyHost lobby)
    {
        var host = lobby.Host;
        // The test kit's audio records every sound played; a silent one keeps that record out of the heap.
        host.Runtime.Audio = new SilentAudioBackend();
        lobby.Click("ButtonGreen");
        host.Step(2);
        var battle = new WeakReference(RingPlay.Battle);

        int largestGrid = 0, largestRing = 0, earlyNodes = 0, earlyOther = 0;
        long earlyHeap = 0;
        for (var level = 1; level <= Levels; level++)
        {
            Assert.Equal(level - 1, GameRound.currLevelIndex);
            largestGrid = Math.Max(largestGrid, RingPlay.Battle.blockAllList.Count);
            largestRing = Math.Max(largestRing, RingPlay.Battle.blockOperateList.Count);
            RingPlay.WinLevel(host);
            // The first win asks for a rating; the prompt is a pop-up of this scene.
            RingPlay.CloseRatingPrompt(host);
            Assert.InRange(LetterBlocks(RingPlay.Battle), 0, largestGrid + largestRing);

            if (level == Early)
            {
                earlyNodes = SceneNodes(_ => true);
                earlyOther = SceneNodes(inBlock => !inBlock);
                earlyHeap = HeapAfterFullCollection();
            }
            if (level < Levels) RingPlay.PressResult(host, "btn_next");
        }

        var lateNodes = SceneNodes(_ => true);
        var lateOther = SceneNodes(inBlock => !inBlock);
        var lateHeap = HeapAfterFullCollection();
        Assert.True(lateOther <= earlyOther + PoolGrowthBound,
            $"Nodes besides the letter blocks: {earlyOther} after level {Early}, {lateOther} after level {Levels}.");
        Assert.True(lateHeap - earlyHeap < HeapGrowthBound,
            $"Heap: {earlyHeap / 1024} KB after level {Early} ({earlyNodes} nodes), {lateHeap / 1024} KB after level {Levels} ({lateNodes} nodes).");

        RingPlay.PressResult(host, "btn_back");
        host.Step();
        return battle;
    }
}
