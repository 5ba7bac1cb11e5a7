using Quenzel.Engine;

namespace Kalmoro;

/// <summary>
/// The entry for analytics events. Each event is posted to the backend's event log once the first
/// sign-in of the process has succeeded; the text of its parameters is fixed when it is logged.
/// </summary>
public class EventManager
{
    public const string LogTag = "EventManager";

    private static EventManager? instance;

    static EventManager() => StaticReset.Register(() => instance = null);

    public static EventManager Instance => instance ??= new EventManager();

    internal Task Init() => Task.CompletedTask;

    internal Task LogEvent(string eventName, string key, string value) => LogWithMap(eventName, () => Single(key, value));

    internal Task LogEvent(string eventName, string key, long value) => LogWithMap(eventName, () => Single(key, value));

    internal Task LogEvent(string eventName, string key, int value) => LogWithMap(eventName, () => Single(key, value));

    internal Task LogEvent(string eventName, string key, double value) => LogWithMap(eventName, () => Single(key, value));

    internal Task LogEvent(string eventName)
    {
        TaskExtensions.Begin(SendEvent(eventName, ""), ReportFor(eventName));
        return Task.CompletedTask;
    }

    internal Task LogEvent(string eventName, EventParameter[] parameters) => LogWithMap(eventName, () =>
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var map = new Dictionary<string, object?>();
        foreach (var parameter in parameters)
            map.Add(parameter.Key, parameter.Value);
        return map;
    });

    private Task LogWithMap(string eventName, Func<Dictionary<string, object?>> buildMap)
    {
        Dictionary<string, object?> map;
        try
        {
            map = buildMap();
        }
        catch (ArgumentException e)
        {
            return Task.FromException(e);
        }
        SendEvent(eventName, map);
        return Task.CompletedTask;
    }

    private static Dictionary<string, object?> Single(string key, object? value) => new() { { key, value } };

    private void SendEvent(string eventName, Dictionary<string, object?> map) =>
        TaskExtensions.Begin(SendEvent(eventName, WireJson.Serialize(map)), ReportFor(eventName));

    private static async Task SendEvent(string eventName, string message)
    {
        await UserManager.Instance.FirstLoginTask;
        await ApiManager.Instance.Execute<EventLogRequestApiModel, EventLogResponseApiModel>(
            "/Event/Log", new EventLogRequestApiModel { Name = eventName, Message = message });
    }

    // A failed send of a fault report is only logged, so an unreachable backend cannot start a chain of reports.
    private static bool ReportFor(string eventName) => eventName != TaskExtensions.BeginExceptionEvent;
}
