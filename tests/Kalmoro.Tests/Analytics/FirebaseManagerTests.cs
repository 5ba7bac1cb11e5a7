/*
 * Checks how the Firebase wrapper treats analytics calls before, during and after its dependency
 * check, and how event parameters are converted for it. Each manager test builds its own
 * HeadlessHost, sets the static engine stubs such as AnalyticsApp and AppInfo, and only then
 * starts the SDK through Configure. Calls go through OnMain, frames are run by Settle or WaitFor,
 * and the results are read from the static Analytics and Messaging stubs or from the host's log.
 * The parameter tests need no host, because the conversion happens when the parameter is
 * constructed.
 */
using Kalmoro.Tests.Events;
using Kalmoro.Tests.Support;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests;


public class FirebaseManagerTests
{
    /// <summary>
    /// Starts the SDK against a loopback address where these tests run no backend, so what they
    /// assert must not depend on an answer from one. The stubs have to be set before this call if
    /// start-up is to see them.
    /// </summary>
    private static void Configure(HeadlessHost host, bool debug = true) =>
        Sdk.Start(host, "http://127.0.0.1:9/", debug);

    /// <summary>
    /// Three calls made after the failed check still produce one error line, so the log belongs to
    /// the check and not to each call. FirebaseReadyTask stays incomplete after a failure, so code
    /// that awaits it would not resume.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdating)]
    [InlineData(DependencyStatus.UnavailableUpdaterequired)]
    public void After_a_failed_check_calls_complete_at_once_undelivered_and_one_error_is_logged(DependencyStatus status)
    {
        using var host = new HeadlessHost();
        AnalyticsApp.DependencyCheck = () => Task.FromResult(status);
        Configure(host);
        host.OnMain(() => FirebaseManager.Instance.Init());
        host.Settle(3);

        var calls = new List<Task>();
        host.OnMain(() =>
        {
            calls.Add(FirebaseManager.Instance.LogEvent("GameStart"));
            calls.Add(FirebaseManager.Instance.SetUserId("u1"));
            calls.Add(FirebaseManager.Instance.SetUserProperty("tier", "gold"));
        });

        // Asserted before further frames run, which shows that the calls were already complete
        // when they returned and did not wait for a later frame.
        Assert.All(calls, c => Assert.True(c.IsCompletedSuccessfully));
        host.Settle(5);
        Assert.Empty(Analytics.Events);
        Assert.Null(Analytics.UserId);
        Assert.Equal(1, host.CountLogs("[FirebaseManager] - Could not resolve all Firebase dependencies: " + status));
        Assert.False(Messaging.HasTokenHandler);
        Assert.False(FirebaseManager.Instance.FirebaseReadyTask.IsCompleted);
    }

    [Fact]
    public void Calls_made_while_the_check_runs_are_delivered_in_order_once_it_passes()
    {
        using var host = new HeadlessHost();
        // Holds the check open for as long as the test needs, so the four calls are certain to
        // arrive before its result.
        var check = new TaskCompletionSource<DependencyStatus>();
        AnalyticsApp.DependencyCheck = () => check.Task;
        Configure(host);
        host.OnMain(() =>
        {
            FirebaseManager.Instance.LogEvent("A");
            FirebaseManager.Instance.LogEvent("B", "K", "v");
            FirebaseManager.Instance.SetUserId("u1");
            FirebaseManager.Instance.SetUserProperty("tier", "gold");
        });
        // Five frames with the check still pending must deliver nothing; without this step, early
        // delivery would go unnoticed.
        host.Settle(5);
        Assert.Empty(Analytics.Events);

        check.SetResult(DependencyStatus.Available);
        host.WaitFor(() => Analytics.Events.Count == 2 && Analytics.UserId != null && Analytics.UserProperties.Count == 1);

        Assert.Equal(["A", "B"], Analytics.Events.Select(e => e.Name));
        Assert.Equal("u1", Analytics.UserId);
        Assert.Equal("gold", Analytics.UserProperties["tier"]);
        Assert.True(FirebaseManager.Instance.FirebaseReadyTask.IsCompletedSuccessfully);
        // The four calls share one check and do not begin one each.
        Assert.Equal(1, AnalyticsApp.CheckCount);
        // Counts deliveries made off the main thread. The check may complete elsewhere, but what
        // it releases must be handed over on the main thread.
        Assert.Equal(0, Analytics.MainThreadRule.Violations);
    }

    [Fact]
    public void Inside_the_editor_there_is_no_check_no_handler_and_no_delivery()
    {
        using var host = new HeadlessHost();
        AppInfo.IsEditor = true;
        Configure(host);
        Task? call = null;
        host.OnMain(() => call = FirebaseManager.Instance.LogEvent("GameStart"));
        host.Settle(5);

        Assert.True(call!.IsCompletedSuccessfully);
        Assert.Equal(0, AnalyticsApp.CheckCount);
        Assert.Empty(Analytics.Events);
        Assert.False(Messaging.HasTokenHandler);
    }

