/*
 * Checks what happens after an attribution session ends: a restart, an error report, or a report
 * to the backend. ScriptSessions queues the results the service will give, and has to be called
 * before simulated time reaches the first session. Results come back as analytics events and log
 * lines; link data is also posted to the loopback backend, which then raises AttributionUpdated
 * and a new configuration fetch. Posts that fail are repeated by the report that made them, apart
 * from the session restarts.
 */
using Kalmoro.Tests.Events;
using Kalmoro.Tests.Support;
using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro.Tests.Attribution;

public class AttributionSessionTests
{
    /// <summary>
    /// No delay and a sure activation, so the first session starts within the 6.5 seconds that the
    /// tests run first.
    /// </summary>
    private const string Immediate = @"{""RententionDay"":3,""ConversionRate"":100,""DelaySec"":0}";
    private const string LinkData = @"{""~channel"":""ads"",""+clicked_link"":true}";

    /// <summary>
    /// No results are scripted here, so each session finds nothing.
    /// </summary>
    [Fact]
    public void A_session_that_finds_nothing_is_restarted_every_10_seconds_at_most_10_times()
    {
        using var s = new AttributionScenario(Immediate);
        s.Host.RunSeconds(6.5);
        Assert.Equal(1, AttributionService.SessionStarts);

        s.Host.RunSeconds(10);
        Assert.Equal(1, AttributionService.SessionRestarts);
        // Time for about twenty more restarts, so the count stops because of the limit and not
        // because the test ended.
        s.Host.RunSeconds(200);

        Assert.Equal(1, AttributionService.SessionStarts);
        Assert.Equal(AttributionManager.MaxRestarts, AttributionService.SessionRestarts);
        // One event for the first session and one for each of the ten restarts makes 11.
        s.Host.WaitFor(() => s.Events("BranchAttributionNotFound").Count() == 11);
        Assert.Equal(0, AttributionService.MainThreadRule.Violations);
    }

    [Fact]
    public void An_error_is_reported_with_its_text_and_the_session_restarted()
    {
        AttributionScenario? s = null;
        using (s = new AttributionScenario(Immediate))
        {
            // The first result goes to the session and the second to its restart. A failure with
            // an empty text must still count as an error and not as a session that found nothing.
            AttributionService.ScriptSessions(AttributionSessionResult.Failure("network down"), AttributionSessionResult.Failure(""));
            s.Host.RunSeconds(6.5 + 10);

            Assert.Equal(1, AttributionService.SessionRestarts);
            s.Host.WaitFor(() => s.Events("BranchAttributionError").Count() == 2);
            Assert.Equal(["network down", ""],
                s.Events("BranchAttributionError").Select(e => (string)e.Parameters.Single(p => p.Name == "Error").Value!));
            Assert.Contains("[AttributionManager] - CallbackWithBranchUniversalObject : network down", s.Host.LogTexts);
        }
    }

    [Fact]
    public void Link_data_is_reported_to_the_backend_once_and_raises_the_update_without_a_restart()
    {
        using var s = new AttributionScenario(Immediate);
        AttributionService.ScriptSessions(AttributionSessionResult.FromJson(LinkData));
        s.Host.RunSeconds(6.5);
        s.Host.WaitFor(() => s.Updates == 1);
        // Three restart intervals pass, so a restart wrongly scheduled after a success would show
        // up in the count.
        s.Host.RunSeconds(30);
        s.Host.Settle();

        // Single also fails on a second post. The attribution travels as a string that itself
        // holds JSON, so it is compared as text and not as an object.
        var posted = s.Backend.To("/Branch/Attribution").Single();
        Assert.Equal(@"{""~channel"":""ads"",""+clicked_link"":true}", (string?)WireJson.ParseObject(posted.PlainText!)["Attribution"]);
        Assert.Equal(1, s.Updates);
        Assert.Equal(0, AttributionService.SessionRestarts);
        Assert.Equal([@"{""~channel"":""ads"",""+clicked_link"":true}"],
            s.Events("BranchAttribution").Select(e => (string)e.Parameters.Single().Value!));
    }

