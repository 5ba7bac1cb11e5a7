namespace Quenzel.Engine;

public enum LogLevel
{
    Log,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine console: plain lines to standard output and to any capturing sink.</summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static Action<LogLine>? sinks;

    static EngineLog() => StaticReset.Register(() =>
    {
        lock (Gate) sinks = null;
        WriteToStdout = true;
    });

    /// <summary>Whether lines also go to standard output (the program turns it on, quiet tests may turn it off).</summary>
    public static bool WriteToStdout { get; set; } = true;

    public static void AddSink(Action<LogLine> sink)
    {
        lock (Gate) sinks += sink;
    }

    public static void RemoveSink(Action<LogLine> sink)
    {
        lock (Gate) sinks -= sink;
    }

    public static void Log(string text) => Write(LogLevel.Log, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Action<LogLine>? s;
        lock (Gate) s = sinks;
        if (WriteToStdout)
        {
            var prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
            Console.Out.WriteLine(prefix + text);
        }
        s?.Invoke(line);
    }
}
