using Quenzel.Engine;

namespace Quenzel.Desktop.Hosting;

/// <summary>When the program itself began: the first thing Main does marks it, so a build before it is not counted.</summary>
public static class ProgramStart
{
    private static long timestamp = Time.Provider.GetTimestamp();

    /// <summary>Marks now as the program's start.</summary>
    public static void Mark() => timestamp = Time.Provider.GetTimestamp();

    /// <summary>The time since the mark (or since the program's classes were first used, without one).</summary>
    public static TimeSpan Elapsed => Time.Provider.GetElapsedTime(timestamp);
}
