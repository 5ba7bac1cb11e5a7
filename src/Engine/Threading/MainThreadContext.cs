using System.Collections.Concurrent;

namespace Quenzel.Engine;

/// <summary>
/// The main thread's synchronization context: posts always queue and run in the frame loop, so an await on the
/// main thread resumes there in a later frame, never inline.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    internal MainThreadContext(int threadId) => ThreadId = threadId;

    public int ThreadId { get; }

    public int PendingCount => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == ThreadId)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                EngineLog.Error("Unhandled exception on the main thread: " + e);
            }
        }
    }
}

/// <summary>Facts about the main thread of the running engine.</summary>
public static class MainThread
{
    public static MainThreadContext Context => EngineRuntime.Current.MainContext;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == EngineRuntime.Current.MainContext.ThreadId;

    /// <summary>A task scheduler that runs on the main thread.</summary>
    public static TaskScheduler Scheduler => EngineRuntime.Current.MainScheduler;
}
