namespace Quenzel.Desktop.WindowTests.Support;

/// <summary>What the program printed, read as a test reads it.</summary>
internal static class ProgramLog
{
    /// <summary>The error lines of the program's output.</summary>
    public static string[] Errors(string output) =>
        [.. output.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal))];
}
