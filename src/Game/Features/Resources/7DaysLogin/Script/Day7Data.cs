using Quenzel.Engine;

/// <summary>One tile of the second seven-day view.</summary>
public class Day7Data
{
    public int amount;
    public Node? node;
    public string title = "";
    public bool canClaim;
    public int dayIndex;
}