    [Fact]
    public void A_report_fetches_the_configuration_again_on_the_main_thread()
    {
        using var s = new AttributionScenario(Immediate);
        static int Fetched(HeadlessHost host) =>
            host.LogTexts.Count(t => t.StartsWith("[ConfigManager] - Config fetched ", StringComparison.Ordinal));
        // The fetch that belongs to start-up has to finish first, or it could be mistaken for the
        // one the report causes.
        s.Host.WaitFor(() => Fetched(s.Host) == 1);
        var replays = new List<bool>();
        s.Host.OnMain(() => ConfigManager.Instance.ConfigUpdatedReplay += () => replays.Add(MainThread.IsCurrent));
        // Subscribing calls the handler at once with the configuration already present, so one
        // entry exists before the report. The second entry must come from the new fetch, also on
        // the main thread.
        Assert.Equal([true], replays);

        AttributionService.ScriptSessions(AttributionSessionResult.FromJson(LinkData));
        s.Host.RunSeconds(6.5);
        s.Host.WaitFor(() => s.Updates == 1 && Fetched(s.Host) == 2);
        s.Host.Settle();

        Assert.Equal(2, s.Backend.To("/App/Config").Count);
        Assert.Equal([true, true], replays);
    }

    [Fact]
    public void Each_call_with_link_data_starts_its_own_report_retried_every_5_seconds_until_accepted()
    {
        var first = Backend.Start();
        // Port and folder are read before the stop because the second server is started with them:
        // the client keeps posting to the address it was given at start-up.
        var port = first.Port;
        var folder = first.Folder;
        using var s = new AttributionScenario(Immediate, backend: first);
        // Stopped from a worker thread while frames go on, because open requests may need the main
        // thread to finish; stopping it on that thread could block both.
        s.OffMain(first.Stop);

        AttributionService.ScriptSessions(AttributionSessionResult.FromJson(@"{""n"":1}"));
        s.Host.RunSeconds(6.5);
        s.Host.WaitFor(() => ReportFailures(s.Host) == 1);
        var firstFailedAt = s.Host.Clock.GetUtcNow();

        // Data that arrives while the first report waits to try again is posted at once by a report of its own.
        Assert.True(AttributionService.OpenLink(@"{""n"":2}"));
        s.Host.WaitFor(() => ReportFailures(s.Host) == 2);
        // The simulated clock has not moved since the first failure, so the second post did not
        // wait for the first report's retry.
        Assert.Equal(firstFailedAt, s.Host.Clock.GetUtcNow());

        // Both try again 5 seconds on.
        s.Host.RunUntilDone(() => ReportFailures(s.Host) >= 4, busy: () => false);
        Assert.True((s.Host.Clock.GetUtcNow() - firstFailedAt).TotalSeconds >= 5);

        var second = s.OffMain(() => Backend.Start(folder, port));
        // The scenario knows only the first server, so the second is tied to its disposal here.
        s.Disposing += () => s.OffMain(second.Dispose);
        s.Host.RunUntilDone(() => s.Updates == 2, busy: () => false);
        // Two more retry intervals, in which a report that went on after being accepted would post
        // again.
        s.Host.RunSeconds(10);
        s.Host.Settle();

        var posted = second.To("/Branch/Attribution").Select(r => (string?)WireJson.ParseObject(r.PlainText!)["Attribution"]);
        // The two reports run independently and may arrive in either order, so the texts are
        // sorted before the comparison.
        Assert.Equal([@"{""n"":1}", @"{""n"":2}"], posted.Order());
        Assert.Equal(2, s.Updates);
    }

    // Each failed post logs its exception under the tag; the stack-trace line is not counted.
    private static int ReportFailures(HeadlessHost host) =>
        host.Logs.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("[AttributionManager] - HttpRequestException", StringComparison.Ordinal));
}
