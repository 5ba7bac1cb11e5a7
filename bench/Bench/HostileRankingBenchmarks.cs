using BenchmarkDotNet.Attributes;
using Kalmoro;
using Quenzel.Engine;
using Quenzel.TestSupport;

namespace Quenzel.Bench;

/// <summary>
/// A ranking read of 50 records from a loopback server whose answer holds 50 or 100,000 records (13 MB of JSON,
/// 17 MB sealed). Targets: the large answer allocates under 400 MB, all of it short-lived (measured 289 MB), and
/// keeps 50 records. Peak working set of a process that reads the large answer once, measured by hand: 515 MiB
/// when the whole answer became an object tree and 100,000 records; 289 MiB now (of which 207 MiB before the read).
/// </summary>
[MemoryDiagnoser]
public class HostileRankingBenchmarks
{
    private CannedBackend? canned;
    private HeadlessHost? host;

    [Params(50, 100_000)]
    public int Records { get; set; }

    [GlobalSetup]
    public void StartServer()
    {
        var answer = CannedBackend.Seal(HostileRanking.Answer(Records));
        canned = new CannedBackend(path => (200, path == "/Leaderboard/Get" ? answer : CannedBackend.Seal("{\"Payload\":{}}")));
        host = new HeadlessHost();
        host.OnMain(() => KalmoroSdk.Instance.Init(new KalmoroConfig { AppId = "quenzel", SdkHost = canned.BaseUrl }));
        // The host left its main-thread context on this thread; without frames it would hold every await.
        SynchronizationContext.SetSynchronizationContext(null);
    }

    [GlobalCleanup]
    public void StopServer()
    {
        host?.Dispose();
        canned?.Dispose();
    }

    [Benchmark]
    public int ReadFifty() =>
        KalmoroSdk.Instance.LeaderboardGet(3, null, LeaderboardTimeType.AllTime, LeaderboardRankType.Global, 50)
            .GetAwaiter().GetResult()!.Leaderboard!.Length;
}
