using System.Globalization;
using Quenzel.Engine;

/// <summary>
/// What the game does with stored values that it never writes itself (a hand edit, a restored backup): each key
/// found damaged is told once per process, and sums of stored counts stop at the ends of their range.
/// </summary>
public static class DamagedPrefs
{
    private static readonly HashSet<string> told = new(StringComparer.Ordinal);

    static DamagedPrefs() => StaticReset.Register(() =>
    {
        lock (told) told.Clear();
    });

    /// <summary>Logs "Preferences: "key" problem" as a warning, the first time only for that key.</summary>
    public static void Warn(string key, string problem)
    {
        lock (told)
        {
            if (!told.Add(key)) return;
        }
        EngineLog.Warning("Preferences: \"" + key + "\" " + problem);
    }

    /// <summary>stored + value, held at the ends of the int range instead of wrapping round.</summary>
    public static int Add(string key, int stored, int value)
    {
        var sum = (long)stored + value;
        if (sum is >= int.MinValue and <= int.MaxValue) return (int)sum;
        Warn(key, string.Format(CultureInfo.InvariantCulture,
            "holds {0}, so adding {1} would leave the range of whole numbers; it stops at the end.", stored, value));
        return sum > int.MaxValue ? int.MaxValue : int.MinValue;
    }
}
