/*
 * Queues actions under a lock and runs them in Update, in the order they were added. Live holds
 * dispatchers between SetUp and OnDestroy, and Instance picks from it. Each dispatcher has its own
 * queue, so an action waits for the Update of the one it was given to.
 */
namespace Quenzel.Engine;

/// <summary>Runs actions posted from any thread on the main thread, in its frame update.</summary>
public sealed class MainThreadDispatcher : Component
{
    private static readonly List<MainThreadDispatcher> Live = [];
    private static readonly object LiveGate = new();

    private readonly object queueGate = new();
    private List<Action> queue = [];
    private List<Action> running = [];

    static MainThreadDispatcher() => StaticReset.Register(() =>
    {
        lock (LiveGate) Live.Clear();
    });

    /// <summary>The dispatcher of the running program; throws while no live object carries one.</summary>
    public static MainThreadDispatcher Instance
    {
        get
        {
            lock (LiveGate)
            {
                // With several dispatchers, the earliest set up that still exists wins.
                foreach (var d in Live)
                    if (d.Exists()) return d;
            }
            throw new InvalidOperationException("No MainThreadDispatcher exists. Add one to a scene object first.");
        }
    }

    public static bool HasInstance
    {
        get
        {
            lock (LiveGate) return Live.Exists(d => d.Exists());
        }
    }

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (queueGate) queue.Add(action);
    }

    public void Enqueue(Func<Task> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Update does not await the task: its catch sees what the call itself throws, not a
        // failure held in the returned task.
        Enqueue(() => { _ = action(); });
    }

    public override void SetUp()
    {
        lock (LiveGate) Live.Add(this);
    }

    public override void OnDestroy()
    {
        lock (LiveGate) Live.Remove(this);
    }

    public override void Update()
    {
        // Actions run outside the lock on the swapped-out list, so one may call Enqueue: if A adds
        // B, B runs in the next Update.
        lock (queueGate) (queue, running) = (running, queue);
        foreach (var action in running)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.Error("MainThreadDispatcher action failed: " + e);
            }
        }
        // Must be empty before the next swap makes it the queue again, or its actions would run
        // twice.
        running.Clear();
    }
}
