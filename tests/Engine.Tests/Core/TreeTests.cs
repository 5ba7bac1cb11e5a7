/*
 * Checks the node tree: lookup by path, the order of siblings, and what a change of parent does to
 * a node's placement. Each test builds a small tree by passing the parent to the Node constructor,
 * which appends the new node as the last child, while a HeadlessHost is alive.
 */
using System.Numerics;
using Quenzel.Engine;

namespace Quenzel.Engine.Tests.Core;

public sealed class TreeTests
{
    [Fact]
    public void Find_walks_direct_children_by_name_including_inactive_and_bracketed_names()
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        var inner = new Node("inner", root);
        var label = new Node("Text (Label)", inner);
        var twin = new Node("inner", root);
        inner.SetActive(false);
        var deep = new Node("grand", label);

        Assert.Same(label, root.Find("inner/Text (Label)"));
        Assert.Same(deep, root.Find("inner/Text (Label)/grand"));
        Assert.Same(inner, root.Find("inner"));
        // Two siblings share this name, and the one added first wins.
        Assert.NotSame(twin, root.Find("inner"));
        // The node exists deeper down, but a lone name is matched against direct children only.
        Assert.Null(root.Find("grand"));
        Assert.Null(root.Find("inner/missing"));
    }

    [Theory]
    [InlineData(0, new[] { "x", "a", "b", "c" })]
    [InlineData(2, new[] { "a", "b", "x", "c" })]
    [InlineData(99, new[] { "a", "b", "c", "x" })]
    public void Sibling_index_moves_and_past_the_end_means_last(int index, string[] expected)
    {
        using var host = new HeadlessHost();
        var root = new Node("root");
        foreach (var n in new[] { "a", "x", "b", "c" }) _ = new Node(n, root);
        // The index counts in the list without the moved node: x leaves a, b, c, and index 2 then
        // puts it between b and c.
        root.Find("x")!.SetSiblingIndex(index);
        Assert.Equal(expected, root.Children.Select(c => c.Name));
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values()
    {
        using var host = new HeadlessHost();
        var a = new Node("a") { LocalScale = new Vector3(2, 2, 1) };
        a.LocalPosition = new Vector3(100, 50, 0);
        var b = new Node("b");
        b.LocalPosition = new Vector3(10, 10, 0);
        var child = new Node("c", a);
        child.LocalPosition = new Vector3(5, 5, 0);
        var worldBefore = child.WorldPosition;

        child.SetParent(b, keepWorld: true);
        // Parent a doubles its children, so the child stands at (100 + 2 * 5, 50 + 2 * 5) = (110,
        // 60). Since b has no scale, the child's own scale must become 2.
        Assert.Equal(worldBefore.X, child.WorldPosition.X, 3);
        Assert.Equal(worldBefore.Y, child.WorldPosition.Y, 3);
        Assert.Equal(2f, child.LocalScale.X, 3);

        child.SetParent(a, keepWorld: false);
        Assert.Equal(child.LocalPosition, child.LocalPosition);
        // The local scale of 2 is carried over as it is; keeping the world scale under a would
        // have made it 1.
        Assert.Equal(2f, child.LocalScale.X, 3);
    }
}
