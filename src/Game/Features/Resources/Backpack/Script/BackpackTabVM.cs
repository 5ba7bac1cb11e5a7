using Quenzel.Engine;

/// <summary>
/// One tab of the backpack, and the rule of which owned items it lists: "All" lists every item; "Equipment" the
/// fragments of characters and weapons; "Other" emoji and plain items. An item whose id has no entry in the
/// item table has no type, so only "All" lists it.
/// </summary>
public class BackpackTabVM(string label, int typeId)
{
    public const int AllId = 0;
    public const int OtherId = 1;
    public const int EquipmentId = 2;

    public Node? node;
    public string label = label;
    public int typeId = typeId;

    /// <summary>The tab besides "All" that lists items of a definition type; none for a type it does not know.</summary>
    public static int? TabIdOf(ItemType type) => type switch
    {
        ItemType.CharacterFragment or ItemType.WeaponFragment => EquipmentId,
        ItemType.Emoji or ItemType.Item => OtherId,
        _ => null,
    };

    public bool Lists(Item item) =>
        typeId == AllId
        || (ConfigManager.Instance.Config.Item.TryGetValue(item.ItemId, out var config) && TabIdOf(config.Type) == typeId);
}
