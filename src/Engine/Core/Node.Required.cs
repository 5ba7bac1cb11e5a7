namespace Quenzel.Engine;

// Lookups of what a template or scene must hold: a missing part fails naming the file and the path.
public sealed partial class Node
{
    /// <summary>The resource path of the template this node's tree was read from (kept by its copies); null for other nodes.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>
    /// The descendant at <paramref name="path"/> (as <see cref="Find"/>), which the template or scene must have;
    /// when it is missing the error names the template (or scene) and the path.
    /// </summary>
    public Node FindRequired(string path) =>
        Find(path) ?? throw new InvalidOperationException($"{Origin()} has no node \"{path}\" under \"{this}\".");

    /// <summary>The component of type <typeparamref name="T"/> that this node must carry; when it is missing the error names the template (or scene) and the node.</summary>
    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Origin()}: the node \"{this}\" has no {typeof(T).Name}.");

    // The nearest template the node was copied from, else its scene.
    private string Origin()
    {
        for (var node = this; node is not null; node = node.parent)
            if (node.TemplatePath is { } template) return $"Template \"{template}\"";
        return Scene is { } scene ? $"Scene \"{scene.Path}\"" : $"Node tree \"{Root.Name}\"";
    }
}
