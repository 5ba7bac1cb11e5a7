/*
 * Checks how PlayerData keeps the backpack as JSON text in Prefs and joins it with the item table
 * of ConfigManager when reading. Tests fill the store through addItem and deleteItem or write JSON
 * straight to ItemsKey, then look at the stored text or at getBackpackItems.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class ItemStoreTests
{
    /// <summary>
    /// Compared as a whole string, so property order, enums as numbers and the lack of spaces are
    /// all part of the stored format.
    /// </summary>
    private const string BlueCrystalJson =
        "[{\"Id\":0,\"Uid\":0,\"ItemId\":12,\"Amount\":2,\"Config\":{\"Name\":\"Blue Crystal\",\"Description\":\"Blue Crystal\",\"Type\":3,\"CanUserUse\":true,\"Rarity\":3,\"Id\":12}}]";

    [Fact]
    public void AddedItemIsStoredInExactJsonAndReadBackAfterRestart()
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        // The first host is disposed at the end of this block, before the second opens the same
        // folder; the folder itself outlives both.
        using (var first = new GameHost(dir))
        {
            // The 5 and 7 leave no trace in the stored text, where Id and Uid are both 0.
            PlayerData.addItem(12, 2, 5, 7);
            Assert.Equal(BlueCrystalJson, Prefs.GetString(PlayerData.ItemsKey));
            Assert.Contains("addItem::::12", first.Host.LogTexts);
        }

        using var second = new GameHost(dir);
        var item = Assert.Single(PlayerData.getBackpackItems());
        Assert.Equal((0, 0, 12, 2), (item.Id, item.Uid, item.ItemId, item.Amount));
        // The definition is the table's own object, not one built from the stored text.
        Assert.Same(ConfigManager.Instance.Config.Item[12], item.Config);
    }

    [Fact]
    public void StoredDefinitionIsIgnoredAndTableStaysIntact()
    {
        using var game = new GameHost();
        // Id, Uid, ItemId and Amount are taken from the text, but the stored Config is not: ItemId
        // 11 leads to the table's Red Crystal.
        Prefs.SetString(PlayerData.ItemsKey,
            "[{\"Id\":4,\"Uid\":9,\"ItemId\":11,\"Amount\":1,\"Config\":{\"Name\":\"Forged\",\"Description\":\"x\",\"Type\":0,\"CanUserUse\":false,\"Rarity\":4,\"Id\":99}}]");

        var item = Assert.Single(PlayerData.getBackpackItems());

        Assert.Equal((4, 9, 11, 1), (item.Id, item.Uid, item.ItemId, item.Amount));
        Assert.Equal("Red Crystal", item.Config.Name);
        var table = ConfigManager.Instance.Config.Item;
        Assert.Equal(["Red Crystal", "Blue Crystal", "Purple Crystal"], table.Values.Select(c => c.Name));
        // Reading must not write the stored values into the shared table, so every entry is
        // checked for its key, type, rarity and usability.
        Assert.All(table, e => Assert.Equal((e.Key, ItemType.Item, ItemRarity.Epic, true),
            (e.Value.Id, e.Value.Type, e.Value.Rarity, e.Value.CanUserUse)));
    }

    [Fact]
    public void BackpackListsCountsAboveZeroInStoredOrder()
    {
        using var game = new GameHost();
        Prefs.SetString(PlayerData.ItemsKey,
            "[{\"Id\":0,\"Uid\":0,\"ItemId\":11,\"Amount\":2},{\"Id\":0,\"Uid\":0,\"ItemId\":12,\"Amount\":0},{\"Id\":0,\"Uid\":0,\"ItemId\":13,\"Amount\":1}]");

        // Item 12 has a count of 0 and is left out. The entries carry no Config, which does not
        // stop them from being read.
        Assert.Equal([11, 13], PlayerData.getBackpackItems().Select(i => i.ItemId));
    }

    [Fact]
    public void AmountsAccumulateAndClampAtZeroWithoutRemovingTheEntry()
    {
        using var game = new GameHost();
        PlayerData.addItem(13, 2, 0, 0);
        PlayerData.addItem(13, 3, 0, 0);
        // Takes 10 from 2 + 3 and must end at 0, not -5. The next call removes an item that was
        // never added and must not create an entry for it.
        PlayerData.deleteItem(13, 10);
        PlayerData.deleteItem(11, 1);

        Assert.Empty(PlayerData.getBackpackItems());
        var stored = Prefs.GetString(PlayerData.ItemsKey);
        Assert.StartsWith("[{\"Id\":0,\"Uid\":0,\"ItemId\":13,\"Amount\":0,", stored);
        Assert.DoesNotContain("\"ItemId\":11", stored);

        PlayerData.addItem(13, 4, 0, 0);
        // Counting resumes from the stored 0, so the result is 4; a balance of -5 would have given
        // -1.
        Assert.Equal(4, Assert.Single(PlayerData.getBackpackItems()).Amount);
    }

    [Fact]
    public void EmptyStoredListReadsAsEmpty()
    {
        using var game = new GameHost();
        Prefs.SetString(PlayerData.ItemsKey, "[]");
        Assert.Empty(PlayerData.getBackpackItems());
    }

    [Fact]
    public void ItemTableHolderIsCreatedOnce()
    {
        using var game = new GameHost();
        Assert.Same(ConfigManager.Instance, ConfigManager.Instance);
    }
}
