using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Kalmoro;
using Newtonsoft.Json;
using Quenzel.Engine;

/// <summary>
/// The ranking of leaderboard 3 in three tabs ("World", "Local", "Country"), 50 rows. Each tab keeps its last
/// answer for 30 seconds; an answer is drawn only while its tab is selected. Rows never show another tab's
/// ranking under the selected tab: when the selected tab's request fails or its answer has no list, rows drawn
/// for another tab are hidden.
/// </summary>
public class ViewRanking : ViewBase
{
    public static string path = "Leaderboard/Prefab/ViewRanking";

    public const int LeaderboardId = 3;
    public const double CacheMilliseconds = 30000;
    public const string RowsPath = "main/ScrollView/Viewport/Content";
    public const string TabsPath = "main/tabs";
    public const string FlagPathPrefix = "Common/Img/flags02/Flagof";
    public const int RowCount = 50;

    /// <summary>
    /// How much of an answer's JSON the log shows whole (a 50-row answer takes some kilobytes); of a longer one,
    /// its start and its size.
    /// </summary>
    public const int LoggedAnswerChars = 64 * 1024;

    private List<RankTabVM>? rankTabList;
    private RankTabVM? bySelTab;
    private readonly List<Node> scrollList = [];
    private readonly int limitCount = RowCount;

    // The tab whose answer the rows show; null before the first drawing.
    private RankTabVM? drawnTab;

    /// <summary>
    /// Where the answers come from; the client library's leaderboard read unless a test says otherwise. Only the
    /// records the rows can show are read.
    /// </summary>
    internal Func<LeaderboardRankType, Task<LeaderboardGetResponseApiModel?>> fetch = rankType =>
        KalmoroSdk.Instance.LeaderboardGet(LeaderboardId, null, LeaderboardTimeType.AllTime, rankType, RowCount);

    public IReadOnlyList<RankTabVM> Tabs => rankTabList ?? [];
    public RankTabVM? SelectedTab => bySelTab;
    public IReadOnlyList<Node> Rows => scrollList;

    protected override void Render() => refreshUI();

    /// <summary>Builds the rows and tabs and loads the first tab, on the first call only.</summary>
    public void refreshUI()
    {
        if (rankTabList is not null) return;

        var container = Part(RowsPath);
        foreach (var child in container.Children) child.SetActive(false);
        var rowTemplate = container.GetChild(0);
        for (var i = 0; i < limitCount; i++)
        {
            var row = Node.Instantiate(rowTemplate, container);
            IUtils.setParent(row, container);
            scrollList.Add(row);
        }

        rankTabList =
        [
            new RankTabVM("World", LeaderboardRankType.Global),
            new RankTabVM("Local", LeaderboardRankType.Country),
            new RankTabVM("Country", LeaderboardRankType.ByCountry),
        ];
        var strip = Part(TabsPath);
        foreach (var child in strip.Children) child.SetActive(false);
        var tabTemplate = strip.GetChild(0);
        foreach (var tab in rankTabList)
        {
            var node = Node.Instantiate(tabTemplate, strip);
            IUtils.setParent(node, strip);
            node.SetActive(true);
            tab.node = node;
            IUtils.bindClickEvent(node, () => OnTabPress(tab));
        }

        onChangeTab(rankTabList[0]);
    }

    private void OnTabPress(RankTabVM tab)
    {
        Play(SoundRes.click_btn);
        if (tab.rankId != bySelTab?.rankId) onChangeTab(tab);
    }

    /// <summary>Selects the tab, redraws the strip and shows the tab's ranking.</summary>
    public void onChangeTab(RankTabVM data)
    {
        bySelTab = data;
        foreach (var tab in rankTabList!)
        {
            tab.node!.FindRequired("BG/bg_un").SetActive(tab.rankId != data.rankId);
            tab.node.FindRequired("BG/txt").GetRequiredComponent<Label>().Text = tab.label;
        }
        updateData().Begin();
    }

