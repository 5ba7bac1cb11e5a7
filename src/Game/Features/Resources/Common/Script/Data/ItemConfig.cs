/// <summary>An item definition of the item table.</summary>
public class ItemConfig
{
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public ItemType Type { get; set; }
    public bool CanUserUse { get; set; }
    public ItemRarity Rarity { get; set; }
    public int Id { get; set; }
}
