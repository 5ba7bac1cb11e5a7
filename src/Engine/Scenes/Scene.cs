namespace Quenzel.Engine;

/// <summary>A loaded scene: an ordered list of root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = [];

    internal Scene(string path, bool isPersistent = false)
    {
        Path = path;
        IsPersistent = isPersistent;
    }

    /// <summary>The scene's path relative to the content root, such as "Games/Quenzel/Scenes/Lobby".</summary>
    public string Path { get; }

    public string Name => System.IO.Path.GetFileName(Path);
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<Node> RootNodes => roots;

    internal List<Node> RootList => roots;
    internal int RootIndexOf(Node node) => roots.IndexOf(node);

    internal void AddRoot(Node node)
    {
        if (!roots.Contains(node)) roots.Add(node);
    }

    internal void RemoveRoot(Node node) => roots.Remove(node);

    public override string ToString() => Path;
}
