/*
 * Follows events from EventManager.LogEvent to three receivers: the backend's event log, the
 * analytics service and the attribution service. Tests start a backend and a headless host, run
 * Pipeline.Start, sign in where needed, log, and then read what each receiver recorded. Analytics
 * gets events without a sign-in, while the other two get them after it. Delivery is asynchronous,
 * so tests wait for the expected arrivals and then call Settle, which gives an unwanted delivery
 * time to show up before its absence is asserted.
 */
using Kalmoro.Tests.Support;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Events;

public class FanOutTests
{
    [Fact]
    public void Events_before_the_first_sign_in_reach_the_backend_after_it_with_the_text_they_had()
    {
        using var backend = Backend.Quiet();
        using var host = new HeadlessHost();
        Pipeline.Start(host, backend);
        var level = new EventParameter("Level", 1);
        host.OnMain(() =>
        {
            EventManager.Instance.LogEvent("GameStart", [level]);
            EventManager.Instance.LogEvent("GameStart_Level1");
        });
        // Changing the parameter after the call must not alter the pending event: the backend
        // later still receives 1, so the message text cannot be built from the live object at
        // sending time.
        level.Value = 99;
        host.WaitFor(() => Analytics.Events.Count == 2);
        host.Settle();

        Assert.Empty(backend.To("/Event/Log"));
        Assert.Empty(AttributionService.CustomEvents);

        host.SignIn();
        host.WaitFor(() => backend.LoggedEvents().Count == 2);
        Assert.Equal(@"{""Level"":1}", backend.MessageOf("GameStart"));
        Assert.Equal("", backend.MessageOf("GameStart_Level1"));
        host.WaitFor(() => AttributionService.CustomEvents.Count == 2);
        // Both sides are sorted, so the order of arrival is not part of this check.
        Assert.Equal(["GameStart", "GameStart_Level1"], AttributionService.CustomEvents.Order());
    }

    /// <summary>
    /// The prefix match is case-sensitive and looks at the start of the name: "Branch" alone is
    /// held back, while "branchInit" and "AdBranch" pass. The backend and analytics get the event
    /// in each case.
    /// </summary>
    [Theory]
    [InlineData("GameStart", true)]
    [InlineData("BranchInit", false)]
    [InlineData("BranchKickAttribution", false)]
    [InlineData("Branch", false)]
    [InlineData("branchInit", true)]
    [InlineData("AdBranch", true)]
    public void Only_names_not_starting_with_Branch_go_to_the_attribution_service(string name, bool passedOn)
    {
        using var backend = Backend.Quiet();
        using var host = new HeadlessHost();
        Pipeline.Start(host, backend);
        host.SignIn();

        host.OnMain(() => EventManager.Instance.LogEvent(name));
        // A held-back name gives nothing to wait for at the attribution service, so the wait uses
        // the other two receivers and Settle covers the third.
        host.WaitFor(() => backend.LoggedEvents().Count == 1 && Analytics.Events.Count == 1);
        host.Settle();

        Assert.Equal(name, backend.LoggedEvents()[0].Name);
        Assert.Equal(name, Analytics.Events[0].Name);
        Assert.Equal(passedOn ? [name] : [], AttributionService.CustomEvents);
    }

    public static TheoryData<string> BadParameterCases => ["duplicate key", "null key", "null array", "null single key"];

    [Theory]
    [MemberData(nameof(BadParameterCases))]
    public void Parameters_that_make_no_map_fault_the_call_and_reach_no_receiver(string kind)
    {
        using var backend = Backend.Quiet();
        using var host = new HeadlessHost();
        Pipeline.Start(host, backend);
        host.SignIn();

        Task? logged = null;
        // The error has to arrive through the returned task. If LogEvent threw directly, logged
        // would stay null. The cast on the null array selects the array overload, and the default
        // arm serves "null single key".
        host.OnMain(() => logged = kind switch
        {
            "duplicate key" => EventManager.Instance.LogEvent("E", [new EventParameter("Level", 1), new EventParameter("Level", 2)]),
            "null key" => EventManager.Instance.LogEvent("E", [new EventParameter(null!, 1)]),
            "null array" => EventManager.Instance.LogEvent("E", (EventParameter[])null!),
            _ => EventManager.Instance.LogEvent("E", null!, 1.5),
        });
        host.Settle();

        Assert.True(logged!.IsFaulted);
        // Accepts subclasses too, such as ArgumentNullException for a null key.
        Assert.IsAssignableFrom<ArgumentException>(logged.Exception!.InnerException);
        Assert.DoesNotContain(backend.LoggedEvents(), e => e.Name == "E");
        Assert.DoesNotContain("E", AttributionService.CustomEvents);
        Assert.DoesNotContain(Analytics.Events, e => e.Name == "E");
    }