    /// <summary>Shows the selected tab's ranking, from its cached answer or from a new request.</summary>
    public async Task updateData()
    {
        var tab = bySelTab;
        if (tab is null) return;
        var now = IUtils.getMillisecondTimestamp();
        if (tab.result is not null && now - tab.requestTime <= CacheMilliseconds)
        {
            Draw(tab, tab.result);
            return;
        }

        EngineLog.Log("request start: " + tab.rankId);
        LeaderboardGetResponseApiModel? answer;
        try
        {
            answer = await fetch(tab.rankId);
        }
        catch (Exception e)
        {
            EngineLog.Log("request failed: " + tab.rankId + ": " + e.Message);
            if (tab == bySelTab && drawnTab != tab) HideRows(tab);
            return;
        }

        EngineLog.Log("request end: " + tab.rankId);
        tab.result = answer;
        tab.requestTime = now;
        if (tab == bySelTab) Draw(tab, answer);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Writes a backend answer for the log: a wire model of a rooted assembly, kept whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Writes a backend answer for the log: a wire model of a rooted assembly, kept whole.")]
    private void Draw(RankTabVM tab, LeaderboardGetResponseApiModel? answer)
    {
        EngineLog.Log("request json: " + LoggedAnswer(JsonConvert.SerializeObject(answer)));
        if (answer?.Leaderboard is not { } records)
        {
            if (drawnTab != tab) HideRows(tab);
            return;
        }

        // A null record is no row: the rows show the real records in order.
        var shown = records.Where(r => r is not null).Take(scrollList.Count).ToList();
        for (var i = 0; i < scrollList.Count; i++)
        {
            var row = scrollList[i];
            row.SetActive(i < shown.Count);
            if (i < shown.Count) DrawRow(row, shown[i], tab.rankId);
        }
        drawnTab = tab;
    }

    // The start and the size of a long answer, so one answer never makes a huge log line.
    private static string LoggedAnswer(string json)
    {
        if (json.Length <= LoggedAnswerChars) return json;
        var end = char.IsHighSurrogate(json[LoggedAnswerChars - 1]) ? LoggedAnswerChars - 1 : LoggedAnswerChars;
        return string.Concat(json.AsSpan(0, end), "... (", json.Length.ToString(CultureInfo.InvariantCulture), " chars)");
    }

    private void HideRows(RankTabVM tab)
    {
        foreach (var row in scrollList) row.SetActive(false);
        drawnTab = tab;
    }

    private static void DrawRow(Node row, AppLeaderboardRecord record, LeaderboardRankType rankType)
    {
        var flag = row.FindRequired("Content/Avatar/Image");
        flag.SetActive(false);
        // A code longer than a name is no code; clipped, it names no country and logs short.
        var country = DisplayName.Clip(record.Country);
        var name = CountryCodeConverter.GetCountryFullName(country).Replace(" ", "", StringComparison.Ordinal);
        // An unknown code's name is the converter's message, which names no flag file.
        var texture = Countries.EnglishName(country) is null ? null : Resources.Load<Texture>(FlagPathPrefix + name);
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "countryName: {0} {1}", name, texture is null ? "False" : "True"));
        if (texture is not null)
        {
            flag.SetActive(true);
            flag.GetRequiredComponent<Image>().Sprite = Sprite.Create(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        }

        var badge = Math.Min(record.Rank, 4).ToString(CultureInfo.InvariantCulture);
        foreach (var child in row.FindRequired("Content/Text/RankText").Children)
        {
            child.SetActive(child.Name == badge);
            if (child.Name == "4" && child.ActiveSelf)
                child.GetRequiredComponent<Label>().Text = record.Rank.ToString(CultureInfo.InvariantCulture);
        }

        row.FindRequired("Content/Text/MeText").SetActive(false);
        row.FindRequired("Content/Text/NameText").GetRequiredComponent<Label>().Text =
            rankType == LeaderboardRankType.ByCountry ? country : DisplayName.Clip(record.AppAccountProfile?.Name);
        row.FindRequired("Content/Text/GamesText").GetRequiredComponent<Label>().Text =
            string.Format(CultureInfo.CurrentCulture, "{0}", record.RecordValue);
    }
}
