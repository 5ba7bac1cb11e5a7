using System.Numerics;
using Quenzel.Engine;

/// <summary>The seven day nodes that both seven-day views are made of.</summary>
public static class Day7Nodes
{
    /// <summary>Makes seven shown clones of the template at scale 1 under the parent and hands each over in day order.</summary>
    public static void Build(Node template, Node parent, Action<int, Node> made)
    {
        for (var dayIndex = 0; dayIndex < Day7Progress.DayCount; dayIndex++)
        {
            var node = Node.Instantiate(template, parent);
            node.LocalScale = Vector3.One;
            node.SetActive(true);
            made(dayIndex, node);
        }
    }
}
