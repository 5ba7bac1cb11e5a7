using Quenzel.Engine;

/// <summary>
/// Fire-and-forget for the asynchronous routines that buttons start: a failure ends the routine where it happened
/// and is written to the log on the main thread; the player sees nothing of it.
/// </summary>
public static class AsyncRoutine
{
    public static void Run(Task routine, string name) =>
        routine.ContinueWith(t => EngineLog.Error(name + " failed: " + t.Exception!.GetBaseException()),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, MainThread.Scheduler);
}
