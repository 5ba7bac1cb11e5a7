using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// The main-thread rule of an outside service: a call from another thread is logged, counted and refused.
/// </summary>
public sealed class ThreadCheck(string service)
{
    private int violations;

    /// <summary>Calls refused because they came from another thread than the main one.</summary>
    public int Violations => Volatile.Read(ref violations);

    public void Reset() => Interlocked.Exchange(ref violations, 0);

    /// <exception cref="InvalidOperationException">The caller is not on the engine's main thread.</exception>
    public void Require(string call)
    {
        if (MainThread.IsCurrent)
            return;
        Interlocked.Increment(ref violations);
        var text = $"{service}: {call} was called off the main thread (thread {Environment.CurrentManagedThreadId}).";
        EngineLog.Error(text);
        throw new InvalidOperationException(text);
    }
}
