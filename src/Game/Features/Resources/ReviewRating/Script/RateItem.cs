using Quenzel.Engine;

/// <summary>One row of the rating prompt: its stars are the row node's children.</summary>
public class RateItem(Node node)
{
    public Node node = node;

    /// <summary>Position of the chosen star in the row; -1 when none is chosen.</summary>
    public int index = -1;
}
