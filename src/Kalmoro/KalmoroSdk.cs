using Quenzel.Engine;

namespace Kalmoro;

/// <summary>The client library's entry point: configuration, storage, device id and start-up.</summary>
public class KalmoroSdk
{
    public const string LogTag = "KalmoroSdk";
    public const string DeviceIdKey = "deviceId";
    public const string DispatcherNodeName = "MainThreadDispatcher";

    private static KalmoroSdk? instance;

    private readonly TaskCompletionSource initTaskSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    static KalmoroSdk() => StaticReset.Register(() => instance = null);

    public KalmoroSdk() => LocalStorage = new PreferencesLocalStorage();

    public static KalmoroSdk Instance => instance ??= new KalmoroSdk();

    public ILocalStorage LocalStorage { get; }

    public KalmoroConfig? KalmoroConfig { get; private set; }

    public bool IsInit { get; private set; }

    public string? DeviceId { get; private set; }

    /// <summary>Completes at the end of a successful <see cref="Init"/>; every backend call waits for it.</summary>
    public Task InitTask => initTaskSource.Task;

    public Task FirstLoginTask => UserManager.Instance.FirstLoginTask;

    public KalmoroUser? User => UserManager.Instance.User;

    /// <summary>Starts the library once per process; later calls change nothing. Call it on the main thread.</summary>
    public Task Init(KalmoroConfig cfg)
    {
        if (IsInit)
            return Task.CompletedTask;
        IsInit = true;
        return Start(cfg);
    }

    private async Task Start(KalmoroConfig cfg)
    {
        KalmoroConfig = cfg;
        Util.SetUp();

        var dispatcher = new Node(DispatcherNodeName);
        dispatcher.AddComponent<MainThreadDispatcher>();
        dispatcher.KeepAcrossScenes();

        LogManager.Instance.Log(LogTag, "Kalmoro SDK initializing " + WireJson.Serialize(cfg));

        DeviceId = LocalStorage.GetString(DeviceIdKey);
        if (string.IsNullOrEmpty(DeviceId))
        {
            DeviceId = Guid.NewGuid().ToString("D");
            LocalStorage.SetString(DeviceIdKey, DeviceId);
        }

        await ApiManager.Instance.Init();
        await UserManager.Instance.Init();

        initTaskSource.TrySetResult();
        LogManager.Instance.Log(LogTag, "Kalmoro SDK initialized");
    }

    public Task LogEvent(string eventName, string key, string value) => EventManager.Instance.LogEvent(eventName, key, value);

    public Task LogEvent(string eventName, string key, long value) => EventManager.Instance.LogEvent(eventName, key, value);

    public Task LogEvent(string eventName, string key, int value) => EventManager.Instance.LogEvent(eventName, key, value);

    public Task LogEvent(string eventName, string key, double value) => EventManager.Instance.LogEvent(eventName, key, value);

    public Task LogEvent(string eventName) => EventManager.Instance.LogEvent(eventName);

    public Task LogEvent(string eventName, EventParameter[] parameters) => EventManager.Instance.LogEvent(eventName, parameters);

    public Task LeaderboardSubmitScore(int leaderboardId, double value) =>
        LeaderboardManager.Instance.SubmitScore(leaderboardId, value);

    public Task<LeaderboardGetResponseApiModel?> LeaderboardGet(int leaderboardId, string? country,
        LeaderboardTimeType timeType, LeaderboardRankType rankType) =>
        LeaderboardManager.Instance.Get(leaderboardId, country, timeType, rankType);
}
