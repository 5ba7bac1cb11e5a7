/*
 * Runs the client library in a headless host against a loopback backend and checks leaderboard
 * calls, name changes, event logging and the reporting of faulted tasks. A test usually starts the
 * library with Sdk.Start, signs in, makes calls through host.Await or host.OnMain, and then
 * inspects the requests the backend received or the lines the host logged. The order of sign-in
 * matters: submissions and events made before it are held back, while a name change fails. The
 * library logs events of its own after the sign-in, so event checks filter by name instead of
 * counting requests.
 */
using System.Globalization;
using Kalmoro.Tests.Events;
using Kalmoro.Tests.Support;
using Quenzel.Engine;

namespace Kalmoro.Tests;

public class LeaderboardAndEventTests
{
    /// <summary>
    /// Begins the sign-in without waiting for it, so that a test can run frames itself and watch
    /// the held calls complete.
    /// </summary>
    private static void StartSignIn(HeadlessHost host) => host.OnMain(() => UserManager.Instance.LoginUntilSuccess().Begin());

    /// <summary>
    /// Plays one player's session on a host of its own. The host is gone when this returns, but the
    /// score stays in the backend for a later host to read.
    /// </summary>
    private static void SignInAndSubmit(Backend backend, string name, double score)
    {
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.SignIn();
        host.Await(() => UserManager.Instance.SetName(name));
        host.Await(() => KalmoroSdk.Instance.LeaderboardSubmitScore(3, score));
    }

    [Fact]
    public void A_submission_before_the_sign_in_waits_for_it()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        Task? first = null;
        Task? second = null;
        // Both calls are made before the sign-in, and their tasks are kept so that completion can
        // be checked after it.
        host.OnMain(() =>
        {
            first = KalmoroSdk.Instance.LeaderboardSubmitScore(3, 3);
            second = KalmoroSdk.Instance.LeaderboardSubmitScore(3, 4.5);
        });
        // Frames pass without a sign-in, to give a submission that does not wait the chance to
        // show up as a request.
        host.Step(5);
        Assert.Empty(backend.To("/Leaderboard/SubmitScore"));

        StartSignIn(host);
        host.RunUntilDone(() => first!.IsCompleted && second!.IsCompleted, busy: () => false);

