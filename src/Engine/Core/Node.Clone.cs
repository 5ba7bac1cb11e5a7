namespace Quenzel.Engine;

// Copies of node trees (view templates, pooled objects).
public sealed partial class Node
{
    /// <summary>
    /// Copies <paramref name="original"/>'s tree with its components and their saved members, names the copy
    /// original + "(Clone)" and puts it under <paramref name="parent"/> keeping its local rectangle, or as a root
    /// of the active scene when no parent is given. References inside the tree point to the copies; click
    /// listeners added at run time are not copied. Set-up and enable run on the copy's active components.
    /// </summary>
    public static Node Instantiate(Node original, Node? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        MainThreadRule.Check("Node.Instantiate");
        if (!original.Exists()) throw new ArgumentException($"Node \"{original.Name}\" is destroyed and cannot be copied.", nameof(original));
        if (parent is not null && !parent.Exists()) throw new ArgumentException($"Parent \"{parent.Name}\" is destroyed.", nameof(parent));
        var copy = TreeCloner.Copy(original);
        copy.Name = original.Name + "(Clone)";
        if (parent is not null)
        {
            copy.SetParent(parent, keepWorld: false);
        }
        else
        {
            var scene = EngineRuntime.Current.Scenes.ActiveScene;
            copy.SetSceneRecursive(scene);
            scene.AddRoot(copy);
            copy.RefreshActive();
        }
        return copy;
    }

    /// <summary>Copies the component's node tree and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Node? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original.Node;
        var index = source.GetComponents<Component>().IndexOf(original);
        var copy = Instantiate(source, parent);
        return (T)copy.GetComponents<Component>()[index];
    }
}
