/*
 * Opens the ranking view against a local canned server and checks what is stored, drawn and logged
 * for oversized or odd answers. OpenAgainst seals the given JSON, starts the server and then the
 * SDK on its address, opens the view and waits for a log line that marks success or failure. The
 * tests then read the view's tabs and rows and the host's log. The stage and the server belong to
 * one test case and are released in Dispose.
 */
using System.Globalization;
using Kalmoro;
using Newtonsoft.Json;
using Quenzel.Engine;

namespace Quenzel.Game.Tests.Popups;

/// <summary>The ranking against a loopback server that sends what no backend of ours sends.</summary>
public sealed class RankingHostileBackendTests : IDisposable
{
    /// <summary>
    /// This prefix and the next mark the two ends of a request. OpenAgainst waits for either, so
    /// they must follow the wording the view logs.
    /// </summary>
    private const string JsonLine = "request json: ";
    private const string FailedLine = "request failed: ";

    private readonly PopupStage stage = new();
    /// <summary>
    /// Stays null until OpenAgainst runs, which is why Dispose checks it.
    /// </summary>
    private CannedBackend? canned;

    // Opens the ranking and waits until its first answer is drawn or its request has failed.
    private ViewRanking OpenAgainst(string decryptedAnswer, bool debug = false)
    {
        // Sealed once, outside the handler, and served for each leaderboard request, so the other
        // tabs get the same records. Other paths get an empty payload.
        var answer = CannedBackend.Seal(decryptedAnswer);
        canned = new CannedBackend(path => (200, path == "/Leaderboard/Get" ? answer : CannedBackend.Seal("{\"Payload\":{}}")));
        Sdk.Start(stage.Host, canned.BaseUrl, debug);
        var view = stage.Open<ViewRanking>(ViewRanking.path);
        // The answer comes over a real connection, so the wait watches the log instead of counting
        // frames. It ends on a failure too, leaving the test to tell which happened.
        stage.Host.WaitFor(() => stage.Host.LogTexts.Any(t => t.StartsWith(JsonLine, StringComparison.Ordinal) || t.StartsWith(FailedLine, StringComparison.Ordinal)));
        return view;
    }

    /// <summary>
    /// Rows without a record are inactive and would otherwise add stale or empty names.
    /// </summary>
    private static List<string> Names(ViewRanking view) =>
        view.Rows.Where(r => r.ActiveSelf).Select(r => PopupStage.TextOf(r, "Content/Text/NameText")).ToList();

    /// <summary>
    /// Also fails if more than one answer has been logged.
    /// </summary>
    private string LoggedJson() => Assert.Single(stage.Host.LogTexts, t => t.StartsWith(JsonLine, StringComparison.Ordinal));

    [Fact]
    public void A_ranking_of_twenty_thousand_rows_is_read_and_drawn_fifty_rows_deep()
    {
        var view = OpenAgainst(HostileRanking.Answer(20_000));

        // The 20000 records are already cut to RowCount in the stored result, so the JSON logged
        // from it stays short enough to appear whole.
        Assert.Equal(ViewRanking.RowCount, view.Tabs[0].result!.Leaderboard!.Length);
        Assert.Equal(Enumerable.Range(1, 50).Select(i => "p" + i), Names(view));
        Assert.Equal(JsonLine + JsonConvert.SerializeObject(view.Tabs[0].result), LoggedJson());
    }

