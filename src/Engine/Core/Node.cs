/*
 * Keeps a node's tree links, active state and component list, and searches them. SetActive,
 * SetParent and KeepAcrossScenes lead to RefreshActive, which recomputes ActiveInHierarchy from
 * this node down and passes the components to RefreshComponentState, where SetUp, OnEnable and
 * OnDisable are run. A node is held either by its parent's child list or by its scene's root list,
 * and the links must be final before that refresh. A detached tree has no Scene and stays
 * inactive. Loops that run component code walk copies of the lists, since that code may change the
 * tree.
 */
using System.Diagnostics.CodeAnalysis;

namespace Quenzel.Engine;

/// <summary>
/// A scene object: a named node in a tree with its own rectangle, an active flag and components.
/// </summary>
public sealed partial class Node : EngineObject
{
    /// <summary>
    /// List order is sibling order; Find and the component searches take the first match in it.
    /// </summary>
    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    /// <summary>
    /// Null for a scene root and for the top of a detached tree. SetParent and DetachForDestroy
    /// change it together with the list that holds the node.
    /// </summary>
    private Node? parent;

    /// <summary>Creates a root node in the active scene.</summary>
    public Node(string name) : this(name, EngineRuntime.Current.Scenes.ActiveScene) { }

    /// <summary>Creates a node under <paramref name="parent"/> (local placement zero).</summary>
    public Node(string name, Node parent) : this(name, (Scene?)null)
    {
        SetParent(parent, false);
    }

    /// <summary>
    /// A null scene leaves the node detached: no thread check, no root entry, and ActiveInHierarchy
    /// stays false until the tree is placed in a scene.
    /// </summary>
    internal Node(string name, Scene? scene)
    {
        Name = name;
        if (scene is not null)
        {
            MainThreadRule.Check("new Node");
            Scene = scene;
            scene.AddRoot(this);
            RefreshActive();
        }
    }

    public string Name { get; set; }

    /// <summary>The scene the node's tree belongs to; none for a detached tree such as a loaded template.</summary>
    public Scene? Scene { get; internal set; }

    public Node? Parent => parent;
    public Node Root => parent is null ? this : parent.Root;
    public int ChildCount => children.Count;
    /// <summary>
    /// This is the live list, as is Components, so a foreach over it throws if its body adds or
    /// removes an entry and goes on.
    /// </summary>
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool ActiveSelf => activeSelf;

    /// <summary>Active in the tree: this node and every ancestor are active, and the tree is in a loaded scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public Node GetChild(int index) => children[index];

