using System.Globalization;
using Quenzel.Engine;

/// <summary>
/// The seven-day login reward: rows Day 1 to Day 7, one claim per calendar day, in order; a missed day or a
/// claimed Day 7 starts the sequence again at Day 1.
/// </summary>
public class View7DaysLogin : ViewBase
{
    public static string path = "7DaysLogin/Prefab/View7DaysLogin";

    public const string ListPath = "main/list/ScrollView/Viewport/Content";

    private Node? preListItem;
    private readonly List<Day7LoginData> day7List = [];

    public IReadOnlyList<Day7LoginData> Rows => day7List;

    /// <summary>Energy paid by the row: 10 + 5 per day, and 50 on Day 7.</summary>
    public static int getAmount(int index) => index == 6 ? 50 : 10 + 5 * index;

    protected override void Render() => renderUI();

    /// <summary>Builds the rows on the first call, then shows where the sequence stands today.</summary>
    public void renderUI()
    {
        if (preListItem is null) Build();
        var state = Day7Progress.Read();
        foreach (var row in day7List)
        {
            var i = row.dayIndex;
            row.canClaim = state.CanClaim(i);
            var node = row.node!;
            node.FindRequired("btn_claim").SetActive(row.canClaim);
            node.FindRequired("check_ok").SetActive(state.IsClaimed(i));
            node.FindRequired("check_lock").SetActive(i > state.Current);
            node.FindRequired("NameText").GetRequiredComponent<Label>().Text = row.title;
            node.FindRequired("Amount/Text").GetRequiredComponent<Label>().Text = string.Format(CultureInfo.CurrentCulture, "{0}", row.amount);
        }
    }

    private void Build()
    {
        var container = Part(ListPath);
        // The kept template sits hidden on the view's root; the container holds only the seven rows.
        var template = Node.Instantiate(container.GetChild(0), Node);
        template.SetActive(false);
        preListItem = template;
        foreach (var child in container.Children.ToList())
        {
            child.SetActive(false);
            child.SetParent(Node, keepWorld: false);
            EngineObject.Destroy(child);
        }

        Day7Nodes.Build(template, container, (dayIndex, node) =>
        {
            var row = new Day7LoginData
            {
                node = node,
                amount = getAmount(dayIndex),
                dayIndex = dayIndex,
                title = string.Format(CultureInfo.CurrentCulture, "Day {0}", dayIndex + 1),
            };
            day7List.Add(row);
            IUtils.bindClickEvent(node.FindRequired("btn_claim"), () => Claim(row));
        });
    }

    private void Claim(Day7LoginData row)
    {
        EngineLog.Log("xxxxx click claim " + row.title);
        if (!row.canClaim)
        {
            Play(SoundRes.b_miss);
            return;
        }
        Day7Progress.Claim(row.dayIndex);
        Singleton<PlayerData>.Instance?.addPower(row.amount);
        renderUI();
        Play(SoundRes.b_got);
    }
}