    [Fact]
    public void Without_a_dispatcher_a_call_is_logged_and_dropped()
    {
        using var host = new HeadlessHost();
        Configure(host);
        // Init runs while the dispatcher still exists, so the exception logged later comes from
        // the LogEvent call and not from start-up.
        host.OnMain(() => FirebaseManager.Instance.Init());
        host.Settle(3);
        host.OnMain(() => EngineObject.Destroy(MainThreadDispatcher.Instance.Node));
        host.Settle(2);

        Task? call = null;
        host.OnMain(() => call = FirebaseManager.Instance.LogEvent("GameStart"));
        host.Settle(3);

        // The missing dispatcher shows up only in the log: the returned task succeeds, so a caller
        // that awaits it sees no exception.
        Assert.True(call!.IsCompletedSuccessfully);
        Assert.Contains("[FirebaseManager] - InvalidOperationException " + "No MainThreadDispatcher exists. Add one to a scene object first.", host.LogTexts);
        Assert.Empty(Analytics.Events);
    }

    [Fact]
    public void Messages_and_links_are_logged_and_the_token_never_is()
    {
        using var host = new HeadlessHost();
        // The link arrives before the SDK starts, and its log line is still expected after Init.
        // The %20 must appear undecoded in that line.
        DynamicLinks.DeliverLink("https://quenzel.example/open?level=4&x=%20y");
        Configure(host);
        host.OnMain(() => FirebaseManager.Instance.Init());
        host.WaitFor(() => FirebaseManager.Instance.FirebaseReadyTask.IsCompleted);

        host.OnMain(() =>
        {
            Messaging.DeliverToken("secret-token-123");
            Messaging.DeliverMessage(new PushMessage("sender-7", "msg-42"));
        });
        host.Settle(3);

        var lines = host.LogTexts.Where(t => t.StartsWith("[FirebaseManager]", StringComparison.Ordinal)).ToList();
        Assert.Contains("[FirebaseManager] - Received dynamic link https://quenzel.example/open?level=4&x=%20y", lines);
        Assert.Contains("[FirebaseManager] - From: sender-7", lines);
        Assert.Contains("[FirebaseManager] - Message ID: msg-42", lines);
        Assert.Contains("[FirebaseManager] - Received Registration Token", lines);
        // Searches the whole log and not just the manager's own lines, so a token written under
        // another tag would fail the test too.
        Assert.DoesNotContain(host.LogTexts, t => t.Contains("secret-token-123", StringComparison.Ordinal));
    }

    [Fact]
    public void Events_are_written_one_line_each_to_the_analytics_log_file()
    {
        using var host = new HeadlessHost();
        Configure(host);
        host.OnMain(() =>
        {
            EventManager.Instance.LogEvent("GameStart_Level3");
            EventManager.Instance.LogEvent("RateGame", [new EventParameter("Star", 4), new EventParameter("Note", "two\nlines")]);
        });
        host.WaitFor(() => Analytics.Events.Count == 2);

        // ReadAllLines splits at line breaks, so a raw break inside a value would give three lines
        // instead of two. The expected text is a verbatim string, in which \n is a backslash and a
        // letter, the escaped form that keeps an event on one line.
        var lines = File.ReadAllLines(Path.Combine(host.DataDir, Analytics.LogFileName));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" event GameStart_Level3 {}", lines[0]);
        Assert.EndsWith(@" event RateGame {""Star"":4,""Note"":""two\nlines""}", lines[1]);
    }
}

public class EventParameterTests
{
    /// <summary>
    /// Each row holds a parameter, the value it must keep and the value analytics must get. An int
    /// is widened for analytics, so -7 stays an int in Value but becomes -7L in the made parameter;
    /// text, long and double keep their type.
    /// </summary>
    public static TheoryData<EventParameter, object, object> Cases => new()
    {
        { new EventParameter("K", "text"), "text", "text" },
        { new EventParameter("K", -7), -7, -7L },
        { new EventParameter("K", int.MaxValue), int.MaxValue, (long)int.MaxValue },
        { new EventParameter("K", 1L << 40), 1L << 40, 1L << 40 },
        { new EventParameter("K", 0.5), 0.5, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_analytics_parameter_is_made_once_at_creation(EventParameter parameter, object value, object analyticsValue)
    {
        Assert.Equal(value, parameter.Value);
        // The type is compared as well as the value, so that an int and a long of equal size
        // cannot be taken for each other.
        Assert.Equal(value.GetType(), parameter.Value!.GetType());
        var made = parameter.ToFirebaseParameter();
        Assert.Same(parameter.Parameter, made);

        // Key and Value remain writable, but the analytics parameter is a snapshot from
        // construction: after both are changed it is still the same object, with name "K" and the
        // first value.
        parameter.Key = "Other";
        parameter.Value = "changed";

        Assert.Same(made, parameter.Parameter);
        Assert.Equal(("K", analyticsValue), (made.Name, made.Value));
        Assert.Equal(analyticsValue.GetType(), made.Value!.GetType());
    }
}
