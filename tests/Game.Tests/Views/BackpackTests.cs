/*
 * Checks the backpack pop-up against the items held in the preferences: which rows, amounts and
 * icons show, how the tabs filter them and what outlives a closing. Items are stored first, then
 * the stage scene is loaded, then the view is opened through PopUpManager and one frame runs
 * before anything is read. Within one host a closed view is used again by the next opening, so its
 * row list and selected tab carry over.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Views;

public class BackpackTests
{
    private const string ClickClip = "bubble_effect_04";

    /// <summary>A stage scene with the owned items stored as the game stores them, and the backpack opened over it.</summary>
    private static (GameHost Game, ViewBackpack View) Open(params (int ItemId, int Amount)[] items)
    {
        var game = new GameHost();
        // With no items nothing is written, so the view meets a missing key and not an empty
        // array. Otherwise (13, 2) is stored as {"Id":0,"Uid":0,"ItemId":13,"Amount":2}.
        if (items.Length > 0)
            Prefs.SetString(PlayerData.ItemsKey, "[" + string.Join(",", items.Select(i =>
                "{\"Id\":0,\"Uid\":0,\"ItemId\":" + i.ItemId + ",\"Amount\":" + i.Amount + "}")) + "]");
        // Loading replaces the objects that are not kept across scenes, so it comes before the
        // opening.
        game.ChangeScene();
        var view = Reopen(game);
        return (game, view);
    }

    /// <summary>
    /// Serves the first opening as well as later ones.
    /// </summary>
    private static ViewBackpack Reopen(GameHost game)
    {
        var node = Singleton<PopUpManager>.Instance!.Open(ViewBackpack.path);
        game.Host.Step();
        return node.GetComponent<ViewBackpack>()!;
    }

    /// <summary>
    /// The list keeps rows that an earlier opening needed, so only the active ones count as shown.
    /// </summary>
    private static List<Node> ShownRows(ViewBackpack view) =>
        view.scrollList!.Select(r => r.node!).Where(n => n.ActiveSelf).ToList();

    private static string Amount(Node row) => row.Find("num")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The children of "Icons" are named by item id, so a row for item 13 gives ["13"].
    /// </summary>
    private static List<string> ShownIcons(Node row) =>
        row.Find("Icons")!.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();

    private static bool NoData(ViewBackpack view) => view.InnerRect!.Find("no_data")!.ActiveSelf;

    /// <summary>
    /// Single throws unless exactly one tab has the label.
    /// </summary>
    private static BackpackTabVM Tab(ViewBackpack view, string label) => view.tabList.Single(t => t.label == label);

    /// <summary>
    /// A running total for the host, so a test compares it before and after a click that should be
    /// silent.
    /// </summary>
    private static int ClickSounds(GameHost game) => game.Host.Audio.Played.Count(v => v.Clip.Name == ClickClip);

    /// <summary>
    /// No entry at all, one entry with amount 0 and two of them must look the same.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 0, 0 })]
    public void WithNothingOwnedNoRowShowsAndNoDataDoes(int[] amounts)
    {
        var (game, view) = Open([.. amounts.Select(a => (11, a))]);
        // The host comes out of a tuple, so this second variable is what disposes it at the end of
        // the test.
        using var _ = game;

        Assert.Empty(ShownRows(view));
        Assert.True(NoData(view));
        // The list content has a child even when nothing is owned, and it must stay hidden.
        Assert.False(view.InnerRect!.Find("main/ScrollView/Viewport/Content")!.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void OwnedItemsShowInStoredOrderWithIconAndAmount()
    {
        // Item 11 has amount 0 and drops out; 13 stays before 12, so the rows are not sorted by
        // id.
        var (game, view) = Open((13, 2), (11, 0), (12, 5));
        using var _ = game;

        var rows = ShownRows(view);
        Assert.Equal(["x2", "x5"], rows.Select(Amount));
        Assert.Equal([["13"], ["12"]], rows.Select(ShownIcons));
        Assert.Equal([13, 12], view.scrollList!.Select(r => r.itemData!.ItemId));
        Assert.False(NoData(view));
        Assert.Equal(["All", "Equipment", "Other"], view.tabList.Select(t => t.label));
        Assert.Equal("All", view.currentTab!.label);
    }

    [Fact]
    public void AnIdWithoutIconShowsNoIconAndOnlyUnderAll()
    {
        var (game, view) = Open((99, 3));
        using var _ = game;

        var row = Assert.Single(ShownRows(view));
        Assert.Equal("x3", Amount(row));
        Assert.Empty(ShownIcons(row));

        foreach (var label in new[] { "Equipment", "Other" })
        {
            game.Host.Click(Tab(view, label).node!);
            Assert.Empty(ShownRows(view));
            // The tab is empty but the player owns something, so the notice stays hidden.
            Assert.False(NoData(view));
        }
    }

    [Fact]
    public void AnOpeningWithFewerItemsHidesTheRowsItNoLongerNeeds()
    {
        // Ids 11 and 12 have two entries each. Deleting amounts 1, 2 and 3 below leaves the
        // entries with 4 and 5.
        var (game, view) = Open((11, 1), (12, 2), (13, 3), (11, 4), (12, 5));
        using var _ = game;
        Assert.Equal(5, ShownRows(view).Count);
        view.hide();

        PlayerData.deleteItem(11, 1);
        PlayerData.deleteItem(12, 2);
        PlayerData.deleteItem(13, 3);
        var again = Reopen(game);

        Assert.Same(view, again);
        Assert.Equal(["x4", "x5"], ShownRows(view).Select(Amount));
        // All five rows are kept: two are filled again and the other three are hidden.
        Assert.Equal(5, view.scrollList!.Count);
        Assert.All(view.scrollList.Skip(2), r => Assert.False(r.node!.ActiveSelf));
    }

    [Theory]
    [InlineData(ItemType.CharacterFragment, BackpackTabVM.EquipmentId)]
    [InlineData(ItemType.WeaponFragment, BackpackTabVM.EquipmentId)]
    [InlineData(ItemType.Emoji, BackpackTabVM.OtherId)]
    [InlineData(ItemType.Item, BackpackTabVM.OtherId)]
    [InlineData((ItemType)7, null)]
    public void EachItemTypeBelongsToOneTab(ItemType type, int? tab) => Assert.Equal(tab, BackpackTabVM.TabIdOf(type));

    [Fact]
    public void TabsListItemsByTheTypeOfTheirTableEntryAndStaySelected()
    {
        // Open is not used, because ids 21 to 23 need their table entries before the view sorts
        // items into tabs.
        using var game = new GameHost();
        var table = ConfigManager.Instance.Config.Item;
        table.Add(21, new ItemConfig { Id = 21, Type = ItemType.CharacterFragment });
        table.Add(22, new ItemConfig { Id = 22, Type = ItemType.WeaponFragment });
        table.Add(23, new ItemConfig { Id = 23, Type = ItemType.Emoji });
        foreach (var (id, amount) in new[] { (21, 1), (11, 2), (22, 3), (23, 4) }) PlayerData.addItem(id, amount, 0, 0);
        game.ChangeScene();
        var view = Reopen(game);
        Assert.Equal(["x1", "x2", "x3", "x4"], ShownRows(view).Select(Amount));

        game.Host.Click(Tab(view, "Equipment").node!);
        Assert.Equal(["x1", "x3"], ShownRows(view).Select(Amount));
        // "bg_un" is active on the tabs that are not selected, so the one false marks Equipment.
        Assert.Equal([true, false, true], view.tabList.Select(t => t.node!.Find("BG/bg_un")!.ActiveSelf));
        Assert.Equal(["All", "Equipment", "Other"], view.tabList.Select(t => t.node!.Find("BG/txt")!.GetComponent<Label>()!.Text));

        game.Host.Click(Tab(view, "Other").node!);
        Assert.Equal(["x2", "x4"], ShownRows(view).Select(Amount));
        Assert.Equal(2, ClickSounds(game));

        // A press on the selected tab does nothing and makes no sound; the selection outlives closing and opening.
        game.Host.Click(Tab(view, "Other").node!);
        Assert.Equal(2, ClickSounds(game));
        view.hide();
        // Adds to the entry already stored for item 11: 2 + 1 shows as "x3" below, without a
        // further row.
        PlayerData.addItem(11, 1, 0, 0);
        Reopen(game);
        Assert.Equal("Other", view.currentTab!.label);
        Assert.Equal(["x3", "x4"], ShownRows(view).Select(Amount));
        Assert.Equal(1, view.InnerRect!.Find("main/tabs")!.Children.Count(t => t.ActiveSelf && !t.Find("BG/bg_un")!.ActiveSelf));
    }
}
