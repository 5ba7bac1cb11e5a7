/*
 * Shows seven daily reward tiles and pays out energy when a claimable one is pressed. Show opens
 * the view and calls renderUI, which builds the tiles on its first run and afterwards only
 * restyles them from the state that Day7Progress reads. A press leads to Claim, which relies on
 * the canClaim flag written by the last draw, records the day, adds the energy and draws again.
 */
using System.Globalization;
using System.Numerics;
using Quenzel.Engine;

/// <summary>
/// A second view of the seven-day reward: seven tiles in three columns with Day 7 as a wide tile. It shares the
/// stored progress and its rule with the login reward (<see cref="Day7Progress"/>), so a claim in either counts
/// for both. It renders when shown, not when enabled.
/// </summary>
public class ViewDaily7Day : ViewBase
{
    public const string ClosePath = "main/Button_Close02";
    public const string TilePath = "main/ListItem";
    public const float ColumnGap = 24;
    public const float RowGap = 40;
    public const float WideTileWidth = 910;
    public const float ClaimedAlpha = 0.25f;

    private Node? preListItem;
    private readonly List<Day7Data> day7List = [];

    protected override bool HasFrame => false;

    public IReadOnlyList<Day7Data> Tiles => day7List;

    /// <summary>
    /// The index counts from zero, so Day 1 gives 10 and Day 7 gives 10 + 5 * 6 = 40.
    /// </summary>
    public static int getAmount(int index) => 10 + 5 * index;

    protected override void Bind()
    {
        IUtils.bindClickEvent(Part(BackdropPath), Close);
        IUtils.bindClickEvent(Part(ClosePath), Close);
    }

    private void Close()
    {
        Play(SoundRes.click_btn);
        Node.SetActive(false);
        EngineLog.Log("xxxxx click close");
    }

    public void Show()
    {
        show();
        renderUI();
    }

    public void Hide() => hide();

    public void renderUI()
    {
        // Build sets preListItem, so this runs it once; a second run would append seven more tiles
        // to day7List.
        if (preListItem is null) Build();
        var state = Day7Progress.Read();
        foreach (var tile in day7List)
        {
            var i = tile.dayIndex;
            var claimed = state.IsClaimed(i);
            tile.canClaim = state.CanClaim(i);
            var node = tile.node!;
            node.FindRequired("Icon_Check").SetActive(claimed);
            node.FindRequired("bg_claimed").SetActive(claimed);
            node.FindRequired("bg_wait_claim").SetActive(tile.canClaim);
            node.FindRequired("bg_default").SetActive(i > state.Current);
            node.FindRequired("bg_default/bg_d7").SetActive(i == 6);
            node.FindRequired("Focus").SetActive(i == state.Current);
            foreach (var background in new[] { "bg_claimed", "bg_wait_claim", "bg_default" })
                node.FindRequired(background + "/Text_Day").GetRequiredComponent<Label>().Text = tile.title;

            var icons = node.FindRequired("icons");
            foreach (var icon in icons.Children) icon.SetActive(icon.Name == "power");
            var alpha = claimed ? ClaimedAlpha : 1f;
            if (icons.Find("power")?.GetComponent<Image>() is { } power) power.TweenAlpha(alpha, 0f);
            var number = node.FindRequired("Text_Num").GetRequiredComponent<Label>();
            number.Text = string.Format(CultureInfo.CurrentCulture, "{0}", tile.amount);
            number.TweenAlpha(alpha, 0f);
        }
    }

    private void Build()
    {
        var template = Part(TilePath);
        template.SetActive(false);
        preListItem = template;
        var parent = template.Parent!;
        var (w, h) = (template.Width, template.Height);
        var start = template.LocalPosition;
        Day7Nodes.Build(template, parent, (dayIndex, node) =>
        {
            // The template's own position is the middle column: index % 3 - 1 gives -1, 0 or 1
            // steps, so Day 1 lies one step to its left. Day 7 would also land left, so it takes
            // the middle to centre the wide tile.
            var x = dayIndex == 6 ? start.X : start.X + (dayIndex % 3 - 1) * (w + ColumnGap);
            // Integer division gives the row: index 5 lies one step below the template and index 6
            // two steps below.
            var y = dayIndex < 3 ? start.Y : start.Y - (h + RowGap) * (dayIndex / 3);
            node.LocalPosition = new Vector3(x, y, 1);
            if (dayIndex == 6) node.SetSize(new Vector2(WideTileWidth, node.Height));
            var tile = new Day7Data
            {
                node = node,
                amount = getAmount(dayIndex),
                dayIndex = dayIndex,
                title = string.Format(CultureInfo.CurrentCulture, "DAY {0}", dayIndex + 1),
            };
            day7List.Add(tile);
            IUtils.bindClickEvent(node, () => Claim(tile));
        });
    }

    private void Claim(Day7Data tile)
    {
        EngineLog.Log("xxxxx click tile " + tile.title);
        // Claimed and future days are bound to clicks as well, so the flag turns them away here.
        if (!tile.canClaim) return;
        Play(SoundRes.click_btn);
        Day7Progress.Claim(tile.dayIndex);
        // addPower sets no upper limit: 3 energy plus 10 is stored as 13, and reaching MAX_POWER
        // also ends the recovery period.
        Singleton<PlayerData>.Instance?.addPower(tile.amount);
        // Reading the progress again refreshes canClaim on each tile as well as the look.
        renderUI();
    }
}
