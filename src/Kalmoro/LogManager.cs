using Quenzel.Engine;

namespace Kalmoro;

/// <summary>The client library's logger; writes only when the configuration has <c>IsDebug</c> set.</summary>
public class LogManager
{
    private static LogManager? instance;

    static LogManager() => StaticReset.Register(() => instance = null);

    public static LogManager Instance => instance ??= new LogManager();

    public bool IsVerbose => KalmoroSdk.Instance.KalmoroConfig is { IsDebug: true };

    public void Log(string? tag, string? message)
    {
        if (IsVerbose)
            EngineLog.Log(Line(tag, message));
    }

    public void LogError(string? tag, string? message)
    {
        if (IsVerbose)
            EngineLog.Error(Line(tag, message));
    }

    /// <summary>Two lines per exception of the inner-exception chain: type and message, then stack trace.</summary>
    public void LogError(string? tag, Exception exception)
    {
        if (!IsVerbose)
            return;
        for (var e = exception; e != null; e = e.InnerException)
        {
            EngineLog.Error(Line(tag, e.GetType().Name + " " + e.Message));
            EngineLog.Error(Line(tag, e.StackTrace ?? ""));
        }
    }

    private static string Line(string? tag, string? message) => "[" + tag + "] - " + message;
}