    [Fact]
    public void Without_a_ready_analytics_service_events_still_reach_the_backend_and_the_attribution_service()
    {
        using var backend = Backend.Quiet();
        using var host = new HeadlessHost();
        // This task never completes, so analytics never becomes ready. Pipeline.Start still
        // returns, which shows that InitTask does not wait for the check.
        AnalyticsApp.DependencyCheck = () => new TaskCompletionSource<DependencyStatus>().Task;
        Pipeline.Start(host, backend);
        host.SignIn();

        host.OnMain(() => EventManager.Instance.LogEvent("GameStart"));
        host.WaitFor(() => backend.LoggedEvents().Count == 1 && AttributionService.CustomEvents.Count == 1);
        host.Settle();

        Assert.Empty(Analytics.Events);
    }

    [Fact]
    public void Events_logged_on_worker_threads_reach_both_services_only_on_the_main_thread()
    {
        using var backend = Backend.Quiet();
        using var host = new HeadlessHost();
        Pipeline.Start(host, backend);
        host.SignIn();

        // Task.Run unwraps the task returned by LogEvent, so the later success check covers the
        // logging itself and not just its start.
        var workers = Enumerable.Range(0, 8).Select(i => Task.Run(() =>
            EventManager.Instance.LogEvent("Worker" + i, [new EventParameter("I", i)]))).ToArray();
        static bool IsWorker(string? name) => name?.StartsWith("Worker", StringComparison.Ordinal) == true;
        host.WaitFor(() => Analytics.Events.Count(e => IsWorker(e.Name)) == 8
            && AttributionService.CustomEvents.Count(IsWorker) == 8
            && backend.LoggedEvents().Count(e => IsWorker(e.Name)) == 8);

        Assert.All(workers, w => Assert.True(w.IsCompletedSuccessfully));
        Assert.Equal(0, Analytics.MainThreadRule.Violations);
        Assert.Equal(0, AttributionService.MainThreadRule.Violations);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Worker" + i).Order(), Analytics.Events.Select(e => e.Name).Where(IsWorker).Order());
    }

    [Fact]
    public void A_fault_report_whose_own_send_fails_is_only_logged()
    {
        // Room for the sign-in and ordinary events, not for a report holding a long exception text.
        using var backend = Backend.Quiet(maxRequestBytes: 8 * 1024);
        using var host = new HeadlessHost();
        Pipeline.Start(host, backend);
        host.SignIn();

        // The message alone has 20,000 characters, far above the 8 * 1024 = 8,192 bytes the
        // backend accepts.
        var fault = new InvalidOperationException(new string('x', 20_000));
        TaskExtensions.Begin(Task.FromException(fault));
        const string refusedReport = "[TaskExtensions] - AggregateException One or more errors occurred. (REQUEST_TOO_LARGE)";
        host.WaitFor(() => host.CountLogs(refusedReport) > 0);
        // Gives a second report time to appear: if the failed send were reported like the first
        // fault, each report could trigger another, and the counts below would exceed 1.
        host.Settle(60);

        Assert.Equal(1, host.CountLogs(refusedReport));
        var report = Assert.Single(backend.To("/Event/Log"));
        // A null PlainText marks a body the backend could not open. LoggedEvents skips such
        // requests, so this test reads them through To.
        Assert.Null(report.PlainText);
        Assert.Equal(1, host.CountRequestsSent("/Event/Log"));
        Assert.Single(Analytics.Events, e => e.Name == "BeginException");
    }
}
