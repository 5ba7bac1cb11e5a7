using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>
/// Runs a service's callback on a worker thread, as a service with threads of its own would; a failure is
/// logged. A callback queued before a reset of the process-wide state is dropped, so it cannot reach the next run.
/// </summary>
internal static class WorkerDelivery
{
    private static int generation;

    // The generation of the callback running on this thread: what it queues in turn belongs to the same engine.
    [ThreadStatic]
    private static int? running;

    static WorkerDelivery() => StaticReset.Register(() => Interlocked.Increment(ref generation));

    public static void Run(Action callback)
    {
        var queuedIn = running ?? Volatile.Read(ref generation);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            if (Volatile.Read(ref generation) != queuedIn)
                return;
            running = queuedIn;
            try
            {
                callback();
            }
            catch (Exception e)
            {
                EngineLog.Error("A service callback failed on a worker thread: " + e);
            }
            finally
            {
                running = null;
            }
        });
    }
}
