using BenchmarkDotNet.Attributes;
using Kalmoro;
using Quenzel.Engine;
using Quenzel.LocalBackend;

namespace Quenzel.Bench;

/// <summary>The encrypted backend wire: the cipher alone, and one request and answer over loopback.</summary>
[MemoryDiagnoser]
public class WireBenchmarks
{
    private const string Host = "127.0.0.1";
    private static readonly string Plaintext = WireJson.Serialize(new LeaderboardGetRequestApiModel { LeaderboardId = 3 });

    private readonly string sealedText = AesManager.EncryptToBase64(Plaintext, Host);
    private TempFolder? folder;
    private LocalBackendServer? server;
    private HeadlessHost? host;

    [GlobalSetup(Targets = [nameof(LeaderboardGetOverLoopback)])]
    public void StartBackend()
    {
        folder = new TempFolder("quenzel-bench-");
        server = LocalBackendServer.StartAsync(new LocalBackendOptions { DatabasePath = Path.Combine(folder.Path, "backend.db") })
            .GetAwaiter().GetResult();
        host = new HeadlessHost();
        host.OnMain(() => KalmoroSdk.Instance.Init(new KalmoroConfig { AppId = "quenzel", SdkHost = server.BaseUrl }));
        host.Run(() => UserManager.Instance.LoginUntilSuccess(), TimeSpan.FromSeconds(20), advanceTime: false);
        // The host left its main-thread context on this thread; without frames it would hold every await.
        SynchronizationContext.SetSynchronizationContext(null);
    }

    [GlobalCleanup(Targets = [nameof(LeaderboardGetOverLoopback)])]
    public void StopBackend()
    {
        host?.Dispose();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        folder?.Dispose();
    }

    [Benchmark]
    public string Encrypt() => AesManager.EncryptToBase64(Plaintext, Host);

    [Benchmark]
    public string Decrypt() => AesManager.DecryptFromBase64(sealedText, Host);

    /// <summary>
    /// One signed-in request and its answer (target: at most 2 ms). Called off the main thread with no frames
    /// pumped, so the figure is the wire's alone: seal, HTTP over loopback, the backend's work, open.
    /// </summary>
    [Benchmark]
    public LeaderboardGetResponseApiModel? LeaderboardGetOverLoopback() =>
        LeaderboardManager.Instance.Get(3, null, LeaderboardTimeType.AllTime, LeaderboardRankType.Global).GetAwaiter().GetResult();
}