    // ---- activation -------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (Scene is not null) MainThreadRule.Check("Node.SetActive");
        if (activeSelf == value) return;
        // Under an inactive parent, a change to true is only stored: RefreshActive still computes
        // false and no callback runs.
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool should = !destroyed && activeSelf && (parent is null ? Scene is not null && Scene.IsLoaded : parent.ActiveInHierarchy);
        // Children depend on this result and their own flags, so an unchanged result ends the
        // walk. Moving a node between two active parents therefore runs no callback.
        if (should == ActiveInHierarchy) return;
        // Set before the loops, because RefreshComponentState and the children's RefreshActive
        // read it.
        ActiveInHierarchy = should;
        if (should)
        {
            foreach (var c in components.ToArray()) RefreshComponentState(c);
            foreach (var child in children.ToArray()) child.RefreshActive();
        }
        else
        {
            foreach (var c in components.ToArray()) RefreshComponentState(c);
            foreach (var child in children.ToArray()) child.RefreshActive();
        }
    }

    /// <summary>
    /// Compares the wanted state with isEnabledNow and runs OnEnable or OnDisable only on a
    /// difference. SetUp runs once, when the node is first active, even if the component's Enabled
    /// is false.
    /// </summary>
    internal void RefreshComponentState(Component c)
    {
        if (c.destroyed || c.Node != this) return;
        bool should = ActiveInHierarchy && c.Enabled;
        if (ActiveInHierarchy && !c.setUpDone)
        {
            // Set before the call, so a refresh started from inside SetUp does not run it again.
            c.setUpDone = true;
            EngineRuntime.Invoke(c, static x => x.SetUp());
            // SetUp may destroy the component, deactivate the node or change Enabled, so the state
            // is read again.
            if (c.destroyed || !ActiveInHierarchy) return;
            should = c.Enabled;
        }
        if (should == c.isEnabledNow) return;
        // Recorded before the callback, so a refresh started inside it compares with the new
        // state.
        c.isEnabledNow = should;
        var rt = EngineRuntime.Current;
        if (should)
        {
            rt.Register(c);
            EngineRuntime.Invoke(c, static x => x.OnEnable());
        }
        else
        {
            c.StopAllRoutines();
            EngineRuntime.Invoke(c, static x => x.OnDisable());
        }
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The attribute keeps the public parameterless constructor when the program is trimmed;
    /// CreateInstance throws for a type without one.
    /// </summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c, bool activate = true)
    {
        // Detached trees (templates being read) may be built on any thread.
        if (Scene is not null) MainThreadRule.Check("Node.AddComponent");
        if (destroyed) throw new InvalidOperationException($"Node \"{Name}\" is destroyed.");
        // Must precede the refresh, which ignores a component whose Node is another. With activate
        // false no callback runs here; SetUp waits for a later refresh that finds the node active.
        c.Node = this;
        components.Add(c);
        if (activate) RefreshComponentState(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, this node before its children. Without includeInactive, an inactive
    /// start node in a scene gives null; in a detached tree only the children's own flags are
    /// tested.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Tests activeSelf from the start node down, not the ancestors, and adds a node's matches
    /// before those of its children.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- tree -------------------------------------------------------------------------------

    /// <summary>Finds a descendant by a relative path of names separated by "/"; each step looks at direct children (inactive ones too), first match wins.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped: "a//b" finds the same node as "a/b", and an empty path
            // gives this node.
            if (part.Length == 0) continue;
            Node? next = null;
            foreach (var child in node.children)
            {
                if (!child.destroyed && child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            // There is no backtracking: if the first child named "a" has no "b", "a/b" gives null
            // even when a second "a" has one.
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : Scene?.RootIndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    /// <summary>Moves the node among its siblings; an index past the end makes it the last.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent is not null ? parent.children : Scene?.RootList;
        if (list is null) return;
        // Removal comes first, so the index counts the list without this node. In A, B, C, moving
        // A to 1 gives B, A, C; moving it to 5 clamps to 2 and gives B, C, A.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A node counts as its own child, so SetParent also refuses to put a node under itself.
    /// </summary>
    public bool IsChildOf(Node other)
    {
        for (var n = this; n is not null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    /// <summary>Re-parents the node. With <paramref name="keepWorld"/> its world placement stays; otherwise its local values stay.</summary>
    public void SetParent(Node? newParent, bool keepWorld = true)
    {
        if (Scene is not null || newParent?.Scene is not null) MainThreadRule.Check("Node.SetParent");
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant \"{newParent.Name}\".");
        // Read while the old parent is still linked, since these values are computed up the parent
        // chain; ApplyWorld later converts them to local values under the new parent.
        var world = keepWorld ? WorldMatrix : default;
        var worldRot = keepWorld ? WorldRotation : 0f;
        var worldScale = keepWorld ? LossyScale : default;
        // Scene still names the old scene here, so the root entry must go before SetSceneRecursive
        // overwrites it.
        if (parent is not null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            // A node without a parent becomes a root of the active scene, whichever scene it was
            // in before.
            var scene = EngineRuntime.Current.Scenes.ActiveScene;
            SetSceneRecursive(scene);
            scene.AddRoot(this);
        }
        if (keepWorld) ApplyWorld(world, worldRot, worldScale);
        // Comes last, so the callbacks it may run see the final links, scene and placement.
        RefreshActive();
    }

    /// <summary>
    /// Sets only the Scene fields; callers must update the root lists and then call RefreshActive.
    /// </summary>
    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Only unlinks the node: Scene, ActiveInHierarchy and the node's own children stay as they
    /// are, and no callback runs.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (parent is not null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        parent = null;
    }

    /// <summary>Marks this root node to survive scene changes.</summary>
    public void KeepAcrossScenes()
    {
        MainThreadRule.Check("Node.KeepAcrossScenes");
        if (parent is not null)
        {
            EngineLog.Warning($"KeepAcrossScenes only works for root nodes; \"{Name}\" is moved to the root.");
            SetParent(null, true);
        }
        var persistent = EngineRuntime.Current.Scenes.Persistent;
        if (Scene == persistent) return;
        // If SetParent ran above, Scene is now the active scene, so this removes the root entry it
        // has just made.
        Scene?.RemoveRoot(this);
        SetSceneRecursive(persistent);
        persistent.AddRoot(this);
        RefreshActive();
    }

    /// <summary>Calls the zero-argument method of that name on every component of this node and its active descendants.</summary>
    public void BroadcastMessage(string methodName)
    {
        MainThreadRule.Check("Node.BroadcastMessage");
        // A detached tree passes this test although it is inactive; below it, only the children's
        // own flags decide.
        if (!ActiveInHierarchy && Scene is not null) return;
        // An earlier call may destroy a later component in the copy, hence the destroyed test at
        // each step.
        foreach (var c in components.ToArray())
            if (!c.destroyed) MethodCache.Invoke(c, methodName);
        foreach (var child in children.ToArray())
            if (child.activeSelf) child.BroadcastMessage(methodName);
    }

    /// <summary>Calls the zero-argument method of that name on every component of this node only.</summary>
    public void SendMessage(string methodName)
    {
        // Unlike BroadcastMessage, there is no test of the active state, so components of an
        // inactive node are called too.
        MainThreadRule.Check("Node.SendMessage");
        foreach (var c in components.ToArray())
            if (!c.destroyed) MethodCache.Invoke(c, methodName);
    }

    /// <summary>
    /// Yields lazily, parents before children, from the live lists; a caller that adds, removes or
    /// moves nodes on the way should copy the result first.
    /// </summary>
    internal IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children)
            foreach (var n in child.SelfAndDescendants()) yield return n;
    }

    /// <summary>
    /// Builds the path from the root by recursion, such as "Root/Panel/Button"; the error texts of
    /// FindRequired and GetRequiredComponent use it.
    /// </summary>
    public override string ToString() => parent is null ? Name : parent + "/" + Name;
}
