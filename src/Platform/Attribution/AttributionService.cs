using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>The session callback: the attribution found, the link's properties and an error text (null when none).</summary>
public delegate void AttributionCallback(AttributionObject? attribution, LinkProperties? linkProperties, string? error);

/// <summary>
/// The install-attribution service. It must be called on the main thread and answers each session start or
/// restart in a later frame, on the main thread. A desktop install comes from no link, so a session finds
/// nothing unless launch data was given or a test scripts the answers.
/// </summary>
public static class AttributionService
{
    public const string LogFileName = "attribution-events.log";

    /// <summary>How many of the latest custom events <see cref="CustomEvents"/> keeps.</summary>
    public const int CustomEventHistoryLimit = 1000;

    private static readonly Lock Gate = new();
    private static readonly RecentHistory<string> customEvents = new(CustomEventHistoryLimit);
    private static readonly Queue<AttributionSessionResult> scripted = [];
    private static readonly ServiceLogFile File = new(LogFileName);
    private static AttributionSessionResult launchResult = AttributionSessionResult.None;
    private static AttributionCallback? sessionCallback;

    static AttributionService() => StaticReset.Register(() =>
    {
        lock (Gate)
        {
            customEvents.Clear();
            scripted.Clear();
            launchResult = AttributionSessionResult.None;
            LoggingEnabled = false;
            SessionStarts = 0;
            SessionRestarts = 0;
            sessionCallback = null;
        }
        MainThreadRule.Reset();
    });

    public static ThreadCheck MainThreadRule { get; } = new("AttributionService");

    /// <summary>Whether the service writes its own lines to the engine console.</summary>
    public static bool LoggingEnabled { get; private set; }

    public static int SessionStarts { get; private set; }

    public static int SessionRestarts { get; private set; }

    /// <summary>The latest custom events received, oldest first, at most <see cref="CustomEventHistoryLimit"/>.</summary>
    public static IReadOnlyList<string> CustomEvents
    {
        get
        {
            lock (Gate) return customEvents.ToArray();
        }
    }

    /// <summary>Link data the program was started with (a JSON object); every later session reports it.</summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static void UseLaunchData(string json)
    {
        var result = AttributionSessionResult.FromJson(json);
        lock (Gate) launchResult = result;
    }

    /// <summary>Answers for the next sessions, in order; once they are used up, sessions report the launch data or nothing.</summary>
    public static void ScriptSessions(params AttributionSessionResult[] results)
    {
        lock (Gate)
        {
            foreach (var r in results)
                scripted.Enqueue(r);
        }
    }

    public static void EnableLogging()
    {
        MainThreadRule.Require(nameof(EnableLogging));
        LoggingEnabled = true;
    }

    public static void InitSession(AttributionCallback callback)
    {
        MainThreadRule.Require(nameof(InitSession));
        ArgumentNullException.ThrowIfNull(callback);
        SessionStarts++;
        Answer("session start", callback);
    }

    public static void ReInitSession(AttributionCallback callback)
    {
        MainThreadRule.Require(nameof(ReInitSession));
        ArgumentNullException.ThrowIfNull(callback);
        SessionRestarts++;
        Answer("session restart", callback);
    }

    /// <summary>A link opened while a session is open: its callback is called again with the link's data.</summary>
    /// <returns>False when no session was started yet.</returns>
    public static bool OpenLink(string json)
    {
        var result = AttributionSessionResult.FromJson(json);
        AttributionCallback? callback;
        lock (Gate) callback = sessionCallback;
        if (callback == null)
            return false;
        Deliver("link opened", callback, result);
        return true;
    }

    public static void SendCustomEvent(string name)
    {
        MainThreadRule.Require(nameof(SendCustomEvent));
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate) customEvents.Add(name);
        File.Append("custom-event", name);
        Trace("custom event " + name);
    }

    private static void Answer(string what, AttributionCallback callback)
    {
        AttributionSessionResult result;
        lock (Gate)
        {
            result = scripted.Count > 0 ? scripted.Dequeue() : launchResult;
            sessionCallback = callback;
        }
        Deliver(what, callback, result);
    }

    private static void Deliver(string what, AttributionCallback callback, AttributionSessionResult result)
    {
        File.Append(what, result.Error != null ? "error " + result.Error : result.Attribution?.ToJsonString() ?? "{}");
        Trace(what);
        MainThread.Context.Post(_ => callback(result.Attribution, result.LinkProperties, result.Error), null);
    }

    private static void Trace(string text)
    {
        if (LoggingEnabled)
            EngineLog.Log("[AttributionService] " + text);
    }
}
