/*
 * Draws one page of levels at a time and starts the level that is tapped. The lobby calls show,
 * which calls renderUI; the first draw builds a fixed set of slots, and later draws refill the
 * same ones. The page buttons change currPageIndex and draw again. Each drawn slot carries its
 * level index in its node name, which OnSlotClick parses to find the level. A permitted tap stores
 * the index in GameRound.currLevelIndex and loads the battle scene, which reads it from there.
 */
using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

/// <summary>
/// The lobby's paged level picker: 30 slots a page with previous, next and back buttons. A slot looks locked,
/// unlocked (won before) or active (the highest unlocked level); a tap on an unlocked or active slot plays it.
/// </summary>
public class ViewStageList : Component
{
    public const string ListPath = "inner/list";
    public const string PrevPath = "inner/btn_prev";
    public const string NextPath = "inner/btn_next";
    public const string DisabledLookPath = "BG/bg_un";
    public const string LockLook = "bgs/style_lock";
    public const string UnlockedLook = "bgs/style_unlocked";
    public const string ActiveLook = "bgs/style_active";
    public const string NumberPath = "Corner/Text_Day";
    public const string PageLabelPath = "inner/page";

    [NotSaved] public Node? innerRect;
    [NotSaved] public Node? preListItem;
    /// <summary>
    /// Zero-based, and kept while the picker is hidden, so it reopens on the same page.
    /// </summary>
    [NotSaved] public int currPageIndex;
    [NotSaved] public int maxPage;
    /// <summary>
    /// Both the page size and the number of slots built on the first draw; a later change would
    /// alter the paging but not the slots.
    /// </summary>
    [NotSaved] public int itemCount = 30;
    /// <summary>
    /// The levels of the current page only, so slot k shows item k.
    /// </summary>
    [NotSaved] public List<PuzzleData> puzzleDatas = [];

    public override void SetUp()
    {
        var back = Node.Find("btn_back");
        // Without a back button the picker still works; only this way of closing it is absent.
        if (back is null) return;
        IUtils.bindClickEvent(back, () =>
        {
            PlaySound(SoundRes.click_btn);
            Node.SetActive(false);
        });
    }

    /// <summary>Shows the picker over its parent and draws the current page.</summary>
    public void show()
    {
        Node.SetActive(true);
        Node.OffsetMin = Vector2.Zero;
        Node.OffsetMax = Vector2.Zero;
        renderUI();
    }

    public void hide() => Node.SetActive(false);

