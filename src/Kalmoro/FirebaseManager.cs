using Quenzel.Engine;
using Quenzel.Platform;

namespace Kalmoro;

/// <summary>One parameter of an analytics event: a key and a string, int, long or double value.</summary>
public class EventParameter
{
    public EventParameter(string key, string value) : this(key, value, new AnalyticsParameter(key, value))
    {
    }

    public EventParameter(string key, int value) : this(key, value, new AnalyticsParameter(key, (long)value))
    {
    }

    public EventParameter(string key, long value) : this(key, value, new AnalyticsParameter(key, value))
    {
    }

    public EventParameter(string key, double value) : this(key, value, new AnalyticsParameter(key, value))
    {
    }

    private EventParameter(string key, object value, AnalyticsParameter parameter) =>
        (Parameter, Key, Value) = (parameter, key, value);

    /// <summary>The analytics service's parameter, made once at creation; later changes of the key or value leave it.</summary>
    public AnalyticsParameter Parameter { get; }

    public string Key { get; set; }

    public object? Value { get; set; }

    public AnalyticsParameter ToFirebaseParameter() => Parameter;
}

/// <summary>
/// The analytics service: one dependency check per process; once it passes, every call is posted to the
/// main thread. After a failed check, and inside the editor, calls complete at once without delivery.
/// </summary>
internal class FirebaseManager
{
    public const string LogTag = "FirebaseManager";

    private static FirebaseManager? _instance;

    private readonly TaskCompletionSource<object?> firebaseReadyTaskSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    // True once the service is ready, false when it never will be in this process.
    private readonly TaskCompletionSource<bool> checkEndedSource = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private AnalyticsApp? app;

    static FirebaseManager() => StaticReset.Register(() => _instance = null);

    private FirebaseManager()
    {
        if (AppInfo.IsEditor)
        {
            checkEndedSource.SetResult(false);
            return;
        }
        AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWith(
            OnDependencyChecked, CancellationToken.None, TaskContinuationOptions.None, MainThread.Scheduler);
    }

    public static FirebaseManager Instance => _instance ??= new FirebaseManager();

    public Task FirebaseReadyTask => firebaseReadyTaskSource.Task;

    internal Task Init() => Task.CompletedTask;

    internal Task LogEvent(string eventName, string key, string value) => Post(() => Analytics.LogEvent(eventName, key, value));

    internal Task LogEvent(string eventName, string key, long value) => Post(() => Analytics.LogEvent(eventName, key, value));

    internal Task LogEvent(string eventName, string key, int value) => Post(() => Analytics.LogEvent(eventName, key, (long)value));

    internal Task LogEvent(string eventName, string key, double value) => Post(() => Analytics.LogEvent(eventName, key, value));

    internal Task LogEvent(string eventName) => Post(() => Analytics.LogEvent(eventName));

    internal Task LogEvent(string eventName, EventParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var prepared = parameters.Select(p => p.Parameter).ToArray();
        return Post(() => Analytics.LogEvent(eventName, prepared));
    }

    internal Task SetUserId(string userId) => Post(() => Analytics.SetUserId(userId));

    internal Task SetUserProperty(string name, string value) => Post(() => Analytics.SetUserProperty(name, value));

    private void OnDependencyChecked(Task<DependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            if (check.Exception != null)
                LogManager.Instance.LogError(LogTag, check.Exception);
            LogManager.Instance.LogError(LogTag, $"Could not resolve all Firebase dependencies: {status}");
            checkEndedSource.TrySetResult(false);
            return;
        }
        app = AnalyticsApp.DefaultInstance;
        Messaging.TokenReceived += OnTokenReceived;
        Messaging.MessageReceived += OnMessageReceived;
        DynamicLinks.LinkReceived += OnDynamicLink;
        firebaseReadyTaskSource.TrySetResult(app);
        checkEndedSource.TrySetResult(true);
    }

    // The arguments are captured by the caller; the call itself runs later, on the main thread.
    private async Task Post(Action call)
    {
        if (!await checkEndedSource.Task)
            return;
        try
        {
            MainThreadDispatcher.Instance.Enqueue(call);
        }
        catch (Exception e)
        {
            LogManager.Instance.LogError(LogTag, e);
        }
    }

    private void OnTokenReceived(object? sender, TokenReceivedEventArgs token) =>
        LogManager.Instance.Log(LogTag, "Received Registration Token");

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        LogManager.Instance.Log(LogTag, "From: " + e.Message.From);
        LogManager.Instance.Log(LogTag, "Message ID: " + e.Message.MessageId);
    }

    private void OnDynamicLink(object? sender, EventArgs args) =>
        LogManager.Instance.Log(LogTag, "Received dynamic link " + (args as ReceivedLinkEventArgs)?.ReceivedLink.Url.OriginalString);
}
