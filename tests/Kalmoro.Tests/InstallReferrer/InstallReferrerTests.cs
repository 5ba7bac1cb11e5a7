/*
 * Follows an install referrer from its delivery to the report, the logged event and the
 * subscribers. A delivery made before the sign-in is held until after it, then reported, after
 * which the configuration is fetched again. A refused report is retried each second.
 * InstallReferrerUpdatedReplay calls its current handlers and also hands a remembered non-empty
 * referrer to handlers added later. Some tests use the full backend, others a canned one whose
 * answers they choose.
 */
using Kalmoro.Tests.Startup;
using Kalmoro.Tests.Support;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;
using Quenzel.LocalBackend;
using Quenzel.Platform.AndroidHost;

namespace Kalmoro.Tests.InstallReferrer;

public class InstallReferrerTests
{
    private const string Report = "/Event/InstallReferrer";
    private const string Refused = "[InstallReferrerManager] - KalmoroException SERVER_DOWN";

    private static void Deliver(HeadlessHost host, string url) =>
        host.OnMain(() => NativeMessages.Send("NativeMessageReceiver", "OnInstallReferrer", url));

    [Fact]
    public void A_referrer_before_the_sign_in_is_reported_after_it_and_the_configuration_is_fetched_again()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);

        Deliver(host, "utm_source=shop&utm_medium=banner");
        host.RunSeconds(2);
        Assert.Contains("[InstallReferrerManager] - onInstallReferrer : utm_source=shop&utm_medium=banner", host.LogTexts);
        Assert.Equal(0, host.CountRequestsSent(Report));

        string? replayed = null;
        InstallReferrerManager.Instance.InstallReferrerUpdatedReplay += r => replayed = r;
        host.SignIn();
        // Attribution may log an event of its own first: wait for this one.
        bool IsReferrerEvent(ObservedRequest r) => r.PlainText?.Contains("\"Name\":\"InstallReferrer\"", StringComparison.Ordinal) == true;
        // The configuration count reaches 2 because the start fetches it once and the accepted
        // referrer causes another fetch.
        host.RunUntilDone(() => backend.To("/App/Config").Count == 2 && backend.To("/Event/Log").Any(IsReferrerEvent), busy: () => true);

        var report = Assert.Single(backend.To(Report));
        Assert.Equal("utm_source=shop&utm_medium=banner", (string?)JObject.Parse(report.PlainText!)["Referrer"]);
        Assert.Equal(1, backend.Server.CountReports("install_referrers"));
        var logged = Assert.Single(backend.To("/Event/Log"), IsReferrerEvent);
        // Message is itself JSON text inside the outer JSON, so it is compared as a string.
        Assert.Equal("{\"Url\":\"utm_source=shop&utm_medium=banner\"}", (string?)JObject.Parse(logged.PlainText!)["Message"]);
        Assert.Equal("utm_source=shop&utm_medium=banner", replayed);

        string? late = null;
        InstallReferrerManager.Instance.InstallReferrerUpdatedReplay += r => late = r;
        // No frame runs between subscribing and this check, so the remembered value must be
        // delivered while the handler is being added.
        Assert.Equal("utm_source=shop&utm_medium=banner", late);
    }

    [Fact]
    public void The_report_is_repeated_every_second_until_accepted_with_one_event()
    {
        var refusals = 3;
        // The counter goes from 3 to 2, 1 and 0 for three refusals, then to -1, which lets the
        // fourth report through. The path is tested first, so other requests do not use up
        // refusals. A refusal is an HTTP 200 with a sealed error, so the client must find the
        // failure in the body.
        using var canned = new CannedBackend(path => path == Report && Interlocked.Decrement(ref refusals) >= 0
            ? (200, CannedBackend.Seal(Canned.ErrorAnswer))
            : Canned.Answer(path));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);
        host.SignIn();

        var start = host.Clock.GetUtcNow();
        Task? reported = null;
        host.OnMain(() => reported = InstallReferrerManager.Instance.OnInstallReferrer("ref"));
        // Busy holds while a report has been sent and no refusal has been logged for it yet.
        host.RunUntilDone(() => reported!.IsCompleted, busy: () => host.CountRequestsSent(Report) > host.CountLogs(Refused));

        Assert.True(reported!.IsCompletedSuccessfully);
        Assert.Equal(4, canned.Paths.Count(p => p == Report));
        Assert.Equal(3, host.CountLogs(Refused));
        // Three refusals mean three one-second waits; the extra 0.2 allows for frame steps.
        Assert.InRange((host.Clock.GetUtcNow() - start).TotalSeconds, 3, 3.2);
        host.RunUntilDone(() => canned.Paths.Contains("/Event/Log"), busy: () => true);
        // One event for four attempts: retries must not log it again.
        Assert.Single(canned.Paths, p => p == "/Event/Log");
    }

    /// <summary>
    /// Repeating the same referrer is not filtered out: two deliveries give two reports and two
    /// calls to the handler already subscribed, even for an empty string.
    /// </summary>
    [Theory]
    [InlineData("same", 2)]
    [InlineData("", 2)]
    public void Each_delivery_is_reported_and_only_a_non_empty_referrer_is_replayed(string url, int deliveries)
    {
        using var canned = new CannedBackend(path => Canned.Answer(path));
        using var host = new HeadlessHost();
        Sdk.Start(host, canned.BaseUrl);
        host.SignIn();
        var replays = 0;
        InstallReferrerManager.Instance.InstallReferrerUpdatedReplay += _ => replays++;

        for (var i = 0; i < deliveries; i++)
            host.Await(() => InstallReferrerManager.Instance.OnInstallReferrer(url));

        Assert.Equal(deliveries, replays);
        Assert.Equal(deliveries, canned.Paths.Count(p => p == Report));
        var late = 0;
        InstallReferrerManager.Instance.InstallReferrerUpdatedReplay += _ => late++;
        // A later subscriber gets one call for "same", not one per delivery, and none for the
        // empty string.
        Assert.Equal(url.Length > 0 ? 1 : 0, late);
    }
}
