namespace Quenzel.Engine;

/// <summary>Holds the active scene and the scene of objects that survive scene changes; loads scenes by path.</summary>
public sealed class SceneManager
{
    private string? pendingLoad;

    internal SceneManager()
    {
        ActiveScene = new Scene("Untitled");
        Persistent = new Scene("KeptAcrossScenes", isPersistent: true);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that holds objects kept across scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>Turns a scene path into detached root nodes; set by the resource layer.</summary>
    public Func<string, IReadOnlyList<Node>?> SceneSource { get; set; } = _ => null;

    public string? PendingLoad => pendingLoad;

    /// <summary>
    /// Raised on the main thread once a scene's objects have been destroyed by a load, before the new scene's
    /// objects come up, so services that outlive scenes can drop what they held of it.
    /// </summary>
    public event Action<Scene>? SceneUnloaded;

    public void RequestLoad(string path)
    {
        MainThreadRule.Check("Scenes.Load");
        pendingLoad = path;
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is null) return;
        var path = pendingLoad;
        pendingLoad = null;
        LoadNow(path);
    }

    /// <summary>Replaces the active scene at once (the frame loop calls this at the end of a frame).</summary>
    public void LoadNow(string path)
    {
        MainThreadRule.Check("Scenes.LoadNow");
        var roots = SceneSource(path);
        if (roots is null)
        {
            EngineLog.Error($"Scene \"{path}\" could not be loaded.");
            return;
        }
        var old = ActiveScene;
        foreach (var root in old.RootNodes.ToArray()) EngineRuntime.DestroyNow(root);
        old.IsLoaded = false;
        try
        {
            SceneUnloaded?.Invoke(old);
        }
        catch (Exception e)
        {
            EngineLog.Error($"A handler of the unload of \"{old.Path}\" failed: {e}");
        }
        var scene = new Scene(path);
        ActiveScene = scene;
        foreach (var root in roots)
        {
            root.SetSceneRecursive(scene);
            scene.AddRoot(root);
        }
        foreach (var root in roots) root.RefreshActive();
    }

    internal IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return Persistent;
        }
    }

    public T? FindFirstOfType<T>() where T : class
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootNodes)
            {
                var found = FindIn<T>(root);
                if (found is not null) return found;
            }
        return null;
    }

    private static T? FindIn<T>(Node node) where T : class
    {
        if (!node.ActiveInHierarchy || node.destroyed) return null;
        var own = node.GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in node.Children)
        {
            var found = FindIn<T>(child);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> FindAllOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootNodes) CollectIn(root, list);
        return list;
    }

    private static void CollectIn<T>(Node node, List<T> list) where T : class
    {
        if (!node.ActiveInHierarchy || node.destroyed) return;
        foreach (var c in node.Components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in node.Children) CollectIn(child, list);
    }

    internal IEnumerable<Node> AllRoots()
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootNodes.ToArray()) yield return root;
    }
}
