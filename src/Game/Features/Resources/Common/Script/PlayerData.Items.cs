using System.Diagnostics.CodeAnalysis;
using Newtonsoft.Json;
using Quenzel.Engine;

// Owned items, kept as a JSON array under "db_item_v2" and cached for the process. Item changes raise no event.
public partial class PlayerData
{
    public const string ItemsKey = "db_item_v2";

    private static List<Item> itemList = [];

    static PlayerData() => StaticReset.Register(() => itemList = []);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reads a List<Item> that this call names; Item is a class of this rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reads a List<Item> that this call names; Item is a class of this rooted assembly, kept whole.")]
    private static List<Item> getItems()
    {
        if (itemList.Count == 0 && Prefs.HasKey(ItemsKey))
            itemList = JsonConvert.DeserializeObject<List<Item>>(Prefs.GetString(ItemsKey)) ?? [];
        return itemList;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Writes a List<Item>; Item is a class of this rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Writes a List<Item>; Item is a class of this rooted assembly, kept whole.")]
    private static void saveItems() => Prefs.SetString(ItemsKey, JsonConvert.SerializeObject(itemList));

    public static void addItem(int itemId, int num, int quality, int level)
    {
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "addItem::::{0}", itemId));
        var items = getItems();
        var item = items.Find(i => i.ItemId == itemId);
        if (item is not null) item.Amount = Math.Max(0, item.Amount + num);
        else items.Add(new Item { Id = 0, Uid = 0, ItemId = itemId, Amount = num });
        saveItems();
    }

    public static void deleteItem(int itemId, int num)
    {
        var item = getItems().Find(i => i.ItemId == itemId);
        if (item is null) return;
        item.Amount = Math.Max(0, item.Amount - num);
        saveItems();
    }

    /// <summary>The owned items with a count above 0, in stored order.</summary>
    public static List<Item> getBackpackItems() => getItems().FindAll(i => i.Amount > 0);
}
