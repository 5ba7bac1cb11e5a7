/*
 * Lists the player's owned items in rows, filtered by the selected tab. Render loads the items and
 * calls refreshUI, whose first run builds the tabs and selects "All". A tab press changes
 * currentTab and calls refreshUI again on the items already loaded, without reading them anew.
 * Rows and tabs are clones of the first child of their containers, which stays hidden as the
 * template.
 */
using System.Globalization;
using Quenzel.Engine;

/// <summary>
/// The backpack: the owned items, one row each with its icon and amount, under the tabs "All", "Equipment" and
/// "Other". The items are reloaded at every opening; rows and tabs are built once and reused, and the selected
/// tab stays selected across openings.
/// </summary>
public class ViewBackpack : ViewBase
{
    public static string path = "Backpack/Prefab/ViewBackpack";

    [NotSaved] public List<Item> backpackData = [];

    /// <summary>The rows made so far; none until the first drawing, which also builds the tabs.</summary>
    [NotSaved] public List<BackpackItemVM>? scrollList;

    [NotSaved] public List<BackpackTabVM> tabList = [];
    [NotSaved] public BackpackTabVM? currentTab;

    protected override void Render()
    {
        getData();
        refreshUI();
    }

    public void getData() => backpackData = PlayerData.getBackpackItems();

    public void refreshUI()
    {
        var panel = innerRect ?? throw new InvalidOperationException("The backpack has no panel \"" + InnerPath + "\".");
        var content = panel.FindRequired("main/ScrollView/Viewport/Content");
        // A null list marks the first draw, so the tabs and their click handlers are made only
        // once.
        if (scrollList is null)
        {
            foreach (var child in content.Children) child.SetActive(false);
            scrollList = [];
            // The order here is the order on screen, not that of the ids: Equipment has id 2 but
            // comes before Other with id 1.
            tabList = [new("All", BackpackTabVM.AllId), new("Equipment", BackpackTabVM.EquipmentId), new("Other", BackpackTabVM.OtherId)];
            BuildTabs(panel.FindRequired("main/tabs"));
            currentTab = tabList[0];
        }

        DrawTabs();
        // Hiding all rows first clears leftovers: with five rows and two matching items, rows 0
        // and 1 are shown again and three stay hidden.
        foreach (var row in scrollList) row.node?.SetActive(false);
        var shown = backpackData.FindAll(currentTab!.Lists);
        for (var i = 0; i < shown.Count; i++)
        {
            // Rows are added only when the list is too short: three rows and five items reuse
            // three and clone two.
            var row = i < scrollList.Count ? scrollList[i] : AddRow(content);
            DrawRow(row, shown[i]);
        }

        // This tests all loaded items, not the filtered ones, so an empty tab does not show the
        // notice while another tab has items.
        panel.Find("no_data")?.SetActive(backpackData.Count == 0);
    }

    private BackpackItemVM AddRow(Node content)
    {
        var clone = Node.Instantiate(content.GetChild(0));
        IUtils.setParent(clone, content);
        var row = new BackpackItemVM { node = clone };
        scrollList!.Add(row);
        return row;
    }

    private static void DrawRow(BackpackItemVM row, Item item)
    {
        var node = row.node!;
        row.itemData = item;
        node.SetActive(true);
        var id = item.ItemId.ToString(CultureInfo.InvariantCulture);
        var icons = node.Find("Icons");
        // Icon children are named by item id, so item 11 shows the child "11"; without a match
        // every icon is hidden.
        if (icons is not null)
            foreach (var icon in icons.Children) icon.SetActive(icon.Name == id);
        var num = node.Find("num")?.GetComponent<Label>();
        if (num is not null) num.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", item.Amount);
    }

    private void BuildTabs(Node strip)
    {
        foreach (var child in strip.Children) child.SetActive(false);
        var template = strip.GetChild(0);
        foreach (var tab in tabList)
        {
            var clone = Node.Instantiate(template);
            IUtils.setParent(clone, strip);
            clone.SetActive(true);
            tab.node = clone;
            // Each pass of the loop has its own tab variable, so every handler keeps the tab it
            // was made for.
            IUtils.bindClickEvent(clone, () => OnTabPress(tab));
        }
    }

    private void DrawTabs()
    {
        foreach (var tab in tabList)
        {
            var label = tab.node?.Find("BG/txt")?.GetComponent<Label>();
            if (label is not null) label.Text = tab.label;
            tab.node?.Find("BG/bg_un")?.SetActive(tab.typeId != currentTab?.typeId);
        }
    }

    private void OnTabPress(BackpackTabVM tab)
    {
        // Pressing the selected tab again neither plays the sound nor redraws.
        if (tab.typeId == currentTab?.typeId) return;
        Singleton<AudioManager>.Instance?.PlaySound(SoundRes.click_btn);
        currentTab = tab;
        refreshUI();
    }
}