    /// <summary>Draws the current page: its slots' numbers and looks and the page buttons' disabled looks.</summary>
    public void renderUI()
    {
        // A missing level file counts as an empty list here, giving zero pages and no visible
        // slots.
        var all = SceneBattle.getPuzzleDatas() ?? [];
        // Rounded up so that a partly filled page counts: 65 levels at 30 a page make 3. The float
        // cast keeps the fraction that integer division would drop.
        maxPage = (int)MathF.Ceiling(all.Count / (float)itemCount);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "xxxxx this.maxPage: ${0}", maxPage));

        var start = currPageIndex * itemCount;
        // The last page is cut to what remains: page index 2 of 65 levels starts at 60 and takes
        // 5. A start outside the list gives an empty page.
        puzzleDatas = start >= 0 && start < all.Count ? all.GetRange(start, Math.Min(itemCount, all.Count - start)) : [];

        var list = Node.Find(ListPath) ?? throw new InvalidOperationException("ViewStageList: no \"" + ListPath + "\".");
        if (preListItem is null) BuildSlots(list);

        // This changes only the look; the click handlers test the limits themselves.
        Node.Find(PrevPath)?.Find(DisabledLookPath)?.SetActive(currPageIndex <= 0);
        Node.Find(NextPath)?.Find(DisabledLookPath)?.SetActive(currPageIndex >= maxPage - 1);
        var page = Node.Find(PageLabelPath)?.GetComponent<Label>();
        if (page is not null) page.Text = maxPage > 0 ? string.Format(CultureInfo.CurrentCulture, "{0} / {1}", currPageIndex + 1, maxPage) : "";

        var max = GameRound.getMaxLevelIndex();
        for (var k = 0; k < list.ChildCount; k++)
        {
            var slot = list.GetChild(k);
            // Slots past the end of the page are hidden: with 5 levels left, 25 of 30 slots go
            // dark.
            var shown = k < puzzleDatas.Count;
            slot.SetActive(shown);
            if (shown) RenderSlot(slot, puzzleDatas[k].lvIndex, max);
        }
    }

    /// <summary>Keeps a clone of the list's first child as the slot template, takes the template children out and makes one page of slots.</summary>
    private void BuildSlots(Node list)
    {
        // Copied before the children are taken out, as the slots below are made from it. It also
        // marks the slots as built, so the handlers are bound once.
        preListItem = Node.Instantiate(list.GetChild(0));
        preListItem.SetActive(false);
        while (list.ChildCount > 0) list.GetChild(0).SetParent(null, false);

        for (var i = 0; i < itemCount; i++)
        {
            var slot = Node.Instantiate(preListItem, list);
            slot.LocalScale = Vector3.One;
            // The variable is declared inside the loop, so each handler keeps its own slot.
            IUtils.bindClickEvent(slot, () => OnSlotClick(slot));
        }

        var prev = Node.Find(PrevPath);
        if (prev is not null) IUtils.bindClickEvent(prev, OnPrevClick);
        var next = Node.Find(NextPath);
        if (next is not null) IUtils.bindClickEvent(next, OnNextClick);
    }

    private static void RenderSlot(Node slot, int level, int max)
    {
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "styleLockBg:node {0}", false));
        var lockLook = slot.Find(LockLook);
        // A slot without the lock look is left as it is, so it gets no number and no level name.
        if (lockLook is null) return;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "styleLockBg: {0}", false));
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "styleLockBg.ccc  {0}", lockLook.Find(NumberPath) is null));

        var number = string.Format(CultureInfo.InvariantCulture, "{0}", level + 1);
        // All three looks get the number, so it is right whichever one is shown. It is one above
        // the index: level 0 reads 1.
        foreach (var look in new[] { LockLook, UnlockedLook, ActiveLook })
        {
            var label = slot.Find(look)?.Find(NumberPath)?.GetComponent<Label>();
            if (label is not null) label.Text = number;
        }
        // The name carries the zero-based level to OnSlotClick, so it must stay a plain integer.
        slot.Name = string.Format(CultureInfo.InvariantCulture, "{0}", level);
        // Exactly one condition holds: with a highest level of 4, level 5 is locked, 0 to 3 are
        // unlocked and 4 is active.
        lockLook.SetActive(max < level);
        slot.Find(UnlockedLook)?.SetActive(level < max);
        slot.Find(ActiveLook)?.SetActive(level == max);
    }

    private void OnSlotClick(Node slot)
    {
        EngineLog.Log("xxxxx click: $" + slot.Name);
        if (!int.TryParse(slot.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) return;
        var data = puzzleDatas.Find(d => d.lvIndex == level);
        if (data is null) return;
        // Refused with the miss sound if the level is above the highest unlocked one or cannot be
        // started. Energy is not tested here: the lobby tests it before opening the picker, and
        // the battle spends it.
        if (GameRound.getMaxLevelIndex() < data.lvIndex || !LevelCatalogue.CanStart(data.lvIndex))
        {
            PlaySound(SoundRes.b_miss);
            return;
        }
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "xxxx click lvIndex: ${0}", level));
        PlaySound(SoundRes.click_btn);
        // Set before the scene change, because the battle reads it when it starts.
        GameRound.currLevelIndex = data.lvIndex;
        Scenes.Load(SceneBattle.ScenePath);
    }

    private void OnPrevClick()
    {
        if (currPageIndex <= 0)
        {
            PlaySound(SoundRes.b_miss);
            return;
        }
        // The index changes before the draw, which takes its page from it.
        currPageIndex--;
        renderUI();
        PlaySound(SoundRes.click_btn);
    }

    private void OnNextClick()
    {
        // maxPage comes from the last draw. With one page the test is 0 >= 0, so the press is
        // refused.
        if (currPageIndex >= maxPage - 1)
        {
            PlaySound(SoundRes.b_miss);
            return;
        }
        currPageIndex++;
        renderUI();
        PlaySound(SoundRes.click_btn);
    }

    private static void PlaySound(string effect) => Singleton<AudioManager>.Instance?.PlaySound(effect);
}
