using Quenzel.Engine;

namespace Kalmoro;

/// <summary>
/// Pings the backend with the app-time counts every 30 seconds in the foreground from the first sign-in on,
/// and once more at every pause and at quit.
/// </summary>
public class HeartbeatManager
{
    public const string LogTag = "HeartbeatManager";
    public const string PingPath = WireRoutes.HeartbeatPing;
    public static readonly TimeSpan PingInterval = TimeSpan.FromSeconds(30);

    private static HeartbeatManager? instance;

    private CancellationTokenSource? pingCts;

    static HeartbeatManager() => StaticReset.Register(() => instance = null);

    public static HeartbeatManager Instance => instance ??= new HeartbeatManager();

    public Task Init()
    {
        var sdk = KalmoroSdk.Instance;
        sdk.OnApplicationPause += StopAndPing;
        sdk.OnApplicationQuit += StopAndPing;
        sdk.OnApplicationFocus += OnFocus;
        if (!sdk.IsApplicationPaused)
            TaskExtensions.Begin(StartPing());
        return Task.CompletedTask;
    }

    /// <summary>The ping loop; it watches its own cancellation source, so a loop stopped before the sign-in ends there.</summary>
    public async Task StartPing()
    {
        if (pingCts is { IsCancellationRequested: false })
            return;
        var cts = new CancellationTokenSource();
        pingCts = cts;
        await UserManager.Instance.FirstLoginTask;
        while (!cts.IsCancellationRequested)
        {
            TaskExtensions.Begin(SendPing());
            LogManager.Instance.Log(LogTag, "Heartbeat Ping");
            await Task.Delay(PingInterval, Time.Provider, cts.Token);
        }
    }

    /// <summary>One ping with the counts at the moment it is built.</summary>
    public async Task SendPing()
    {
        await UserManager.Instance.FirstLoginTask;
        var request = new HeartbeatPingRequestApiModel
        {
            SessionPlayTime = AppTimeManager.Instance.SessionUseTimeSec,
            TotalPlayTime = AppTimeManager.Instance.TotalUseTimeSec,
        };
        await ApiManager.Instance.Execute<HeartbeatPingRequestApiModel, HeartbeatPingResponseApiModel>(PingPath, request);
    }

    private void StopAndPing()
    {
        pingCts?.Cancel();
        TaskExtensions.Begin(SendPing());
    }

    private void OnFocus() => TaskExtensions.Begin(StartPing());
}
