using System.Runtime.CompilerServices;

namespace Quenzel.Engine;

/// <summary>
/// Scene objects, scene loads, routines, tweens and the frame rate belong to the main thread. A call from another
/// thread is logged as an error that names it, in every build; the call itself still runs. The check is one
/// thread-id comparison.
/// </summary>
public static class MainThreadRule
{
    // 0 while no engine runs: nothing to check against.
    private static int mainThreadId;

    internal static void Bind(int threadId) => Volatile.Write(ref mainThreadId, threadId);

    internal static void Unbind(int threadId) => Interlocked.CompareExchange(ref mainThreadId, 0, threadId);

    /// <summary>Logs an error naming <paramref name="call"/> when the caller is not on the running engine's main thread.</summary>
    public static void Check(string call)
    {
        var id = Volatile.Read(ref mainThreadId);
        if (id != 0 && Environment.CurrentManagedThreadId != id) Report(call);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Report(string call) =>
        EngineLog.Error($"{call} was called off the main thread (thread {Environment.CurrentManagedThreadId}); it must run on the main thread.");
}
