using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Newtonsoft.Json;
using Quenzel.Engine;

// Owned items, kept as a JSON array under "db_item_v2" and cached for the process. Item changes raise no event.
public partial class PlayerData
{
    public const string ItemsKey = "db_item_v2";

    private static List<Item> itemList = [];

    // The stored text last found unreadable: it stays in the store as it is until the items are saved again.
    private static string? unreadableItems;

    static PlayerData() => StaticReset.Register(() =>
    {
        itemList = [];
        unreadableItems = null;
    });

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reads a List<Item> that this call names; Item is a class of this rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reads a List<Item> that this call names; Item is a class of this rooted assembly, kept whole.")]
    private static List<Item> getItems()
    {
        if (itemList.Count > 0 || !Prefs.HasKey(ItemsKey)) return itemList;
        var text = Prefs.GetString(ItemsKey);
        if (text == unreadableItems) return itemList;
        List<Item?>? read;
        try
        {
            read = JsonConvert.DeserializeObject<List<Item?>>(text);
        }
        catch (JsonException e)
        {
            DropUnreadableItems(text, e.Message);
            return itemList;
        }
        if (read is not null && read.Contains(null)) DropUnreadableItems(text, "it holds a record that is no item");
        itemList = read?.OfType<Item>().ToList() ?? [];
        return itemList;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Writes a List<Item>; Item is a class of this rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Writes a List<Item>; Item is a class of this rooted assembly, kept whole.")]
    private static void saveItems()
    {
        Prefs.SetString(ItemsKey, JsonConvert.SerializeObject(itemList));
        unreadableItems = null;
    }

    // As the preferences store does with an entry it cannot read: left out, told once, with a copy of the file kept.
    private static void DropUnreadableItems(string text, string problem)
    {
        unreadableItems = text;
        var file = EngineRuntime.Current.Preferences.FilePath;
        var aside = file + ".unreadable-" + Time.Provider.GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string kept;
        try
        {
            File.Copy(file, aside, overwrite: true);
            kept = "the file as it was is kept as " + aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = "no copy of the file could be kept (" + e.Message + ")";
        }
        DamagedPrefs.Warn(ItemsKey, "could not be read (" + problem + "); the unreadable items are left out and " + kept + ".");
    }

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
