using Quenzel.Engine;

/// <summary>One row of the backpack and the item it shows.</summary>
public class BackpackItemVM
{
    public Node? node;
    public Item? itemData;
}
