using System.Globalization;
using Microsoft.Extensions.Time.Testing;

namespace Quenzel.Engine.Tests.Core;

/// <summary>
/// Entry point used by the permission tests, which run it as a user who is not root: opens the store in the
/// folder given, prints what it read, writes a value and runs 300 frames of auto-saves, then saves and quits
/// as the program does. Every log line is printed as "log level text".
/// </summary>
public static class PrefsProbeProgram
{
    public const string FolderVariable = "QUENZEL_PREFS_PROBE_DIR";

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void MaybeRun()
    {
        var dir = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(dir) || !Environment.CommandLine.Contains("Quenzel.Engine.Tests.dll", StringComparison.Ordinal)) return;
        EngineLog.WriteToStdout = false;
        EngineLog.AddSink(line => Console.Out.WriteLine("log " + line.Level + " " + line.Text));
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
        var store = new PreferencesStore(dir, clock);
        Console.Out.WriteLine("read " + store.GetInt("coins", -1).ToString(CultureInfo.InvariantCulture));
        store.SetInt("coins", 5);
        for (var frame = 0; frame < 300; frame++)
        {
            clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            store.Tick();
        }
        store.Save();
        Console.Out.WriteLine("quit");
        Console.Out.Flush();
        Environment.Exit(0);
    }
}
