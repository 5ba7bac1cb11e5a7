using Quenzel.Engine;

/// <summary>One row of the seven-day login reward.</summary>
public class Day7LoginData
{
    public int amount;
    public Node? node;
    public string title = "";
    public bool canClaim;
    public int dayIndex;
}
