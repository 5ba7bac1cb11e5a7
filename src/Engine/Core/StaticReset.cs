namespace Quenzel.Engine;

/// <summary>Resets of process-wide state, so each test starts from nothing.</summary>
public static class StaticReset
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>Registers a reset; call it from the static constructor of a class that keeps static state.</summary>
    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = [.. Resets];
        foreach (var reset in all) reset();
    }
}
