/*
 * Maps each template to the one pool that serves it and passes requests on to that pool. Pools
 * enter through Add during their set-up and leave through Forget when destroyed. Spawn looks a
 * pool up by template and creates an unlimited one on first use, while Despawn has only the copy
 * and must search the pools' active lists. The map is static, so all callers share it, whichever
 * component instance exists.
 */
using System.Numerics;
using Quenzel.Engine;

/// <summary>The registry of pools by template, with spawn, despawn and clean-up across pools.</summary>
public class PoolManager : Component
{
    /// <summary>
    /// Keys are compared by reference, so two templates with the same name or content still get
    /// separate pools.
    /// </summary>
    private static Dictionary<Node, Pool> Pools = new(ReferenceEqualityComparer.Instance);

    static PoolManager() => StaticReset.Register(() => Pools = new(ReferenceEqualityComparer.Instance));

    public static void Add(Pool pool)
    {
        if (pool.template is null)
        {
            EngineLog.Error("Prefab of pool: " + pool.Name + " is empty! Can't add pool to Pools Dictionary.");
            return;
        }

        // The first pool registered for a template stays; a later one is logged and left out of
        // the map.
        if (Pools.ContainsKey(pool.template))
        {
            EngineLog.Error("Pool with prefab " + pool.template.Name + " has already been added to Pools Dictionary.");
            return;
        }

        Pools.Add(pool.template, pool);
    }

    /// <summary>
    /// Drops a destroyed pool's registration. A pool that a scene carries goes with its scene, and its template
    /// (a loaded template resource) may come back with the scene's next pool.
    /// </summary>
    internal static void Forget(Pool pool)
    {
        // The identity check matters when a pool that was refused as a duplicate, or already
        // replaced, is destroyed: the template's current pool must keep its entry.
        if (pool.template is not null && Pools.TryGetValue(pool.template, out var registered) && registered == pool)
            Pools.Remove(pool.template);
    }

    public static void CreatePool(Node template, int preLoad, bool limit, int maxCount)
    {
        if (Pools.ContainsKey(template))
        {
            EngineLog.Error("Pool Manager already contains Pool for prefab: " + template.Name);
            return;
        }

        // The engine's own set-up ran when the component was added, before it had a template; run it again now.
        var pool = new Node("Pool " + template.Name).AddComponent<Pool>();
        // The fields must be filled before SetUp, which registers under the template and preloads
        // by preLoad.
        pool.template = template;
        pool.preLoad = preLoad;
        pool.limit = limit;
        pool.maxCount = maxCount;
        pool.SetUp();
    }

    public static Node? Spawn(Node template, Vector3 position, float rotation)
    {
        if (!Pools.ContainsKey(template))
        {
            EngineLog.Log("Prefab not found in existing pool: " + template.Name + " New Pool has been created.");
            // Creates without preloading or limit. CreatePool registers the pool before it
            // returns, so the lookup below succeeds; null can come back only from a limited pool.
            CreatePool(template, 0, false, 0);
        }

        return Pools[template].Spawn(position, rotation);
    }

    public static void Despawn(Node instance, float time)
    {
        var pool = GetPool(instance);
        if (pool is null) return;
        if (time > 0) pool.Despawn(instance, time);
        else pool.Despawn(instance);
    }

    public static Pool? GetPool(Node instance)
    {
        // Searches active lists only, so a copy that is already hidden is reported as not found.
        // The cost grows with the number of pools and active copies.
        foreach (var pool in Pools.Values)
            if (pool.active.Contains(instance)) return pool;
        EngineLog.Error("PoolManager couldn't find Pool for instance: " + instance.Name);
        return null;
    }

    public static void DeactivatePool(Node template)
    {
        if (!Pools.TryGetValue(template, out var pool))
        {
            EngineLog.Error("PoolManager couldn't find Pool for prefab to deactivate: " + template.Name);
            return;
        }

        // Runs backwards because each Despawn removes the entry from the list being walked.
        for (var i = pool.active.Count - 1; i >= 0; i--) pool.Despawn(pool.active[i]);
    }

    public static void DestroyAllInactive(bool limitToPreLoad)
    {
        // With limitToPreLoad, each pool keeps hidden copies up to its own preLoad.
        foreach (var pool in Pools.Values) pool.DestroyUnused(limitToPreLoad);
    }

    public static void DestroyPool(Node template)
    {
        if (!Pools.TryGetValue(template, out var pool))
        {
            EngineLog.Error("PoolManager couldn't find Pool for prefab to destroy: " + template.Name);
            return;
        }

        EngineObject.Destroy(pool.Node);
        // Frees the template at once, so the next Spawn builds a new pool; the old pool's Forget
        // then leaves that new entry alone.
        Pools.Remove(template);
    }

    public static void DestroyAllPools()
    {
        foreach (var pool in Pools.Values) EngineObject.Destroy(pool.Node);
        Pools.Clear();
    }

    /// <summary>
    /// Empties the registry only; the pools' nodes are not destroyed here.
    /// </summary>
    public override void OnDestroy() => Pools.Clear();
}
