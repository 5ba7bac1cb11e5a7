namespace Kalmoro;

/// <summary>Fire-and-forget for tasks whose result nobody waits for; a fault is logged and reported.</summary>
public static class TaskExtensions
{
    public const string LogTag = "TaskExtensions";
    public const string BeginExceptionEvent = "BeginException";
    public const string ExceptionParameter = "Exception";

    private static readonly Action<Task> Report = task => OnEnded(task, report: true);
    private static readonly Action<Task> LogOnly = task => OnEnded(task, report: false);

    /// <summary>
    /// Lets <paramref name="task"/> run; when it faults, its exception is logged and sent as the event
    /// "BeginException". A cancelled task is neither logged nor reported.
    /// </summary>
    public static void Begin(this Task task) => Begin(task, report: true);

    internal static void Begin(Task task, bool report)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.ContinueWith(report ? Report : LogOnly, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Current);
    }

    private static void OnEnded(Task task, bool report)
    {
        if (!task.IsFaulted)
            return;
        var exception = task.Exception!;
        LogManager.Instance.LogError(LogTag, exception);
        if (!report)
            return;
        // The report's own failure ends in the log only.
        Begin(EventManager.Instance.LogEvent(BeginExceptionEvent, [new EventParameter(ExceptionParameter, exception.ToString())]), report: false);
    }
}