        Assert.True(first!.IsCompletedSuccessfully && second!.IsCompletedSuccessfully);
        // The two posts may arrive in either order, so their texts are sorted before comparing.
        // The whole score 3 travels as 3.0.
        Assert.Equal(
            ["{\"LeaderboardId\":3,\"Payload1\":null,\"Score\":3.0}", "{\"LeaderboardId\":3,\"Payload1\":null,\"Score\":4.5}"],
            backend.To("/Leaderboard/SubmitScore").Select(r => r.PlainText).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_name_change_before_this_starts_account_answer_is_posted_then_fails_and_after_it_changes_memory_only()
    {
        using var backend = Backend.Start();
        using var folder = new TempFolder("kalmoro-name-");
        var dataDir = folder.Path;
        // The first host signs in so that its user is stored in the shared data folder, and closes
        // before the second host opens that folder.
        using (var first = new HeadlessHost(dataDir))
        {
            Sdk.Start(first, backend.BaseUrl);
            first.SignIn();
        }

        using (var host = new HeadlessHost(dataDir))
        {
            Sdk.Start(host, backend.BaseUrl);
            // The stored user is enough for the request to be posted, but this start has no
            // account profile yet, so the call still throws. On an empty device it fails
            // differently, as the refused-name test shows.
            Assert.ThrowsAny<Exception>(() => host.Await(() => UserManager.Instance.SetName("Early")));
            Assert.Equal("{\"Name\":\"Early\"}", Assert.Single(backend.To("/App/SetName")).PlainText);
            Assert.Null(UserManager.Instance.GetCurrentAppAccountProfile());

            host.SignIn();
            // Taken after the sign-in, so that the comparison below covers the name change alone:
            // the profile in memory becomes "Dana" while the stored user stays as it was.
            var stored = host.StoredUser();
            host.Await(() => UserManager.Instance.SetName("Dana"));

            Assert.Equal("Dana", UserManager.Instance.GetCurrentAppAccountProfile()!.Name);
            Assert.Equal(stored, host.StoredUser());
            Assert.Contains("[UserManager] - Name set", host.LogTexts);
        }
    }

    [Fact]
    public void Rankings_order_players_and_countries_from_rank_one()
    {
        using var backend = Backend.Start();
        SignInAndSubmit(backend, "Ann", 5);
        SignInAndSubmit(backend, "Bob", 7);
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.SignIn();
        host.Await(() => UserManager.Instance.SetName("Cyd"));
        Assert.Equal("Cyd", UserManager.Instance.GetCurrentAppAccountProfile()!.Name);
        // The better score goes first, so the later 1 must not replace the 2 in the rankings
        // below.
        host.Await(() => KalmoroSdk.Instance.LeaderboardSubmitScore(3, 2));
        host.Await(() => KalmoroSdk.Instance.LeaderboardSubmitScore(3, 1));

        LeaderboardGetResponseApiModel Get(LeaderboardRankType type) =>
            host.Await(() => KalmoroSdk.Instance.LeaderboardGet(3, null, LeaderboardTimeType.AllTime, type))!;

        var global = Get(LeaderboardRankType.Global);
        // Higher scores rank first and ranks start at 1: Bob 7, Ann 5, Cyd 2.
        Assert.Equal([("Bob", 7.0, 1), ("Ann", 5.0, 2), ("Cyd", 2.0, 3)],
            global.Leaderboard!.Select(r => (r.AppAccountProfile!.Name!, r.RecordValue, r.Rank)));
        // The caller's own record belongs to Cyd, who is signed in on this host.
        Assert.Equal(3, global.MyRecord!.Rank);
        Assert.Equal(3, Get(LeaderboardRankType.Country).Leaderboard!.Length);
        // The players share one country, whose value is the sum of their best scores: 7 + 5 + 2 =
        // 14.
        var byCountry = Assert.Single(Get(LeaderboardRankType.ByCountry).Leaderboard!);
        Assert.Equal(("US", 14.0, 1), (byCountry.Country, byCountry.RecordValue, byCountry.Rank));
        // Nothing was submitted to leaderboard 4, and the answer is an empty list, not null.
        Assert.Empty(host.Await(() => KalmoroSdk.Instance.LeaderboardGet(4, null, LeaderboardTimeType.Monthly, LeaderboardRankType.Global))!.Leaderboard!);
    }

    /// <summary>
    /// The expected count is the smaller of the records sent and the maximum: 20,000 sent with 50
    /// asked gives 50, and 3 sent gives 3. A maximum of 0 reads none, and null sets no limit, so
    /// all 70 come back.
    /// </summary>
    [Theory]
    [InlineData(20_000, 50, 50)]
    [InlineData(3, 50, 3)]
    [InlineData(0, 50, 0)]
    [InlineData(70, 0, 0)]
    [InlineData(70, null, 70)]
    public void A_read_takes_at_most_the_records_asked_for_and_the_rest_of_the_answer(int sent, int? max, int read)
    {
        var answer = CannedBackend.Seal(HostileRanking.Answer(sent));
        // The server ignores the maximum and sends the full ranking, so the cut has to happen in
        // the client.
        using var canned = new CannedBackend(path => path == "/Leaderboard/Get" ? (200, answer) : (200, CannedBackend.Seal("{\"Payload\":{}}")));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);

        var board = host.Await(() => KalmoroSdk.Instance.LeaderboardGet(3, null, LeaderboardTimeType.AllTime, LeaderboardRankType.Global, max))!;

        Assert.Equal(Enumerable.Range(1, read), board.Leaderboard!.Select(r => r.Rank));
        Assert.Equal(Enumerable.Range(1, read).Select(i => "p" + i), board.Leaderboard!.Select(r => r.AppAccountProfile!.Name));
        // Cutting the list short must not lose the answer's other fields. The own record's rank
        // equals the number sent, so it is 20,000 even when 50 records were kept.
        Assert.Equal(("after", HostileRanking.MyName, sent), (board.Payload1, board.MyRecord!.AppAccountProfile!.Name, board.MyRecord.Rank));
    }

