/*
 * Checks when play-time pings are sent and which counters they carry, using the host's game clock.
 * A loop pings at once after the first login and then every 30 seconds; pausing and quitting send
 * pings of their own. Tests compare the loop's log line with the number of requests, because pings
 * outside the loop do not write that line. Session time starts at 1 on the first ping, and the
 * total adds the time saved in Prefs.
 */
using Kalmoro.Tests.Startup;
using Kalmoro.Tests.Support;
using Newtonsoft.Json.Linq;
using Quenzel.Engine;

namespace Kalmoro.Tests.Heartbeat;

public class HeartbeatTests
{
    private const string Ping = "/Heartbeat/Ping";
    private const string LoopLine = "[HeartbeatManager] - Heartbeat Ping";

    /// <summary>
    /// Sorted by total play time, which grows with each ping, so the result does not depend on the
    /// order in which requests land.
    /// </summary>
    private static List<(int Session, int Total)> Pings(Backend backend) => backend.To(Ping)
        .Select(r => JObject.Parse(r.PlainText!))
        .Select(o => ((int)o["SessionPlayTime"]!, (int)o["TotalPlayTime"]!))
        .OrderBy(p => p.Item2)
        .ToList();

    private static void WaitForPings(HeadlessHost host, Backend backend, int count) =>
        host.RunUntilDone(() => backend.To(Ping).Count >= count, busy: () => true);

    [Fact]
    public void After_the_first_login_a_ping_goes_out_at_once_and_then_every_30_seconds()
    {
        using var backend = Backend.Start();
        // Frames of a tenth of a second end exactly on every whole second, so the count loop does not drift.
        using var host = new HeadlessHost { FrameSeconds = 0.1 };
        Sdk.Start(host, backend.BaseUrl);
        host.RunSeconds(0.5);
        Assert.Equal(0, host.CountRequestsSent(Ping));

        host.SignIn();
        // Four loop pings span three intervals, or 90 game seconds, so the limit of 100 leaves a
        // small margin.
        host.RunUntil(() => host.CountLogs(LoopLine) == 4, maxGameSeconds: 100);
        WaitForPings(host, backend, 4);

        Assert.Equal([(1, 1), (31, 31), (61, 61), (91, 91)], Pings(backend));
        Assert.Equal(4, host.CountRequestsSent(Ping));
        Assert.Equal(4, backend.Server.CountReports("heartbeats"));
    }

    [Fact]
    public void A_pause_sends_one_ping_with_the_saved_total_and_the_return_pings_at_once()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        // Saved before the start, so each total runs 100 ahead of its session time.
        Prefs.SetInt("TotalUseTimeSec", 100);
        Sdk.Start(host, backend.BaseUrl);
        host.RunSeconds(0.5);
        host.SignIn();
        host.RunSeconds(10.2);

        // Losing focus along with the pause must not add a second ping. The count is 11 because it
        // began at 1 and ten whole seconds passed.
        host.Runtime.SetPaused(true);
        host.Runtime.SetFocus(false);
        WaitForPings(host, backend, 2);
        Assert.Equal([(1, 101), (11, 111)], Pings(backend));
        Assert.Equal(111, Prefs.GetInt("TotalUseTimeSec"));

        // Long enough for two 30-second intervals, so a loop still running would show up in both
        // counts.
        host.RunSeconds(61);
        Assert.Equal(1, host.CountLogs(LoopLine));
        Assert.Equal(2, host.CountRequestsSent(Ping));

        host.Runtime.SetFocus(true);
        host.Runtime.SetPaused(false);
        host.Step();
        Assert.Equal(2, host.CountLogs(LoopLine));
        WaitForPings(host, backend, 3);
        // The session moves from 11 to 12: the 61 paused seconds are not counted.
        Assert.Equal((12, 112), Pings(backend)[2]);

        host.Runtime.Quit();
        Assert.Equal(4, host.CountRequestsSent(Ping));
    }

    [Fact]
    public void Nothing_is_sent_before_the_first_login_and_one_loop_runs_after_it()
    {
        using var backend = Backend.Start();
        using var host = new HeadlessHost();
        Sdk.Start(host, backend.BaseUrl);
        host.RunSeconds(61);
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        host.RunSeconds(1.1);
        Assert.Equal(0, host.CountRequestsSent(Ping));
        Assert.Equal(0, host.CountLogs(LoopLine));

        host.SignIn();
        host.Step();

        // The ping of the pause waited for the login; the loop of the start ended on its own cancelled source.
        Assert.Equal(1, host.CountLogs(LoopLine));
        Assert.Equal(2, host.CountRequestsSent(Ping));
        host.RunUntil(() => host.CountLogs(LoopLine) == 2, maxGameSeconds: 31);
        // Extra frames give a second loop, if one were running, the chance to write its own line.
        host.Step(3);
        Assert.Equal(2, host.CountLogs(LoopLine));
        Assert.Equal(3, host.CountRequestsSent(Ping));
        WaitForPings(host, backend, 3);
    }
}
