/*
 * Tests the ranking view's tab selection, caching and row drawing with answers the test releases
 * by hand. The constructor replaces the view's fetch with one that records each request as an open
 * task, then activates the view, which makes request 0 for the World tab. Tests switch tabs with
 * Select or a click, complete requests by index with Answer or Fail, and read the visible rows
 * through Names. AgeTo moves the fake clock to put a cached answer on either side of its time
 * limit.
 */
using Kalmoro;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

/// <summary>The ranking's tabs, cache and rows, on answers the test gives (including ones no backend of ours sends).</summary>
public sealed class RankingTests : IDisposable
{
    private readonly PopupStage stage = new();
    /// <summary>
    /// Kept in the order of asking; the index is what Answer and Fail take, and it lets tests
    /// answer out of order.
    /// </summary>
    private readonly List<(LeaderboardRankType Type, TaskCompletionSource<LeaderboardGetResponseApiModel?> Answer)> requests = [];
    private readonly ViewRanking view;

    public RankingTests()
    {
        // Create leaves the view hidden. The fetch must be replaced before activation, because
        // activating already sends the first request.
        view = stage.Create<ViewRanking>(ViewRanking.path);
        view.fetch = type =>
        {
            // Continuations do not run inside SetResult, so the view handles the answer apart from
            // the test's own call; the helpers run a frame afterwards for it.
            var answer = new TaskCompletionSource<LeaderboardGetResponseApiModel?>(TaskCreationOptions.RunContinuationsAsynchronously);
            requests.Add((type, answer));
            return answer.Task;
        };
        stage.Host.OnMain(() => view.Node.SetActive(true));
    }

    /// <summary>
    /// A null name leaves out the whole profile, not just the name in it.
    /// </summary>
    private static AppLeaderboardRecord Record(string? name, string? country = "US", double value = 1, int rank = 1) =>
        new() { AppAccountProfile = name is null ? null : new AppAccountProfile { Name = name }, Country = country, RecordValue = value, Rank = rank };

    private static LeaderboardGetResponseApiModel Board(params AppLeaderboardRecord[] records) => new() { Leaderboard = records };

    /// <summary>
    /// Values fall as ranks rise: record 1 has value 99, record 2 has 98.
    /// </summary>
    private static LeaderboardGetResponseApiModel Players(string prefix, int count) =>
        Board(Enumerable.Range(1, count).Select(i => Record(prefix + i, value: 100 - i, rank: i)).ToArray());

    /// <summary>
    /// Completes one pending request and runs a frame so the view can react. A request can be
    /// completed once; a second SetResult would throw.
    /// </summary>
    private void Answer(int request, LeaderboardGetResponseApiModel? answer)
    {
        requests[request].Answer.SetResult(answer);
        stage.Host.Step();
    }

    private void Fail(int request)
    {
        requests[request].Answer.SetException(new KalmoroException("NO_ERROR"));
        stage.Host.Step();
    }

    private RankTabVM Tab(string label) => view.Tabs.Single(t => t.label == label);

    /// <summary>
    /// Calls the tab change directly, without a click and its sound.
    /// </summary>
    private void Select(string label) => stage.Host.OnMain(() => view.onChangeTab(Tab(label)));

    private List<string> Names() => view.Rows.Where(r => r.ActiveSelf).Select(r => PopupStage.TextOf(r, "Content/Text/NameText")).ToList();

    /// <summary>Moves the fake clock so that the tab's answer is exactly that many milliseconds old.</summary>
    private void AgeTo(RankTabVM tab, double milliseconds) =>
        stage.Host.Clock.Advance(TimeSpan.FromMilliseconds(tab.requestTime + milliseconds - IUtils.getMillisecondTimestamp()));

    [Fact]
    public void The_first_opening_selects_World_and_requests_it_and_a_reopening_requests_nothing()
    {
        Assert.Equal([LeaderboardRankType.Global], requests.Select(r => r.Type));
        Assert.Equal(["World", "Local", "Country"], view.Tabs.Select(t => PopupStage.TextOf(t.node!, "BG/txt")));
        // "bg_un" marks an unselected tab, so it is off for the selected one alone.
        Assert.Equal([false, true, true], view.Tabs.Select(t => t.node!.Find("BG/bg_un")!.ActiveSelf));
        Assert.Contains("request start: Global", stage.Host.LogTexts);
        Assert.Equal(50, view.Rows.Count);
        Assert.DoesNotContain(view.Rows, r => r.ActiveSelf);

        Answer(0, Players("w", 3));
        Assert.Contains("request end: Global", stage.Host.LogTexts);
        Assert.Equal(["w1", "w2", "w3"], Names());

        stage.ClickBackdrop(view.Node);
        // Five minutes is far beyond the 30000 ms after which a tab change asks again, yet
        // reopening the view sends no request.
        stage.Host.Clock.Advance(TimeSpan.FromMinutes(5));
        stage.Host.OnMain(() => view.Node.SetActive(true));
        stage.Host.Step();

        Assert.Single(requests);
        Assert.Equal(["w1", "w2", "w3"], Names());
        Assert.Same(Tab("World"), view.SelectedTab);
    }

