using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Quenzel.Engine;

/// <summary>
/// A behaviour attached to a node. The engine calls <see cref="SetUp"/> once when the component first becomes
/// active, <see cref="OnEnable"/> on every activation, <see cref="Start"/> before its first frame update,
/// <see cref="Update"/> every frame, then <see cref="OnDisable"/> and <see cref="OnDestroy"/>.
/// </summary>
// Messages call a component's methods by name and cloning creates components of the runtime class: every
// component class keeps its constructors and methods for that.
[DynamicallyAccessedMembers(ComponentMembers)]
public abstract class Component : EngineObject
{
    internal const DynamicallyAccessedMemberTypes ComponentMembers = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.NonPublicConstructors | DynamicallyAccessedMemberTypes.PublicMethods
        | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool enabled = true;
    internal bool setUpDone;
    internal bool startDone;
    internal bool isEnabledNow;
    internal List<Routine>? routines;

    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>Whether the component receives callbacks while its node is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Node?.RefreshComponentState(this);
        }
    }

    /// <summary>True when the component is enabled and its node is active in the tree.</summary>
    public bool IsActiveAndEnabled => isEnabledNow;

    public string Name => Node?.Name ?? "";

    public virtual void SetUp() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a per-frame routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        MainThreadRule.Check("StartRoutine");
        var routine = new Routine(this, body);
        if (!isEnabledNow)
        {
            EngineLog.Warning($"Routine cannot start: {GetType().Name} on \"{Node?.Name}\" is inactive.");
            routine.Stop();
            return routine;
        }
        (routines ??= []).Add(routine);
        EngineRuntime.Current.Routines.Add(routine);
        routine.Advance(first: true);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
        routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        foreach (var r in routines.ToArray()) r.Stop();
        routines.Clear();
    }
}
