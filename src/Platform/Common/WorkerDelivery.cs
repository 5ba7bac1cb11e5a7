using Quenzel.Engine;

namespace Quenzel.Platform;

/// <summary>Runs a service's callback on a worker thread, as a service with threads of its own would; a failure is logged.</summary>
internal static class WorkerDelivery
{
    public static void Run(Action callback) => ThreadPool.QueueUserWorkItem(_ =>
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineLog.Error("A service callback failed on a worker thread: " + e);
        }
    });
}