    [Fact]
    public void Pressing_the_selected_tab_clicks_and_changes_nothing()
    {
        // The selected tab still makes its click sound but sends no second request.
        stage.Click(Tab("World").node!);

        Assert.Single(requests);
        Assert.Equal(1, stage.Sounds("bubble_effect_04"));

        stage.Click(Tab("Local").node!);
        Assert.Equal(LeaderboardRankType.Country, requests[1].Type);
        Assert.Equal([true, false, true], view.Tabs.Select(t => t.node!.Find("BG/bg_un")!.ActiveSelf));
        Assert.Equal(2, stage.Sounds("bubble_effect_04"));
    }

    [Fact]
    public void A_cached_answer_is_redrawn_up_to_exactly_30000_ms_and_later_requested_again()
    {
        Answer(0, Players("w", 2));
        Select("Local");
        Answer(1, Players("l", 4));

        // The limit is inclusive: at exactly 30000 ms the cached rows are redrawn, at 30001 a new
        // request goes out. If the answer is 200 ms old, for example, the clock moves by 29800.
        AgeTo(Tab("World"), 30000);
        Select("World");
        Assert.Equal(2, requests.Count);
        Assert.Equal(["w1", "w2"], Names());

        // Local was requested after World, so its answer is still within the limit and is drawn
        // from the cache. That is why the next request has index 2 and belongs to World.
        Select("Local");
        AgeTo(Tab("World"), 30001);
        Select("World");
        Assert.Equal(3, requests.Count);
        Assert.Equal(LeaderboardRankType.Global, requests[2].Type);
        // Until the new answer lands the rows keep what they showed.
        Assert.Equal(["l1", "l2", "l3", "l4"], Names());

        Answer(2, Players("W", 1));
        Assert.Equal(["W1"], Names());
    }

    [Fact]
    public void Answers_land_on_their_own_tabs_and_only_the_selected_tab_draws()
    {
        Select("Local");
        // World's first request is still unanswered, so there is no result to reuse and selecting
        // it again sends another.
        Select("World");
        Assert.Equal([LeaderboardRankType.Global, LeaderboardRankType.Country, LeaderboardRankType.Global], requests.Select(r => r.Type));

        // Local's answer is stored on its tab although World is selected, and nothing is drawn.
        Answer(1, Players("l", 2));
        Assert.Empty(Names());
        Assert.Equal("l1", Tab("Local").result!.Leaderboard![0].AppAccountProfile!.Name);

        Answer(0, Players("w", 3));
        Assert.Equal(["w1", "w2", "w3"], Names());
        // The second World answer replaces the first, both in time and on screen.
        Answer(2, Players("v", 1));
        Assert.Equal(["v1"], Names());

        Select("Local");
        // Local is drawn from the answer that arrived while it was not selected, without a fourth
        // request.
        Assert.Equal(3, requests.Count);
        Assert.Equal(["l1", "l2"], Names());
    }

    /// <summary>
    /// 70 records fill the 50 rows and the other 20 are not drawn; an empty list draws none.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(50, 50)]
    [InlineData(70, 50)]
    [InlineData(0, 0)]
    public void An_answer_shows_one_row_per_record_up_to_fifty(int records, int shown)
    {
        Answer(0, Players("p", records));

        Assert.Equal(Enumerable.Range(1, shown).Select(i => "p" + i), Names());
        // Follows the values set by Players: row 1 shows 99 and row 50 shows 50.
        Assert.Equal(Enumerable.Range(1, shown).Select(i => (100 - i).ToString(System.Globalization.CultureInfo.CurrentCulture)),
            view.Rows.Where(r => r.ActiveSelf).Select(r => PopupStage.TextOf(r, "Content/Text/GamesText")));
        Assert.All(view.Rows, r => Assert.False(r.Find("Content/Text/MeText")!.ActiveSelf && r.ActiveSelf));
    }

