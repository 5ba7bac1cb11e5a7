using System.Globalization;
using Kalmoro.Tests.Support;
using Quenzel.Engine;

namespace Kalmoro.Tests;

public class LeaderboardAndEventTests
{
    private static void StartSignIn(HeadlessHost host) => host.OnMain(() => UserManager.Instance.LoginUntilSuccess().Begin());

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
        Task? submit = null;
        host.OnMain(() => submit = KalmoroSdk.Instance.LeaderboardSubmitScore(3, 3));
        host.Step(5);
        Assert.Empty(backend.To("/Leaderboard/SubmitScore"));

        StartSignIn(host);
        host.RunUntilDone(() => submit!.IsCompleted, busy: () => false);

        Assert.True(submit!.IsCompletedSuccessfully);
        Assert.Equal("{\"LeaderboardId\":3,\"Payload1\":null,\"Score\":3.0}", backend.To("/Leaderboard/SubmitScore").Single().PlainText);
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
        host.Await(() => KalmoroSdk.Instance.LeaderboardSubmitScore(3, 2));
        host.Await(() => KalmoroSdk.Instance.LeaderboardSubmitScore(3, 1));

        LeaderboardGetResponseApiModel Get(LeaderboardRankType type) =>
            host.Await(() => KalmoroSdk.Instance.LeaderboardGet(3, null, LeaderboardTimeType.AllTime, type))!;

        var global = Get(LeaderboardRankType.Global);
        Assert.Equal([("Bob", 7.0, 1), ("Ann", 5.0, 2), ("Cyd", 2.0, 3)],
            global.Leaderboard!.Select(r => (r.AppAccountProfile!.Name!, r.RecordValue, r.Rank)));
        Assert.Equal(3, global.MyRecord!.Rank);
        Assert.Equal(3, Get(LeaderboardRankType.Country).Leaderboard!.Length);
        var byCountry = Assert.Single(Get(LeaderboardRankType.ByCountry).Leaderboard!);
        Assert.Equal(("US", 14.0, 1), (byCountry.Country, byCountry.RecordValue, byCountry.Rank));
        Assert.Empty(host.Await(() => KalmoroSdk.Instance.LeaderboardGet(4, null, LeaderboardTimeType.Monthly, LeaderboardRankType.Global))!.Leaderboard!);
    }

    [Fact]
    public void A_name_change_needs_a_user_and_a_refused_name_changes_nothing()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);

        var early = Assert.ThrowsAny<Exception>(() => host.Await(() => UserManager.Instance.SetName("Bob")));
        Assert.Equal(KalmoroException.AppAccountNotLoggedIn, early.Message);

        host.SignIn();
        var stored = Prefs.GetString(UserManager.UserKey);
        var before = UserManager.Instance.GetCurrentAppAccountProfile()!.Name;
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
        var culture = CultureInfo.CurrentCulture;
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
            host.RunUntilDone(() => backend.To("/Event/Log").Count == 5 && host.CountRequestsSent("/Event/Log") == 5, busy: () => false);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var sent = backend.To("/Event/Log").Select(r => WireJson.Deserialize<EventLogRequestApiModel>(r.PlainText!)!)
            .ToDictionary(e => e.Name!, e => e.Message);
        Assert.Equal("", sent["GameStart"]);
        Assert.Equal("{\"Score\":5}", sent["Score"]);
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

        var task = KalmoroSdk.Instance.LogEvent("Dup", [new EventParameter("Level", 1), new EventParameter("Level", 2)]);
        host.Step(10);

        Assert.IsType<ArgumentException>(task.Exception!.InnerException);
        Assert.Equal(0, host.CountRequestsSent("/Event/Log"));
    }

    [Fact]
    public void A_faulted_task_is_logged_and_reported_and_a_cancelled_one_is_not()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.SignIn();

        Task.FromCanceled(new CancellationToken(true)).Begin();
        Task.CompletedTask.Begin();
        Task.FromException(new InvalidOperationException("boom")).Begin();
        host.RunUntilDone(() => backend.To("/Event/Log").Count == 1, busy: () => false);

        var report = WireJson.Deserialize<EventLogRequestApiModel>(backend.To("/Event/Log").Single().PlainText!)!;
        Assert.Equal("BeginException", report.Name);
        Assert.Contains("InvalidOperationException: boom", (string)WireJson.ParseObject(report.Message!)["Exception"]!);
        Assert.Contains("[TaskExtensions] - AggregateException One or more errors occurred. (boom)", host.LogTexts);
        Assert.Contains("[TaskExtensions] - InvalidOperationException boom", host.LogTexts);
    }

    [Fact]
    public void While_the_backend_is_down_a_failed_report_is_not_reported_again()
    {
        var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.SignIn();
        backend.Dispose();

        Task.FromException(new InvalidOperationException("boom")).Begin();
        const string faultLine = "[TaskExtensions] - AggregateException One or more errors occurred.";
        host.RunUntilDone(() => host.LogTexts.Count(t => t.StartsWith(faultLine, StringComparison.Ordinal)) == 2, busy: () => false);
        host.RunSeconds(10);

        Assert.Equal(2, host.LogTexts.Count(t => t.StartsWith(faultLine, StringComparison.Ordinal)));
        Assert.Equal(1, host.CountRequestsSent("/Event/Log"));
    }
}
