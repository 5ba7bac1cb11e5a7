/*
 * Checks the object pools: handing out copies, taking them back, limits, destruction, and finding
 * the right pool for a template. Most tests build a hidden template, let PoolManager make a pool
 * for it and then work on that pool's active and inactive lists, which a copy moves between on
 * Spawn and Despawn. Others go through PoolManager alone, which looks the pool up by template or
 * by copy. Probes on the copies count the spawn and despawn calls that reach them.
 */
using System.Numerics;
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class PoolTests
{
    /// <summary>
    /// Both the root and its child carry a probe, so a total of 2 for a copy shows that a call
    /// reached the child as well.
    /// </summary>
    private static Node Template(string name = "Coin")
    {
        var template = new Node(name);
        template.AddComponent<SpawnProbe>();
        new Node("child", template).AddComponent<SpawnProbe>();
        template.SetActive(false);
        return template;
    }

    /// <summary>
    /// CreatePool's outcome is found again by template, and Single throws unless exactly one pool
    /// has it, so use a new template for each pool.
    /// </summary>
    private static Pool MakePool(Node template, int preLoad, bool limit = false, int maxCount = 0)
    {
        PoolManager.CreatePool(template, preLoad, limit, maxCount);
        return Scenes.FindAllOfType<Pool>().Single(p => p.template == template);
    }

    [Fact]
    public void PreloadedCopiesAreHandedOutInOrderThenNewOnesAreMade()
    {
        using var game = new GameHost();
        var pool = MakePool(Template(), 3);
        Assert.Equal(["Coin(Clone)001", "Coin(Clone)002", "Coin(Clone)003"], pool.inactive.Select(n => n.Name));
        Assert.All(pool.inactive, n => Assert.False(n.ActiveSelf));

        // Four spawns against three preloaded copies: the last one has to be made on demand and
        // takes the next number.
        var spawned = Enumerable.Range(0, 4).Select(i => pool.Spawn(new Vector3(10 * i, 5, 0), 30f)!).ToList();

        Assert.Equal(["Coin(Clone)001", "Coin(Clone)002", "Coin(Clone)003", "Coin(Clone)004"], spawned.Select(n => n.Name));
        Assert.All(spawned, n => Assert.Same(pool.Node, n.Parent));
        Assert.Equal(new Vector3(30, 5, 0), spawned[3].WorldPosition);
        Assert.Equal(30f, spawned[1].WorldRotation, 3);
        // One call on the root and one on the child for each copy.
        Assert.All(spawned, n => Assert.Equal(2, n.GetComponentsInChildren<SpawnProbe>().Sum(p => p.Spawns)));
        Assert.Equal((4, 0, 4), (pool.active.Count, pool.inactive.Count, pool.totalCount));
    }

    [Fact]
    public void LimitedPoolRefusesBeyondMaxCount()
    {
        using var game = new GameHost();
        var pool = MakePool(Template(), 0, limit: true, maxCount: 2);

        Assert.NotNull(pool.Spawn(Vector3.Zero, 0));
        Assert.NotNull(pool.Spawn(Vector3.Zero, 0));
        // Both allowed copies are in use, so the pool answers with null instead of throwing.
        Assert.Null(pool.Spawn(Vector3.Zero, 0));
    }

    [Fact]
    public void DespawnHidesAndKeepsTheCopyForReuse()
    {
        using var game = new GameHost();
        var pool = MakePool(Template(), 0);
        var copy = pool.Spawn(Vector3.Zero, 0)!;
        // Moves the copy out of the pool's node, so that the parent check below shows Despawn
        // putting it back.
        copy.SetParent(null);

        pool.Despawn(copy);

        Assert.False(copy.ActiveSelf);
        Assert.Same(pool.Node, copy.Parent);
        // The copy is hidden by now, so its probes are found only with includeInactive.
        Assert.Equal(2, copy.GetComponentsInChildren<SpawnProbe>(includeInactive: true).Sum(p => p.Despawns));
        Assert.Same(copy, pool.Spawn(Vector3.One, 0));
    }

    [Fact]
    public void DespawningAStrangerWarnsAndChangesNothing()
    {
        using var game = new GameHost();
        var pool = MakePool(Template(), 1);
        var stranger = new Node("Stranger");

        pool.Despawn(stranger);

        // An unknown node is reported in the log and left as it was; neither list changes.
        Assert.Contains("Can't despawn - Instance not found: Stranger in Pool Pool Coin", game.Host.LogTexts);
        Assert.True(stranger.ActiveSelf);
        Assert.Equal((0, 1), (pool.active.Count, pool.inactive.Count));
    }

    [Fact]
    public void DelayedDespawnWaitsAndLeavesACopyHiddenMeanwhileAlone()
    {
        using var game = new GameHost();
        var pool = MakePool(Template(), 0);
        var a = pool.Spawn(Vector3.Zero, 0)!;
        var b = pool.Spawn(Vector3.Zero, 0)!;

        PoolManager.Despawn(a, 1f);
        PoolManager.Despawn(b, 1f);
        // b is hidden at once while its 1 s timer is still running, so that timer later finds it
        // already put away.
        pool.Despawn(b);
        // Counted after the direct Despawn; if the timer despawned b again, this number would
        // grow.
        var despawnsOfB = b.GetComponent<SpawnProbe>()!.Despawns;
        game.Host.RunSeconds(0.9);
        Assert.True(a.ActiveSelf);

        game.Host.RunSeconds(0.2);
        Assert.False(a.ActiveSelf);
        Assert.Equal(despawnsOfB, b.GetComponent<SpawnProbe>()!.Despawns);
        // Copies are listed in the order they came back: b at once, a when its timer ended.
        Assert.Equal([b, a], pool.inactive);
    }

    /// <summary>
    /// When asked to keep the preload, the smaller of preLoad and the hidden count stays: 2 of 5,
    /// then 5 when preLoad is 7. Otherwise none stay.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 5, 2)]
    [InlineData(false, 2, 5, 0)]
    [InlineData(true, 7, 5, 5)]
    public void DestroyUnusedKeepsPreloadWhenAsked(bool limitToPreLoad, int preLoad, int hidden, int kept)
    {
        using var game = new GameHost();
        var pool = MakePool(Template(), hidden);
        var before = pool.inactive.ToList();
        // The pool was made with as many copies as should be hidden; preLoad is changed only
        // afterwards so that the two numbers can differ.
        pool.preLoad = preLoad;

        pool.DestroyUnused(limitToPreLoad);
        // The copies are checked for existence after a frame, so that their destruction has taken
        // effect.
        game.Host.Step();

        Assert.Equal(before.Take(kept), pool.inactive);
        Assert.All(before.Take(kept), c => Assert.True(c.Exists()));
        Assert.All(before.Skip(kept), c => Assert.False(c.Exists()));
    }

    [Fact]
    public void DestroyCountBeyondInactiveWarnsAndDestroysAll()
    {
        using var game = new GameHost();
        var pool = MakePool(Template(), 3);
        var copies = pool.inactive.ToList();

        // Asking for 5 when 3 are hidden destroys those 3 and logs a message instead of failing.
        pool.DestroyCount(5);
        game.Host.Step();

        Assert.Contains(game.Host.LogTexts, t => t == "Destroy Count value: 5 is greater than inactive Count: 3. Destroying all available inactive objects of type: Coin. Use DestroyUnused(false) instead to achieve the same.");
        Assert.Empty(pool.inactive);
        Assert.All(copies, c => Assert.False(c.Exists()));

        // A second pool for the normal case: destroying 2 of 4 takes them from the end of the
        // list, so the first two stay in order.
        var more = MakePool(Template("Gem"), 4);
        var keep = more.inactive.Take(2).ToList();
        more.DestroyCount(2);
        Assert.Equal(keep, more.inactive);
    }

    [Fact]
    public void DeactivatePoolHidesEveryActiveCopy()
    {
        using var game = new GameHost();
        var template = Template();
        var pool = MakePool(template, 0);
        for (var i = 0; i < 3; i++) pool.Spawn(Vector3.Zero, 0);

        // The pool is named by its template here, and its active copies all move to the inactive
        // list.
        PoolManager.DeactivatePool(template);

        Assert.Empty(pool.active);
        Assert.Equal(3, pool.inactive.Count);
        Assert.All(pool.inactive, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void DestroyAllPoolsEmptiesTheRegistry()
    {
        using var game = new GameHost();
        var coin = Template("Coin");
        var gem = Template("Gem");
        var pools = new[] { MakePool(coin, 1), MakePool(gem, 1) };

        PoolManager.DestroyAllPools();
        game.Host.Step();

        Assert.All(pools, p => Assert.False(p.Node.Exists()));
        // The lookup by template must give null once the pools are gone, and a later
        // DeactivatePool only logs that it found none.
        Assert.Null(PoolManager.GetPool(coin));
        PoolManager.DeactivatePool(gem);
        Assert.Contains("PoolManager couldn't find Pool for prefab to deactivate: Gem", game.Host.LogTexts);
    }

    [Fact]
    public void SpawnOfUnknownTemplateCreatesAPlainPool()
    {
        using var game = new GameHost();
        var template = Template("Spark");

        // No pool was made for this template, so Spawn creates one itself, with no preload and no
        // limit, and says so in the log.
        var copy = PoolManager.Spawn(template, Vector3.Zero, 0);

        Assert.Contains("Prefab not found in existing pool: Spark New Pool has been created.", game.Host.LogTexts);
        var pool = copy!.Parent!.GetComponent<Pool>()!;
        Assert.Equal(("Pool Spark", 0, false), (pool.Name, pool.preLoad, pool.limit));
        // GetPool accepts a spawned copy as well as a template.
        Assert.Same(pool, PoolManager.GetPool(copy));

        // A template has one pool at most; the second request is answered with a log message.
        PoolManager.CreatePool(template, 1, false, 0);
        Assert.Contains("Pool Manager already contains Pool for prefab: Spark", game.Host.LogTexts);
    }

    [Fact]
    public void PoolPlacedInSceneRegistersAtSetUp()
    {
        using var game = new GameHost();
        var template = Template("Star");
        var holder = new Node("Stars");
        // The holder is hidden before the component is added, so that set-up waits until template
        // and preLoad are filled in. Showing it then runs set-up, which preloads and registers the
        // pool.
        holder.SetActive(false);
        var pool = holder.AddComponent<Pool>();
        pool.template = template;
        pool.preLoad = 2;
        holder.SetActive(true);

        Assert.Equal(2, pool.inactive.Count);
        Assert.NotNull(PoolManager.Spawn(template, Vector3.Zero, 0));
        Assert.Single(pool.active);
        // This message would mean that Spawn missed the placed pool and made its own.
        Assert.DoesNotContain(game.Host.LogTexts, t => t.StartsWith("Prefab not found", StringComparison.Ordinal));
    }

    [Fact]
    public void PoolOfASceneFileServesAgainWhenTheSceneIsLoadedAgain()
    {
        using var game = new GameHost();
        var root = TestContent.Root;
        Directory.CreateDirectory(Path.Combine(root, "Tests/Resources/Test/Prefab"));
        File.WriteAllText(Path.Combine(root, "Tests/Resources/Test/Prefab/Spark.json"), """{ "name": "Spark", "active": false }""");
        File.WriteAllText(Path.Combine(root, "Tests/Scenes/Sparks.json"), """
            { "nodes": [ { "name": "Sparks", "components": [ { "type": "Pool", "template": { "template": "Test/Prefab/Spark" }, "preLoad": 2 } ] } ] }
            """);
        // Loaded once and kept over both visits; the pool read from the scene file must point to
        // this same node, or a spawn by template would not find it.
        var template = Resources.Load<Node>("Test/Prefab/Spark")!;

        for (var visit = 0; visit < 2; visit++)
        {
            game.ChangeScene("Tests/Scenes/Sparks");
            var pool = Scenes.FindFirstOfType<Pool>()!;
            Assert.Same(template, pool.template);

            // On the second visit the first pool has gone with its scene, so the spawn must reach
            // the new one.
            var copy = PoolManager.Spawn(template, Vector3.Zero, 0);

            Assert.Same(pool.Node, copy!.Parent);
            // Number 001 on both visits shows that each load preloads its own copies and counts
            // from the start.
            Assert.Equal("Spark(Clone)001", copy.Name);
            // Leaves the scene, so that the next visit loads it anew.
            game.ChangeScene();
        }
        Assert.DoesNotContain(game.Host.Logs, l => l.Level != LogLevel.Log);
    }

    /// <summary>
    /// Counts the calls that arrive when the pool spawns or despawns a copy; no test calls the two
    /// methods itself. The counts are never reset, so they add up when a copy is used again.
    /// </summary>
    public sealed class SpawnProbe : Component
    {
        public int Spawns { get; set; }
        public int Despawns { get; set; }

        public void OnSpawn() => Spawns++;

        public void OnDespawn() => Despawns++;
    }
}