    /// <summary>
    /// Ranks 1 to 3 have a badge each; higher ranks share badge "4", whose label carries the
    /// number, such as 57. Rank 0 shows no badge.
    /// </summary>
    [Theory]
    [InlineData(1, "1", null)]
    [InlineData(2, "2", null)]
    [InlineData(3, "3", null)]
    [InlineData(57, "4", "57")]
    [InlineData(0, null, null)]
    public void The_rank_shows_its_badge_and_ranks_past_three_their_number(int rank, string? badge, string? number)
    {
        Answer(0, Board(Record("a", rank: rank)));

        var badges = view.Rows[0].Find("Content/Text/RankText")!.Children;
        Assert.Equal(badge is null ? [] : [badge], badges.Where(b => b.ActiveSelf).Select(b => b.Name));
        if (number is not null) Assert.Equal(number, badges.Single(b => b.Name == "4").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Codes are matched regardless of case, as "jp" shows. An unknown or null code hides the flag
    /// and logs a name that ends in the code, or in nothing for null.
    /// </summary>
    [Theory]
    [InlineData("US", "UnitedStates", true)]
    [InlineData("jp", "Japan", true)]
    [InlineData("ZZ", "InvalidISOCountryCode:ZZ", false)]
    [InlineData(null, "InvalidISOCountryCode:", false)]
    public void A_record_shows_its_countrys_flag_and_an_unknown_code_none(string? country, string name, bool found)
    {
        Answer(0, Board(Record("a", country)));

        var flag = view.Rows[0].Find("Content/Avatar/Image")!;
        Assert.Equal(found, flag.ActiveSelf);
        Assert.Contains("countryName: " + name + " " + (found ? "True" : "False"), stage.Host.LogTexts);
        if (found)
        {
            var sprite = flag.GetComponent<Image>()!.Sprite!;
            Assert.Equal("Flagof" + name, Path.GetFileNameWithoutExtension(sprite.Texture.FilePath));
            // The sprite's region has to cover the whole flag texture, not a part of it.
            Assert.Equal((sprite.Texture.Width, sprite.Texture.Height), ((int)sprite.Region.Width, (int)sprite.Region.Height));
        }
        // Even an unknown code is logged at the ordinary level, without a warning or error.
        Assert.DoesNotContain(stage.Host.Logs, l => l.Level != LogLevel.Log);
    }

    [Fact]
    public void The_Country_tab_names_rows_by_their_code_and_a_record_without_profile_shows_no_name()
    {
        Answer(0, Board(Record("Ann", "US"), Record(null, "JP", rank: 2)));
        Assert.Equal(["Ann", ""], Names());

        Select("Country");
        // The records carry profile names too, so the codes in the rows show that this tab ignores
        // them.
        Answer(1, Board(Record("Ann", "US", 14), Record("Bob", "JP", 3, rank: 2)));

        Assert.Equal(["US", "JP"], Names());
    }

    // Rows of another tab never stand under the selected tab's name.
    [Theory]
    [InlineData("fails")]
    [InlineData("no list")]
    [InlineData("no answer")]
    public void When_a_tab_change_brings_no_ranking_the_other_tabs_rows_are_hidden(string outcome)
    {
        // World's rows are on screen when Local is selected, and Local has no earlier answer of
        // its own to fall back on.
        Answer(0, Players("w", 3));
        Select("Local");

        if (outcome == "fails") Fail(1);
        else Answer(1, outcome == "no list" ? new LeaderboardGetResponseApiModel() : null);

        Assert.Empty(Names());
        // World's stored answer was not lost when its rows were hidden, so it is drawn again
        // without a request.
        Select("World");
        Assert.Equal(["w1", "w2", "w3"], Names());
    }

    [Theory]
    [InlineData("fails")]
    [InlineData("no list")]
    public void A_refresh_of_the_same_tab_that_brings_no_ranking_keeps_its_rows(string outcome)
    {
        // Requests run World 0, Local 1, World 2. Local stays unanswered, so World's rows are
        // still the ones on screen when its refresh fails or comes back without a list.
        Answer(0, Players("w", 3));
        Select("Local");
        AgeTo(Tab("World"), 30001);
        Select("World");

        if (outcome == "fails") Fail(2);
        else Answer(2, new LeaderboardGetResponseApiModel());
        // A late answer for the unselected Local tab must not replace World's rows either.
        Answer(1, Players("l", 1));

        Assert.Equal(["w1", "w2", "w3"], Names());
    }

    public void Dispose() => stage.Dispose();
}
