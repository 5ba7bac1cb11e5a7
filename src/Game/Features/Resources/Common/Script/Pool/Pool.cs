/*
 * Serves copies of a template for repeated use, so that frequent spawning need not create a new
 * node each time. Set-up enters the pool in PoolManager and fills the hidden list; Spawn then
 * moves a copy to the active list, or makes one when none is hidden, and Despawn moves it back. A
 * delayed despawn runs as a routine that ends in the same Despawn. Both lists are shared state: a
 * copy belongs to one of them at a time, and PoolManager reads the active list to find a copy's
 * owner.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

/// <summary>
/// Keeps the copies of one template: handed-out copies in <see cref="active"/>, hidden ones ready for re-use in
/// <see cref="inactive"/> (taken from the front). Despawning hides a copy instead of destroying it.
/// </summary>
public class Pool : Component
{
    public Node? template;
    public int preLoad;
    public bool limit;
    public int maxCount;
    [NotSaved] public List<Node> active = [];
    [NotSaved] public List<Node> inactive = [];

    public int totalCount => active.Count + inactive.Count;

    /// <summary>Registers the pool and makes its preloaded copies.</summary>
    public override void SetUp()
    {
        // A pool added from code has no template yet at this point; PoolManager.CreatePool sets
        // one and calls SetUp again.
        if (template is null) return;
        PoolManager.Add(this);
        PreLoad();
    }

    public void PreLoad()
    {
        if (template is null)
        {
            EngineLog.Warning("Prefab in pool empty! No Preload happening. Please check references.");
            return;
        }

        // Active copies count too, so a repeated call only tops up: with preLoad 5 and 3 existing
        // copies it makes 2.
        while (totalCount < preLoad)
        {
            var copy = MakeCopy(template, Vector3.Zero, 0f);
            copy.SetParent(Node, true);
            Rename(copy);
            copy.SetActive(false);
            inactive.Add(copy);
        }
    }

    /// <summary>A copy placed at position with rotation (degrees), or none when the limit is reached.</summary>
    public Node? Spawn(Vector3 position, float rotation)
    {
        Node copy;
        if (inactive.Count == 0)
        {
            // The limit is tested only when a new copy would be needed; hidden copies are handed
            // out without it. As nothing is hidden here, the active count is the pool's whole
            // size.
            if (limit && active.Count >= maxCount) return null;
            copy = MakeCopy(template!, position, rotation);
            Rename(copy);
        }
        else
        {
            copy = inactive[0];
            inactive.RemoveAt(0);
        }

        copy.WorldPosition = position;
        SetWorldRotation(copy, rotation);
        if (copy.Parent != Node) copy.SetParent(Node, true);
        // The copy is listed as active before OnSpawn goes out, so a handler that despawns it at
        // once finds it in the list.
        active.Add(copy);
        copy.SetActive(true);
        copy.BroadcastMessage("OnSpawn");
        return copy;
    }

    public void Despawn(Node instance)
    {
        // Rejecting copies that are not active keeps a second despawn from putting the same node
        // into the hidden list twice, which would hand it out to two callers.
        if (!active.Contains(instance))
        {
            EngineLog.Warning("Can't despawn - Instance not found: " + instance.Name + " in Pool " + Name);
            return;
        }

        if (instance.Parent != Node) instance.SetParent(Node, true);
        active.Remove(instance);
        inactive.Add(instance);
        // OnDespawn is sent before the copy is switched off, while it is already in the hidden
        // list.
        instance.BroadcastMessage("OnDespawn");
        instance.SetActive(false);
    }

    /// <summary>Despawns the copy after time game seconds, unless it was hidden meanwhile.</summary>
    public void Despawn(Node instance, float time) =>
        StartRoutine(DespawnInTime(new PoolTimeObject { instance = instance, time = time }));

    public void DestroyUnused(bool limitToPreLoad)
    {
        // The number kept refers to hidden copies alone: with preLoad 5, 3 active and 7 hidden, 2
        // are destroyed. A negative preLoad counts as 0.
        var keep = limitToPreLoad ? Math.Max(0, preLoad) : 0;
        for (var i = inactive.Count - 1; i >= keep; i--)
        {
            EngineObject.Destroy(inactive[i]);
            inactive.RemoveAt(i);
        }
    }

    public void DestroyCount(int count)
    {
        if (count > inactive.Count)
        {
            EngineLog.Warning("Destroy Count value: " + count + " is greater than inactive Count: " + inactive.Count +
                              ". Destroying all available inactive objects of type: " + template?.Name +
                              ". Use DestroyUnused(false) instead to achieve the same.");
            DestroyUnused(false);
            return;
        }

        // The list is not changed inside the loop, so its bound stays fixed. For 5 hidden copies
        // and count 2 it destroys indices 4 and 3, then RemoveRange(3, 2) drops both entries. A
        // negative count destroys and removes nothing.
        for (var i = inactive.Count - 1; i >= inactive.Count - count; i--)
        {
            EngineObject.Destroy(inactive[i]);
        }

        inactive.RemoveRange(inactive.Count - Math.Max(0, count), Math.Max(0, count));
    }

    /// <summary>Empties the lists (the copies go with the node) and leaves the registry, so a new pool can serve.</summary>
    public override void OnDestroy()
    {
        active.Clear();
        inactive.Clear();
        PoolManager.Forget(this);
    }

    /// <summary>
    /// Must run before the copy enters a list, as the suffix is the count plus one: the first copy
    /// gets "001", the thousandth "1000".
    /// </summary>
    private void Rename(Node instance) =>
        instance.Name += (totalCount + 1).ToString("#000", CultureInfo.InvariantCulture);

    private IEnumerator DespawnInTime(PoolTimeObject timeObject)
    {
        var instance = timeObject.instance!;
        // The deadline is fixed when the routine first runs, then checked on each resume. A time
        // of zero or less despawns without waiting, and a copy found inactive ends the wait with
        // no despawn.
        var deadline = Time.TimeSinceStart + timeObject.time;
        while (instance.ActiveInHierarchy && Time.TimeSinceStart < deadline) yield return null;
        if (instance.ActiveInHierarchy) Despawn(instance);
    }

    private static Node MakeCopy(Node original, Vector3 position, float rotation)
    {
        var copy = Node.Instantiate(original);
        copy.WorldPosition = position;
        SetWorldRotation(copy, rotation);
        return copy;
    }

    /// <summary>
    /// Subtracts the parent's world rotation to get the node's own: 90 degrees wanted under a
    /// parent at 30 gives 60; without a parent it stays 90.
    /// </summary>
    private static void SetWorldRotation(Node node, float degrees) =>
        node.Rotation = degrees - (node.Parent?.WorldRotation ?? 0f);
}
