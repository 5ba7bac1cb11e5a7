namespace Quenzel.Platform.AndroidHost;

/// <summary>A reference into the Java runtime; disposing it releases the reference once.</summary>
public sealed class JavaObject(IJavaRuntime runtime, long handle) : IDisposable
{
    private int released;

    public IJavaRuntime Runtime { get; } = runtime;

    public long Handle { get; } = handle;

    public bool IsReleased => Volatile.Read(ref released) == 1;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref released, 1) == 0)
            Runtime.Release(this);
    }
}
