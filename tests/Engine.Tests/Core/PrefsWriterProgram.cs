/*
 * Turns the test assembly, started as a child process with QUENZEL_PREFS_WRITER_DIR set, into a
 * program that saves once, prints "saved" and never returns. The parent kills it on that line, so
 * the line must follow Save and be flushed.
 */
using Quenzel.Engine;

namespace Quenzel.Engine.Tests.Core;

/// <summary>Entry point used by a test: saves preferences, reports it, then keeps writing until killed.</summary>
public static class PrefsWriterProgram
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void MaybeRun()
    {
        var dir = Environment.GetEnvironmentVariable("QUENZEL_PREFS_WRITER_DIR");
        if (string.IsNullOrEmpty(dir) || !Environment.CommandLine.Contains("Quenzel.Engine.Tests.dll", StringComparison.Ordinal)
            || Environment.GetEnvironmentVariable("QUENZEL_PREFS_WRITER_RAN") == "1") return;
        Environment.SetEnvironmentVariable("QUENZEL_PREFS_WRITER_RAN", "1");
        var store = new PreferencesStore(dir);
        store.SetInt("answer", 42);
        store.SetString("big", new string('x', 10_000));
        store.Save();
        Console.Out.WriteLine("saved");
        Console.Out.Flush();
        var i = 0;
        while (true)
        {
            // Neither Save nor Tick is called in this loop, and answer stays 42, so the parent's
            // expected value holds whenever the kill comes.
            store.SetInt("answer", 42);
            store.SetString("noise", (i++).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Thread.Sleep(1);
        }
    }
}