    [Fact]
    public void A_name_change_needs_a_user_and_a_refused_name_changes_nothing()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);

        // This device has no stored user, so the call fails with the library's own not-logged-in
        // message.
        var early = Assert.ThrowsAny<Exception>(() => host.Await(() => UserManager.Instance.SetName("Bob")));
        Assert.Equal(KalmoroException.AppAccountNotLoggedIn, early.Message);

        host.SignIn();
        var stored = Prefs.GetString(UserManager.UserKey);
        var before = UserManager.Instance.GetCurrentAppAccountProfile()!.Name;
        // The backend's error code arrives as the exception's message. Neither the profile in
        // memory nor the stored user may change.
        var refused = Assert.ThrowsAny<Exception>(() => host.Await(() => UserManager.Instance.SetName("x")));
        Assert.Equal("INVALID_NAME", refused.Message);
        Assert.Equal(before, UserManager.Instance.GetCurrentAppAccountProfile()!.Name);
        Assert.Equal(stored, Prefs.GetString(UserManager.UserKey));
    }

    [Fact]
    public void Events_wait_for_the_login_and_keep_the_text_they_had_when_logged()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        string[] names = ["GameStart", "Score", "Half", "Many", "None"];
        // Reads the backend's requests afresh at each call and keeps the five events of this test,
        // leaving out those the library logs itself.
        List<EventLogRequestApiModel> Logged() => backend.To("/Event/Log")
            .Select(r => WireJson.Deserialize<EventLogRequestApiModel>(r.PlainText!)!).Where(e => names.Contains(e.Name)).ToList();
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a number formatted with the current culture would give
        // 0,5 and break the JSON expected below. The finally block restores the culture for later
        // tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Sdk.Start(host, backend.BaseUrl);
            host.OnMain(() =>
            {
                KalmoroSdk.Instance.LogEvent("GameStart");
                KalmoroSdk.Instance.LogEvent("Score", "Score", 5);
                KalmoroSdk.Instance.LogEvent("Half", "Score", 2.0);
                KalmoroSdk.Instance.LogEvent("Many", [new EventParameter("Level", 3), new EventParameter("Score", 0.5), new EventParameter("Who", "Zoë \"Z\"")]);
                KalmoroSdk.Instance.LogEvent("None", []);
            });
            host.Step(5);
            Assert.Empty(backend.To("/Event/Log"));

            StartSignIn(host);
            // Waits for five events, then runs more frames so that a repeated one could still
            // land. ToDictionary below would throw on the duplicate name.
            host.RunUntilDone(() => Logged().Count == 5, busy: () => false);
            host.Settle();
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        // Attribution may log events of its own after the sign-in; each of these went exactly once.
        var sent = Logged().ToDictionary(e => e.Name!, e => e.Message);
        // An event logged without parameters has an empty message, while one with an empty list,
        // "None", has an empty JSON object.
        Assert.Equal("", sent["GameStart"]);
        Assert.Equal("{\"Score\":5}", sent["Score"]);
        // The number's type shows in the text: the integer 5 stays 5, and the double 2.0 keeps its
        // decimal.
        Assert.Equal("{\"Score\":2.0}", sent["Half"]);
        Assert.Equal("{\"Level\":3,\"Score\":0.5,\"Who\":\"Zoë \\\"Z\\\"\"}", sent["Many"]);
        Assert.Equal("{}", sent["None"]);
    }

    [Fact]
    public void An_event_whose_parameters_clash_fails_and_sends_nothing()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.SignIn();

        // Two parameters share the name "Level". The call itself does not throw; the error comes
        // back in the task.
        var task = KalmoroSdk.Instance.LogEvent("Dup", [new EventParameter("Level", 1), new EventParameter("Level", 2)]);
        host.Step(10);

        // Attribution logs events of its own after the sign-in; only this one must not go out.
        Assert.IsType<ArgumentException>(task.Exception!.InnerException);
        // Looks for the event by name in the client's own request log, which would show an attempt
        // to send it.
        Assert.DoesNotContain(host.LogTexts, t => t.StartsWith("[ApiManager] - ApiRequest: /Event/Log ", StringComparison.Ordinal)
            && t.Contains("\"Name\":\"Dup\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_faulted_task_is_logged_and_reported_and_a_cancelled_one_is_not()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.SignIn();

        // The cancelled and the completed task come first, so that the single report found below
        // must stem from the fault.
        Task.FromCanceled(new CancellationToken(true)).Begin();
        Task.CompletedTask.Begin();
        Task.FromException(new InvalidOperationException("boom")).Begin();
        // Attribution logs events of its own after the sign-in: only the fault reports count.
        List<string?> Reports() => backend.LoggedEvents().Where(e => e.Name == TaskExtensions.BeginExceptionEvent).Select(e => e.Message).ToList();
        host.WaitFor(() => Reports().Count > 0);
        // More frames after the first report, so that a second one would have time to arrive
        // before Single counts them.
        host.Settle();

        var report = Assert.Single(Reports());
        // The report's message is itself JSON, with the exception's text under "Exception".
        Assert.Contains("InvalidOperationException: boom", (string)WireJson.ParseObject(report!)["Exception"]!);
        Assert.Contains("[TaskExtensions] - AggregateException One or more errors occurred. (boom)", host.LogTexts);
        Assert.Contains("[TaskExtensions] - InvalidOperationException boom", host.LogTexts);
    }

    [Fact]
    public void While_the_backend_is_down_a_failed_report_is_not_reported_again()
    {
        // Not in a using declaration, because the test shuts the backend down halfway through.
        var backend = Backend.Quiet();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.SignIn();
        // Start-up's own configuration fetch and first heartbeat are answered before the backend goes down.
        host.WaitFor(() => host.CountAnswers("/App/Config") == 1 && host.CountAnswers(HeartbeatManager.PingPath) == 1);
        backend.Dispose();

        const string faultLine = "[TaskExtensions] - AggregateException One or more errors occurred.";
        // Matches the start of the line without the inner message in brackets, so it counts the
        // test's own fault as well as that of the failed report.
        int Faults() => host.LogTexts.Count(t => t.StartsWith(faultLine, StringComparison.Ordinal));
        // Counts taken before the fault, since start-up may have added some of its own.
        var faultsBefore = Faults();
        var reportsBefore = host.CountRequestsSent("/Event/Log");
        // Two fault lines are expected: one for "boom" and one for its report, which fails because
        // the backend is gone.
        Task.FromException(new InvalidOperationException("boom")).Begin();
        // The clock stands still while the report fails on the wire, so the next heartbeat (30 s on) stays out of it.
        host.WaitFor(() => Faults() == faultsBefore + 2);
        // Ten seconds give a wrongly repeated report time to appear, yet end before the next
        // heartbeat.
        host.RunSeconds(10);

        Assert.Contains(faultLine + " (boom)", host.LogTexts);
        Assert.Equal(faultsBefore + 2, Faults());
        // One request in total: "boom" was reported once, and the failure of that report was
        // logged but sent no further one.
        Assert.Equal(reportsBefore + 1, host.CountRequestsSent("/Event/Log"));
    }
}
