using BenchmarkDotNet.Attributes;
using Kalmoro;
using Quenzel.Engine;
using Quenzel.TestSupport;

namespace Quenzel.Bench;

/// <summary>
/// A ranking read of 50 records from a loopback server whose answer holds 50 or 100,000 records (about 11 MB
/// of JSON). Target: the large answer allocates at most 3 times its own size, and keeps 50 records.
/// Measured by hand on the process's peak working set before the streaming read: 515 MiB for the large
/// answer (472 MiB allocated, 100,000 records kept); after it: 289 MiB (246 MiB allocated, 50 kept).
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
