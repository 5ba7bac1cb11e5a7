using System.Numerics;
using Microsoft.Extensions.Time.Testing;

namespace Quenzel.Engine.Testing;

/// <summary>
/// Runs the engine without a window for tests: a fixed frame step on a fake clock, injected input, a fresh
/// preferences store in its own temporary folder, and captured log lines, sounds and draw calls.
/// Disposing it resets every piece of static state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    /// <summary>Where the fake clock starts unless a test gives another time.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 5, 9, 0, 0, TimeSpan.Zero);

    private readonly SynchronizationContext? previousContext;
    private readonly bool ownsDataDir;
    private readonly List<LogLine> logs = [];
    private readonly object logGate = new();

    public HeadlessHost(string? dataDir = null, int width = 720, int height = 1280, DateTimeOffset? start = null, string? contentRoot = null)
    {
        StaticReset.ResetAll();
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? TempFolder.NewPath("quenzel-test-");
        Clock = new FakeTimeProvider(start ?? DefaultStart);
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        EngineLog.WriteToStdout = false;
        EngineLog.AddSink(Capture);
        Input = new ScriptedInput();
        Renderer = new RecordingRenderer();
        Audio = new RecordingAudioBackend();
        var options = new EngineOptions
        {
            DataDirectory = DataDir,
            TimeProvider = Clock,
            Renderer = Renderer,
            Audio = Audio,
            Input = Input,
            ScreenWidth = width,
            ScreenHeight = height,
            ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "Content"),
        };
        Runtime = new EngineRuntime(options);
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.MainContext);
    }

    public EngineRuntime Runtime { get; }
    public FakeTimeProvider Clock { get; }
    public ScriptedInput Input { get; }
    public RecordingRenderer Renderer { get; }
    public RecordingAudioBackend Audio { get; }
    public string DataDir { get; }
    public double FrameSeconds { get; set; } = DefaultFrameSeconds;

    public IReadOnlyList<LogLine> Logs
    {
        get
        {
            lock (logGate) return [.. logs];
        }
    }

    public IEnumerable<string> LogTexts => Logs.Select(l => l.Text);

    public void ClearLogs()
    {
        lock (logGate) logs.Clear();
    }

    private void Capture(LogLine line)
    {
        lock (logGate) logs.Add(line);
    }

    /// <summary>One frame: the fake clock moves by the frame step, then the frame runs.</summary>
    public void Step() => Step(1);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) StepOnce(advanceTime: true);
    }

    private void StepOnce(bool advanceTime)
    {
        if (advanceTime)
        {
            // Timers fire inside Advance; with no context current, their continuations queue instead of running inline.
            var ctx = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(null);
            try
            {
                Clock.Advance(TimeSpan.FromSeconds(FrameSeconds));
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(ctx);
            }
        }
        Runtime.Frame(FrameSeconds);
    }

    /// <summary>Runs frames for a number of game seconds.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxGameSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, double maxGameSeconds = 30)
    {
        var frames = (int)Math.Ceiling(maxGameSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return;
            StepOnce(advanceTime: true);
        }
        if (!done()) throw new TimeoutException($"Condition not met within {maxGameSeconds} game seconds.");
    }

    /// <summary>
    /// Starts <paramref name="body"/> on the main thread and runs frames until it ends. With
    /// <paramref name="advanceTime"/> false the frames leave the fake clock alone, for waiting on real I/O.
    /// </summary>
    public void Run(Func<Task> body, TimeSpan? realTimeout = null, bool advanceTime = true) =>
        Run(async () =>
        {
            await body();
            return true;
        }, realTimeout, advanceTime);

    public T Run<T>(Func<Task<T>> body, TimeSpan? realTimeout = null, bool advanceTime = true)
    {
        Task<T>? task = null;
        Runtime.MainContext.Post(_ => task = body(), null);
        var deadline = DateTime.UtcNow + (realTimeout ?? TimeSpan.FromSeconds(30));
        while (task is null || !task.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The task did not finish in time.");
            StepOnce(advanceTime);
            if (!advanceTime && task is { IsCompleted: false } && Runtime.MainContext.PendingCount == 0) Thread.Sleep(1);
        }
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs frames on the fake clock's current time until <paramref name="done"/> holds, for waiting on real I/O;
    /// fails after <paramref name="realTimeout"/> of real time.
    /// </summary>
    public void WaitFor(Func<bool> done, TimeSpan? realTimeout = null)
    {
        var deadline = DateTime.UtcNow + (realTimeout ?? TimeSpan.FromSeconds(30));
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition was not met in time.");
            StepOnce(advanceTime: false);
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs an action inside a frame's main-thread context (so awaits inside it resume on the main thread).</summary>
    public void OnMain(Action action)
    {
        Runtime.MainContext.Post(_ => action(), null);
        StepOnce(advanceTime: false);
    }

    /// <summary>A point of a node's space in screen pixels (for pointer input).</summary>
    public static Vector2 ScreenPointOf(Node node, Vector2? local = null) => node.TransformPoint(local ?? node.Rect.Center);

    /// <summary>Presses and releases the pointer over a node's centre.</summary>
    public void Click(Node node)
    {
        var p = ScreenPointOf(node);
        Input.PressPointer(p);
        Step();
        Input.ReleasePointer(p);
        Step();
    }

    /// <summary>Presses at the first point, moves through the others one frame each, and releases at the last.</summary>
    public void DragThrough(IReadOnlyList<Vector2> points)
    {
        Input.PressPointer(points[0]);
        Step();
        for (var i = 1; i < points.Count; i++)
        {
            Input.MovePointer(points[i]);
            Step();
        }
        Input.ReleasePointer();
        Step();
    }

    public void Dispose()
    {
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            EngineLog.RemoveSink(Capture);
            SynchronizationContext.SetSynchronizationContext(previousContext);
            StaticReset.ResetAll();
            if (ownsDataDir) TempFolder.Delete(DataDir);
        }
    }
}
