/*
 * Runs one engine per process, frame by frame, and decides when component callbacks happen. The
 * constructor makes the instance current and binds it to the calling thread; the host then calls
 * Frame repeatedly until Quit, and Dispose gives up the process-wide slot. Components enter
 * through Register and objects leave through QueueDestroy, and both only fill lists that a step of
 * a frame works through. The lists may hold stale entries, so the frame's loops go by the flags on
 * the component (startDone, isEnabledNow, destroyed), which lets callbacks enable, disable or
 * destroy objects in the middle of a frame.
 */
namespace Quenzel.Engine;

/// <summary>
/// The running engine: scenes, the frame loop, the main thread's context, preferences, input, audio and drawing.
/// One frame runs input, UI events, component updates, tweens, the main-thread context, deferred destroys, a
/// pending scene load, then drawing.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? current;

    private readonly List<Component> active = [];

    // The same components as a set, so registering many (a long ring of letters) stays linear.
    private readonly HashSet<Component> activeSet = [];
    /// <summary>
    /// May hold a component twice, or one that has since started or been disabled; RunStarts sorts
    /// that out through the flags.
    /// </summary>
    private readonly List<Component> pendingStart = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly DrawList drawList = new();
    /// <summary>
    /// Set as soon as Quit begins, while HasQuit is set only after its callbacks, so a Quit called
    /// from OnApplicationQuit returns at once.
    /// </summary>
    private bool quitting;

    /// <summary>
    /// Must run on the thread that will run the frames, because its id is what MainContext and
    /// MainThreadRule are bound to.
    /// </summary>
    public EngineRuntime(EngineOptions options)
    {
        if (current is not null && !current.disposed)
            throw new InvalidOperationException("An engine is already running in this process; dispose it first.");
        // Set before the services are built, so Current already returns this instance while they
        // are constructed, though its later properties are still unset.
        current = this;
        Options = options;
        Time.Provider = options.TimeProvider;
        MainContext = new MainThreadContext(Environment.CurrentManagedThreadId);
        MainThreadRule.Bind(MainContext.ThreadId);
        MainScheduler = new MainThreadTaskScheduler(MainContext);
        ContentRoot = options.ContentRoot;
        Preferences = new PreferencesStore(options.DataDirectory, options.TimeProvider);
        Scenes = new SceneManager();
        Ui = new UiSystem(this);
        // The UI lets go of what it held of a scene first, before the services that outlive scenes hear of it.
        Scenes.SceneUnloaded += _ => Ui.ForgetDestroyed();
        Renderer = options.Renderer ?? new SilentRenderer();
        Audio = options.Audio ?? new SilentAudioBackend();
        InputSource = options.Input;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        Resources.Attach(this);
    }

    private bool disposed;

    /// <summary>The engine of this process.</summary>
    public static EngineRuntime Current => current is { disposed: false } c
        ? c
        : throw new InvalidOperationException("No engine is running. Create an EngineRuntime first.");

    /// <summary>
    /// Lets code that may outlive the engine ask before using Current, which throws;
    /// AudioSource.Stop, for one, simply returns when this is false.
    /// </summary>
    public static bool IsRunning => current is { disposed: false };

    public EngineOptions Options { get; }
    public string ContentRoot { get; }
    public FrameClock Clock { get; } = new();
    public MainThreadContext MainContext { get; }
    internal TaskScheduler MainScheduler { get; }
    public PreferencesStore Preferences { get; }
    public SceneManager Scenes { get; }
    public UiSystem Ui { get; }
    public InputState Input { get; } = new();
    public IInputSource? InputSource { get; set; }
    public IRenderer Renderer { get; set; }
    public IAudioBackend Audio { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool IsPaused { get; private set; }
    public bool HasQuit { get; private set; }
    /// <summary>
    /// The same list instance serves every frame, so a caller that wants to keep a frame's commands
    /// must copy them, as RecordingRenderer does.
    /// </summary>
    public DrawList LastDrawList => drawList;

    internal List<Routine> Routines { get; } = [];

    /// <summary>
    /// A component disabled and enabled again before RunUpdates prunes the list is still in
    /// activeSet, so it isn't added twice and gets one Update per frame.
    /// </summary>
    internal void Register(Component c)
    {
        if (!c.startDone) pendingStart.Add(c);
        if (activeSet.Add(c)) active.Add(c);
    }

    internal void QueueDestroy(EngineObject obj) => destroyQueue.Add(obj);

    /// <summary>Calls one callback of a component; an exception is logged and does not stop the frame.</summary>
    internal static void Invoke(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception e)
        {
            EngineLog.Error($"{c.GetType().Name} on \"{c.Node?.Name}\": {e}");
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Frame(double deltaSeconds)
    {
        if (HasQuit) return;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainContext);
        try
        {
            Clock.Advance(deltaSeconds);
            Input.BeginFrame();
            InputSource?.Poll(Input);
            // Input is matched against this layout; the second call below takes in what updates,
            // tweens, destroys and a scene load changed before drawing.
            Ui.Layout();
            Ui.ProcessInput(Input);
            RunStarts();
            RunUpdates();
            RunRoutines();
            TweenEngine.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            // Continuations posted to the context run here, ahead of ProcessDestroys, so a Destroy
            // called after an await still takes effect in the same frame.
            MainContext.Drain();
            ProcessDestroys();
            Scenes.ProcessPendingLoad();
            Preferences.Tick();
            Audio.Update();
            Ui.Layout();
            Ui.BuildDrawList(drawList);
            Renderer.Render(drawList, ScreenWidth, ScreenHeight);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Works on a copy, since a Start may register more components. Those land in the emptied
        // pendingStart and in active, where RunUpdates starts them later in this frame.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            // A component dropped here because it is disabled isn't lost: startDone stays false,
            // so the next Register queues it again.
            if (c.startDone || c.destroyed || !c.isEnabledNow) continue;
            c.startDone = true;
            Invoke(c, static x => x.Start());
        }
    }

    private void RunUpdates()
    {
        // The count is fixed first, so a component registered during this loop waits for the next
        // frame: with 3 active and a fourth added by an Update, only indexes 0 to 2 run.
        var count = active.Count;
        for (var i = 0; i < count && i < active.Count; i++)
        {
            var c = active[i];
            if (!c.isEnabledNow || c.destroyed) continue;
            if (!c.startDone)
            {
                c.startDone = true;
                Invoke(c, static x => x.Start());
                if (!c.isEnabledNow || c.destroyed) continue;
            }
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                EngineLog.Error($"{c.GetType().Name}.Update on \"{c.Node?.Name}\": {e}");
            }
        }
        // Pruning waits until the loop is over, so indexes don't shift under it; activeSet must
        // lose the same entries, or Register would refuse them later.
        active.RemoveAll(c =>
        {
            if (c.isEnabledNow && !c.destroyed) return false;
            activeSet.Remove(c);
            return true;
        });
    }

    private void RunRoutines()
    {
        // StartRoutine advances a new routine itself, so one started during this loop lies past
        // the count and isn't advanced a second time this frame.
        var count = Routines.Count;
        for (var i = 0; i < count && i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r.IsRunning && r.Owner.isEnabledNow && !r.Owner.destroyed) r.Advance();
            else r.Stop();
        }
        Routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Runs the deferred destroys of this frame.</summary>
    public void ProcessDestroys()
    {
        // OnDisable and OnDestroy may queue further objects; the loop repeats until none are left,
        // so those go in the same call.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch)
            {
                switch (obj)
                {
                    case Node n: DestroyNow(n); break;
                    case Component c: DestroyComponentNow(c); break;
                }
            }
        }
    }

    internal static void DestroyNow(Node node)
    {
        // Reached when a node and its parent are both queued and the parent goes first: the child
        // was already destroyed along with it.
        if (node.destroyed) return;
        var nodes = node.SelfAndDescendants().ToList();
        foreach (var n in nodes)
            foreach (var c in n.Components)
                if (c.isEnabledNow)
                {
                    // Cleared before OnDisable runs, so a StartRoutine made from that callback is
                    // refused and this component can't be disabled twice.
                    c.isEnabledNow = false;
                    c.StopAllRoutines();
                    Invoke(c, static x => x.OnDisable());
                }
        // Begins only after the whole subtree has been disabled, so no OnDestroy runs while a
        // component found enabled above still awaits its OnDisable. Nodes are marked destroyed
        // last, so Exists still holds for them in these callbacks.
        foreach (var n in nodes)
            foreach (var c in n.Components.ToArray())
            {
                if (c.destroyed) continue;
                // A component that was never set up gets no OnDestroy, but is still marked
                // destroyed.
                if (c.setUpDone) Invoke(c, static x => x.OnDestroy());
                c.destroyed = true;
            }
        node.DetachForDestroy();
        foreach (var n in nodes) n.destroyed = true;
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.isEnabledNow)
        {
            c.isEnabledNow = false;
            c.StopAllRoutines();
            Invoke(c, static x => x.OnDisable());
        }
        if (c.setUpDone) Invoke(c, static x => x.OnDestroy());
        c.destroyed = true;
        c.Node?.RemoveComponentInternal(c);
    }

    /// <summary>
    /// Evaluated lazily, so callers take a list before invoking callbacks that may change the tree.
    /// </summary>
    private IEnumerable<Component> AllActiveComponents()
    {
        foreach (var root in Scenes.AllRoots())
            foreach (var n in root.SelfAndDescendants().ToList())
                foreach (var c in n.Components.ToArray())
                    if (c.isEnabledNow && !c.destroyed) yield return c;
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (HasQuit) return;
        IsPaused = paused;
        WithMainContext(() =>
        {
            foreach (var c in AllActiveComponents().ToList()) Invoke(c, x => x.OnApplicationPause(paused));
        });
        // Saves after the callbacks, so preferences they write are included. Frame doesn't read
        // IsPaused; a host that wants no frames while paused must stop calling it.
        if (paused) Preferences.Save();
    }

    public void SetFocus(bool focused)
    {
        if (HasQuit) return;
        WithMainContext(() =>
        {
            foreach (var c in AllActiveComponents().ToList()) Invoke(c, x => x.OnApplicationFocus(focused));
        });
    }

    /// <summary>Quits: raises quit on every component, destroys the scene's objects, then those kept across scenes, and saves the preferences.</summary>
    public void Quit()
    {
        if (HasQuit || quitting) return;
        quitting = true;
        WithMainContext(() =>
        {
            foreach (var c in AllActiveComponents().ToList()) Invoke(c, static x => x.OnApplicationQuit());
            foreach (var root in Scenes.ActiveScene.RootNodes.ToArray()) DestroyNow(root);
            foreach (var root in Scenes.Persistent.RootNodes.ToArray()) DestroyNow(root);
        });
        HasQuit = true;
        Preferences.Save();
    }

    /// <summary>
    /// For callbacks raised outside Frame: an await inside them captures MainContext, and its
    /// continuation runs when a later frame drains it.
    /// </summary>
    private void WithMainContext(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainContext);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        if (!HasQuit)
        {
            try
            {
                Quit();
            }
            catch (Exception e)
            {
                EngineLog.Error("Quit failed: " + e);
            }
        }
        // Must follow Quit: IsRunning and Current read this flag, and AudioSource, for example,
        // stops its voices in OnDisable only while the engine counts as running.
        disposed = true;
        MainThreadRule.Unbind(MainContext.ThreadId);
        TweenEngine.Reset();
        if (current == this) current = null;
    }
}

/// <summary>What an engine is started with.</summary>
public sealed class EngineOptions
{
    public required string DataDirectory { get; init; }
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;
    public IRenderer? Renderer { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IInputSource? Input { get; init; }
    /// <summary>
    /// Only the starting size: the constructor copies it to the runtime's settable ScreenWidth,
    /// which Frame hands to the renderer each time.
    /// </summary>
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
}
