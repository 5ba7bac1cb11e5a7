using System.Numerics;
using Quenzel.Engine;

/// <summary>
/// Opens the pop-up views: each template is created once per scene under the active scene's root "Canvas",
/// brought in front of its siblings, shown and stretched to its anchors. Closed views are only hidden, so the
/// next opening shows the same object.
/// </summary>
public class PopUpManager : Singleton<PopUpManager>
{
    private readonly Dictionary<string, Node?> popupStore = new(StringComparer.Ordinal);

    // Views go with their scene's "Canvas"; their entries go with them, so the store keeps no destroyed tree alive.
    public override void SetUp() => EngineRuntime.Current.Scenes.SceneUnloaded += DropDestroyed;

    private void DropDestroyed(Scene unloaded)
    {
        foreach (var (path, view) in popupStore.ToArray())
            if (!view.Exists()) popupStore.Remove(path);
    }

    /// <summary>Opens the view of the template at path and returns its object.</summary>
    public Node Open(string path)
    {
        var parent = GetParent()
                     ?? throw new InvalidOperationException("PopUpManager: the active scene has no root object named \"Canvas\".");

        if (!popupStore.TryGetValue(path, out var view) || !view.Exists())
        {
            var loader = Singleton<ResManager>.Instance;
            var template = loader?.loadTemplate(path) as Node;
            view = template is null ? null : Node.Instantiate(template, parent);
            popupStore[path] = view;
        }

        if (!view.Exists())
            throw new InvalidOperationException("PopUpManager: no view template at \"" + path + "\".");

        IUtils.setParent(view, parent);
        var n = parent.ChildCount;
        for (var i = 0; i < parent.ChildCount; i++) n = Math.Max(n, parent.GetChild(i).SiblingIndex);
        view.SetSiblingIndex(n + 1);
        view.SetActive(true);
        view.OffsetMin = Vector2.Zero;
        view.OffsetMax = Vector2.Zero;
        return view;
    }

    /// <summary>Opens the view and returns its component of type T (none when it has none).</summary>
    public T? Open<T>(string path) where T : class => Open(path).GetComponent<T>();

    private static Node? GetParent()
    {
        foreach (var root in Scenes.ActiveScene.RootNodes)
            if (root.Exists() && root.Name == "Canvas") return root;
        return null;
    }
}
