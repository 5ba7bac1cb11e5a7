/*
 * Feeds the ranking oversized answers and checks that the kept records, drawn rows, names and logs
 * stay bounded. OpenAgainst seals one answer, serves it for every leaderboard request, opens the
 * view and waits until the first tab has its result and the answer is logged. The tests read the
 * rows through Names and look at the log lengths.
 */
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

/// <summary>The ranking against a loopback server that sends what no backend of ours sends.</summary>
public sealed class RankingHostileBackendTests : IDisposable
{
    private readonly PopupStage stage = new();
    private CannedBackend? canned;

    private ViewRanking OpenAgainst(string decryptedAnswer)
    {
        var answer = CannedBackend.Seal(decryptedAnswer);
        // The answer does not depend on the requested tab, so switching tabs brings the same
        // records again.
        canned = new CannedBackend(path => (200, path == "/Leaderboard/Get" ? answer : CannedBackend.Seal("{\"Payload\":{}}")));
        Sdk.Start(stage.Host, canned.BaseUrl, debug: false);
        var view = stage.Open<ViewRanking>(ViewRanking.path);
        stage.Host.WaitFor(() => view.Tabs[0].result is not null && stage.Host.LogTexts.Any(t => t.StartsWith("request json: ", StringComparison.Ordinal)));
        return view;
    }

    private static List<string> Names(ViewRanking view) =>
        view.Rows.Where(r => r.ActiveSelf).Select(r => PopupStage.TextOf(r, "Content/Text/NameText")).ToList();

    [Fact]
    public void A_ranking_of_a_hundred_thousand_rows_is_read_and_drawn_fifty_rows_deep_and_logged_short()
    {
        var view = OpenAgainst(HostileRanking.Answer(100_000));

        // The parsed result itself is limited to the row count, not just the drawing.
        Assert.Equal(ViewRanking.RowCount, view.Tabs[0].result!.Leaderboard!.Length);
        Assert.Equal(Enumerable.Range(1, 50).Select(i => "p" + i), Names(view));
        var logged = Assert.Single(stage.Host.LogTexts, t => t.StartsWith("request json: ", StringComparison.Ordinal));
        // The 40 spare characters cover the 14 of "request json: " and the closing "... (N
        // chars)", which takes 12 plus the digits.
        Assert.InRange(logged.Length, ViewRanking.LoggedAnswerChars, ViewRanking.LoggedAnswerChars + 40);
        Assert.Matches(@"\.\.\. \(\d+ chars\)$", logged);
        Assert.DoesNotContain(stage.Host.LogTexts, t => t.Length > 1000);
    }

    [Fact]
    public void Names_and_country_codes_of_any_length_are_drawn_clipped_to_the_name_rule()
    {
        var longName = new string('n', 10_000);
        // The marks all attach to the "c", making one enormous visible character. Clipping drops
        // it whole and leaves "ab" with an ellipsis.
        var marked = "abc" + new string('\u0301', 60_000);
        var view = OpenAgainst(HostileRanking.Answer(3,
            name: i => i switch { 1 => longName, 2 => marked, _ => "Bob" },
            country: i => i == 3 ? new string('U', 10_000) : "US"));

        Assert.Equal([new string('n', 15) + "\u2026", "ab\u2026", "Bob"], Names(view));
        Assert.DoesNotContain(stage.Host.LogTexts, t => t.Length > 1000);

        stage.Click(view.Tabs[2].node!);
        stage.Host.WaitFor(() => view.Tabs[2].result is not null);
        // This tab shows country codes as names, so the code is clipped by the same rule: 15
        // letters and the ellipsis. The unknown code gets no flag.
        Assert.Equal(["US", "US", new string('U', 15) + "\u2026"], Names(view));
        Assert.False(view.Rows[2].Find("Content/Avatar/Image")!.ActiveSelf);
    }

    public void Dispose()
    {
        stage.Dispose();
        // Stays null until OpenAgainst has created the server.
        canned?.Dispose();
    }
}