    [Fact]
    public void A_ranking_answer_past_the_client_limit_shows_the_failure_path()
    {
        var view = OpenAgainst(HostileRanking.Answer(100_000));

        // The message gives the limit as the size passed, not the answer's full size, so the same
        // number appears twice.
        var limit = ApiManager.MaxAnswerBytes.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(FailedLine + "Global: Answer too large: /Leaderboard/Get over " + limit + " bytes, limit " + limit,
            Assert.Single(stage.Host.LogTexts, t => t.StartsWith(FailedLine, StringComparison.Ordinal)));
        Assert.Null(view.Tabs[0].result);
        Assert.Empty(Names(view));
        Assert.DoesNotContain(stage.Host.LogTexts, t => t.StartsWith(JsonLine, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(50, 15, true)]
    [InlineData(50, 2000, false)]
    public void The_answer_is_logged_whole_up_to_a_generous_size_and_past_it_by_its_start_and_size(int rows, int nameLength, bool whole)
    {
        // The last case has 50 names of 2000 letters, 100000 letters before any other field, which
        // puts it past the logging limit.
        var view = OpenAgainst(HostileRanking.Answer(rows, name: i => new string('n', nameLength)));

        var json = JsonConvert.SerializeObject(view.Tabs[0].result);
        // The log is made from the parsed result, not the raw answer. A cut one keeps the first
        // LoggedAnswerChars characters and ends with the uncut length.
        var expected = whole ? json : json[..ViewRanking.LoggedAnswerChars] + "... (" + json.Length.ToString(CultureInfo.InvariantCulture) + " chars)";
        Assert.Equal(JsonLine + expected, LoggedJson());
        Assert.Equal(rows, Names(view).Count);
    }

    [Fact]
    public void A_null_record_is_skipped_and_the_real_records_are_drawn_in_order()
    {
        // The value is 10 minus the rank, so ranks 1, 2 and 3 must show 9, 8 and 7, and a row that
        // took another record's value would be noticed.
        static string Record(string name, int rank) =>
            "{\"Country\":\"US\",\"AppAccountProfile\":{\"Name\":\"" + name + "\"},\"RecordValue\":" + (10 - rank).ToString(CultureInfo.InvariantCulture) + ",\"Rank\":" + rank.ToString(CultureInfo.InvariantCulture) + "}";
        var view = OpenAgainst("{\"Payload\":{\"Leaderboard\":[" + Record("Ann", 1) + ",null," + Record("Cy", 2) + "," + Record("Di", 3) + "]}}", debug: true);
        // Extra frames give a late exception time to reach the log before its tag is looked for.
        stage.Host.Step(3);

        Assert.Equal(["Ann", "Cy", "Di"], Names(view));
        // The rank is shown by which child is active; Single fails if none or several are.
        Assert.Equal(["1", "2", "3"], view.Rows.Where(r => r.ActiveSelf)
            .Select(r => r.Find("Content/Text/RankText")!.Children.Single(b => b.ActiveSelf).Name));
        Assert.Equal(["9", "8", "7"], view.Rows.Where(r => r.ActiveSelf).Select(r => PopupStage.TextOf(r, "Content/Text/GamesText")));
        Assert.DoesNotContain(stage.Host.LogTexts, t => t.StartsWith("[" + Kalmoro.TaskExtensions.LogTag + "]", StringComparison.Ordinal));
    }

    [Fact]
    public void Names_and_country_codes_of_any_length_are_drawn_clipped_to_the_name_rule()
    {
        var longName = new string('n', 10_000);
        // U+0301 is a combining accent, so the c and its 60000 marks form one visible character.
        // It is dropped whole, leaving "ab" and the ellipsis.
        var marked = "abc" + new string('\u0301', 60_000);
        var view = OpenAgainst(HostileRanking.Answer(3,
            name: i => i switch { 1 => longName, 2 => marked, _ => "Bob" },
            country: i => i == 3 ? new string('U', 10_000) : "US"));

        Assert.Equal([new string('n', 15) + "\u2026", "ab\u2026", "Bob"], Names(view));
        // The 40 spare characters leave room for the "... (N chars)" ending of a cut answer.
        Assert.DoesNotContain(stage.Host.LogTexts, t => t.Length > JsonLine.Length + ViewRanking.LoggedAnswerChars + 40);

        // The third tab shows country codes in the name field, and the same clipping to 15
        // characters applies there.
        stage.Click(view.Tabs[2].node!);
        stage.Host.WaitFor(() => view.Tabs[2].result is not null);
        Assert.Equal(["US", "US", new string('U', 15) + "\u2026"], Names(view));
        Assert.False(view.Rows[2].Find("Content/Avatar/Image")!.ActiveSelf);
    }

    public void Dispose()
    {
        // The game goes first, so that it is not left running against a closed server.
        stage.Dispose();
        canned?.Dispose();
    }
}
