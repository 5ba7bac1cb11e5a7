/*
 * Checks the ranking's three tabs against real leaderboard answers for players from two countries.
 * The constructor seeds Ann and Bob on one server, stops it, serves the same folder again as JP
 * and seeds Cyd. The tests sign in a further player without a score, open the view, switch tabs
 * and read the visible rows. They also inspect the requests received, and what happens when the
 * server stops between two tabs.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

/// <summary>The ranking against the loopback backend's leaderboards, with players in two countries.</summary>
public sealed class RankingBackendTests : IDisposable
{
    private readonly Backend backend;

    public RankingBackendTests()
    {
        var us = Backend.Start(config: Backend.QuietConfig);
        Seed(us, "Ann", 5);
        Seed(us, "Bob", 7);
        // The first server stops before the second one opens the same folder.
        us.Stop();
        // The same database served again, now giving new accounts another country.
        backend = Backend.Start(folder: us.Folder, country: "JP");
        Seed(backend, "Cyd", 2);
    }

    private static void Seed(Backend at, string name, double score)
    {
        // A host of its own per call signs in a separate account. Sign-in has to come before the
        // name and the score, which are both stored for the current account.
        using var host = new HeadlessHost();
        Sdk.Start(host, at.BaseUrl, debug: false);
        host.SignIn();
        host.Await(() => Kalmoro.UserManager.Instance.SetName(name));
        host.Await(() => Kalmoro.KalmoroSdk.Instance.LeaderboardSubmitScore(3, score));
    }

    /// <summary>
    /// Reads the visible rows as drawn; Flag says whether the flag image is active, not which flag
    /// it is.
    /// </summary>
    private static List<(string Name, string Value, bool Flag)> Rows(ViewRanking view) =>
        view.Rows.Where(r => r.ActiveSelf).Select(r => (PopupStage.TextOf(r, "Content/Text/NameText"),
            PopupStage.TextOf(r, "Content/Text/GamesText"), r.Find("Content/Avatar/Image")!.ActiveSelf)).ToList();

    [Fact]
    public void The_three_tabs_show_the_world_the_players_country_and_the_countries()
    {
        using var stage = new PopupStage();
        Sdk.Start(stage.Host, backend.BaseUrl, debug: false);
        stage.Host.SignIn();

        var view = stage.Open<ViewRanking>(ViewRanking.path);
        stage.Host.WaitFor(() => Rows(view).Count > 0);
        Assert.Equal([("Bob", "7", true), ("Ann", "5", true), ("Cyd", "2", true)], Rows(view));
        Assert.Contains("countryName: UnitedStates True", stage.Host.LogTexts);
        Assert.Contains("countryName: Japan True", stage.Host.LogTexts);
        // Each visible row has exactly one active badge, whose node name is the rank.
        Assert.Equal([1, 2, 3], view.Rows.Take(3).Select(r => int.Parse(r.Find("Content/Text/RankText")!.Children.Single(b => b.ActiveSelf).Name,
            System.Globalization.CultureInfo.InvariantCulture)));
        // The view holds 50 rows: 50 - 3 records leaves 47 hidden.
        Assert.Equal(47, view.Rows.Count(r => !r.ActiveSelf));

        stage.Click(view.Tabs[1].node!);
        stage.Host.WaitFor(() => Rows(view).Count == 1);
        // The viewer signed up on the JP server, so the second tab lists Cyd alone.
        Assert.Equal([("Cyd", "2", true)], Rows(view));

        stage.Click(view.Tabs[2].node!);
        stage.Host.WaitFor(() => Rows(view).Count == 2);
        // Country scores are sums: US has 5 + 7 = 12 and JP has 2.
        Assert.Equal([("US", "12", true), ("JP", "2", true)], Rows(view));

        stage.ClickBackdrop(view.Node);
        stage.Open<ViewRanking>(ViewRanking.path);
        stage.Host.Step(5);
        var gets = backend.To("/Leaderboard/Get").Select(r => r.PlainText).ToList();
        // Three tabs made three requests; closing and reopening added none, and the third tab's
        // rows are still there.
        Assert.Equal(3, gets.Count);
        Assert.All(gets, g => Assert.Contains("\"LeaderboardId\":3", g));
        Assert.Equal([0, 1, 2], gets.Select(g => (int)Newtonsoft.Json.Linq.JObject.Parse(g!)["RankType"]!));
        Assert.Equal([("US", "12", true), ("JP", "2", true)], Rows(view));
    }

    [Fact]
    public void A_tab_whose_request_fails_shows_no_rows_of_the_tab_before()
    {
        using var stage = new PopupStage();
        Sdk.Start(stage.Host, backend.BaseUrl, debug: false);
        stage.Host.SignIn();
        var view = stage.Open<ViewRanking>(ViewRanking.path);
        stage.Host.WaitFor(() => Rows(view).Count == 3);

        backend.Stop();
        stage.Click(view.Tabs[1].node!);
        // "Country" in this log is the request type of the second tab, which is labelled "Local",
        // not the label of the third.
        stage.Host.WaitFor(() => stage.Host.LogTexts.Any(t => t.StartsWith("request failed: Country", StringComparison.Ordinal)));

        Assert.Empty(Rows(view));
        Assert.Null(view.Tabs[1].result);
    }

    public void Dispose() => backend.Dispose();
}
