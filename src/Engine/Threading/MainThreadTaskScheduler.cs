namespace Quenzel.Engine;

/// <summary>A task scheduler whose tasks run through the main thread's context.</summary>
internal sealed class MainThreadTaskScheduler(MainThreadContext context) : TaskScheduler
{
    protected override void QueueTask(Task task) => context.Post(_ => TryExecuteTask(task), null);

    // Never inline: work scheduled here always runs in the frame loop.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task>? GetScheduledTasks() => null;
}
