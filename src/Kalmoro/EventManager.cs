using Quenzel.Engine;

namespace Kalmoro;

/// <summary>
/// The entry for analytics events. Each event goes to the backend's event log once the first sign-in of the
/// process has succeeded (its text fixed when it is logged), by name to the attribution service, and with its
/// parameters to the analytics service once that is ready.
/// </summary>
public class EventManager
{
    public const string LogTag = "EventManager";

    private static EventManager? instance;

    static EventManager() => StaticReset.Register(() => instance = null);

    public static EventManager Instance => instance ??= new EventManager();

    internal Task Init() => Task.CompletedTask;

    internal Task LogEvent(string eventName, string key, string value) =>
        Log(eventName, () => Single(key, value), () => FirebaseManager.Instance.LogEvent(eventName, key, value));

    internal Task LogEvent(string eventName, string key, long value) =>
        Log(eventName, () => Single(key, value), () => FirebaseManager.Instance.LogEvent(eventName, key, value));

    internal Task LogEvent(string eventName, string key, int value) =>
        Log(eventName, () => Single(key, value), () => FirebaseManager.Instance.LogEvent(eventName, key, value));

    internal Task LogEvent(string eventName, string key, double value) =>
        Log(eventName, () => Single(key, value), () => FirebaseManager.Instance.LogEvent(eventName, key, value));

    internal async Task LogEvent(string eventName)
    {
        TaskExtensions.Begin(SendEvent(eventName, ""), ReportFor(eventName));
        await FirebaseManager.Instance.LogEvent(eventName);
    }

    internal Task LogEvent(string eventName, EventParameter[] parameters) => Log(eventName, () =>
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var map = new Dictionary<string, object?>();
        foreach (var parameter in parameters)
            map.Add(parameter.Key, parameter.Value);
        return map;
    }, () => FirebaseManager.Instance.LogEvent(eventName, parameters));

    private static async Task Log(string eventName, Func<Dictionary<string, object?>> buildMap, Func<Task> analytics)
    {
        SendEvent(eventName, buildMap());
        await analytics();
    }

    private static Dictionary<string, object?> Single(string key, object? value) => new() { { key, value } };

    private static void SendEvent(string eventName, Dictionary<string, object?> map) =>
        TaskExtensions.Begin(SendEvent(eventName, EventMessage.Write(map)), ReportFor(eventName));

    private static async Task SendEvent(string eventName, string message)
    {
        await UserManager.Instance.FirstLoginTask;
        await AttributionManager.Instance.SendEvent(eventName);
        await ApiManager.Instance.Execute<EventLogRequestApiModel, EventLogResponseApiModel>(
            WireRoutes.EventLog, new EventLogRequestApiModel { Name = eventName, Message = message });
    }

    // A failed send of a fault report is only logged, so an unreachable backend cannot start a chain of reports.
    private static bool ReportFor(string eventName) => eventName != TaskExtensions.BeginExceptionEvent;
}
