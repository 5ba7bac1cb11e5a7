/*
 * Keeps analytics calls in memory for inspection and appends a line for each to a log file. The
 * LogEvent overloads all end in Record, which checks the thread, adds the event to the bounded
 * history, then logs its parameters as JSON. User id and properties follow the same order: check,
 * store under Gate, write to the log after the lock is released. A reset registered by the static
 * constructor clears the stored state.
 */
using Newtonsoft.Json;
using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The analytics service: events, the user id and user properties. It must be called on the main thread;
/// what it receives is kept for inspection and written to "analytics-events.log" in the data folder.
/// </summary>
public static class Analytics
{
    public const string LogFileName = "analytics-events.log";

    /// <summary>How many of the latest events <see cref="Events"/> keeps.</summary>
    public const int EventHistoryLimit = 1000;

    /// <summary>
    /// Held for every read and write of events and userProperties.
    /// </summary>
    private static readonly Lock Gate = new();
    private static readonly RecentHistory<AnalyticsEvent> events = new(EventHistoryLimit);
    private static readonly Dictionary<string, string?> userProperties = [];
    private static readonly ServiceLogFile File = new(LogFileName);

    static Analytics() => StaticReset.Register(() =>
    {
        lock (Gate)
        {
            events.Clear();
            userProperties.Clear();
            UserId = null;
        }
        MainThreadRule.Reset();
    });

    public static ThreadCheck MainThreadRule { get; } = new("Analytics");

    public static string? UserId { get; private set; }

    /// <summary>The latest events received, oldest first, at most <see cref="EventHistoryLimit"/>.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            // Copies under the lock, so a caller can enumerate the result while later events are
            // added.
            lock (Gate) return events.ToArray();
        }
    }

    public static IReadOnlyDictionary<string, string?> UserProperties
    {
        get
        {
            lock (Gate) return new Dictionary<string, string?>(userProperties);
        }
    }

    public static void LogEvent(string name) => Record(name, []);

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        Record(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    /// <summary>
    /// An int argument binds here rather than to the double overload, so 3 is kept and logged as an
    /// integer.
    /// </summary>
    public static void LogEvent(string name, string parameterName, long parameterValue) =>
        Record(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    public static void LogEvent(string name, string parameterName, double parameterValue) =>
        Record(name, [new AnalyticsParameter(parameterName, parameterValue)]);

    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        // The spread copies the caller's array, so changing it afterwards doesn't alter the stored
        // event.
        Record(name, [.. parameters]);
    }

    public static void SetUserId(string? userId)
    {
        MainThreadRule.Require(nameof(SetUserId));
        lock (Gate) UserId = userId;
        File.Append("user-id", userId ?? "(none)");
    }

    public static void SetUserProperty(string name, string? value)
    {
        MainThreadRule.Require(nameof(SetUserProperty));
        ArgumentNullException.ThrowIfNull(name);
        // A null value stays in the dictionary under its name; it doesn't remove the entry.
        lock (Gate) userProperties[name] = value;
        // Quoting keeps the two cases apart in the log: a null value is written as null, the text
        // null as "null".
        File.Append("user-property", name + " " + (value is null ? "null" : JsonConvert.ToString(value)));
    }

    private static void Record(string name, AnalyticsParameter[] parameters)
    {
        MainThreadRule.Require(nameof(LogEvent));
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate) events.Add(new AnalyticsEvent(name, parameters));
        File.Append("event", name + " " + ParametersText(parameters));
    }

    /// <summary>
    /// Writes the parameters as one JSON object in the given order: level 3 and mode hard become
    /// {"level":3,"mode":"hard"}, and no parameters become {}.
    /// </summary>
    private static string ParametersText(AnalyticsParameter[] parameters)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartObject();
            foreach (var p in parameters)
            {
                writer.WritePropertyName(p.Name ?? "");
                writer.WriteValue(p.Value);
            }
            writer.WriteEndObject();
        }
        return text.ToString();
    }
}
