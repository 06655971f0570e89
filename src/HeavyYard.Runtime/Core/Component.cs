using System.Collections;
using HeavyYard.Runtime.Routines;

namespace HeavyYard.Runtime.Core;

/// <summary>
/// Base of every behaviour attached to a scene object. Override the hooks you need; the world
/// calls only the hooks a type overrides.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;
    internal bool created;      // creation hook has run
    internal bool started;      // start hook has run
    internal bool destroyed;    // destroyed or scheduled for destruction
    internal bool enableHookRan; // enable hook ran without a matching disable
    internal HookMask hooks;
    internal int order;         // creation order, for deterministic iteration
    internal HookSlot hookSlot;  // whether the world's hook lists hold it (see World.Hooks.cs)
    internal bool startQueued;   // in the world's list of starts to run

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World!;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>A disabled component gets no hooks; its timed routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || !created || !Object.ActiveInHierarchy) return;
            if (value) World.RunEnable(this);
            else World.RunDisable(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !destroyed && Object.ActiveInHierarchy;

    // ---- Hooks -------------------------------------------------------------------------
    /// <summary>Once, when the component first exists on an active object.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the component's first frame or physics step.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Each fixed physics step, before the solver runs.</summary>
    protected internal virtual void OnFixedStep() { }
    /// <summary>Each frame.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Each frame, after every per-frame hook and timed routine.</summary>
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called on a fresh copy made by Instantiate; drop run-time state that must not be shared.</summary>
    protected internal virtual void OnCloned() { }

    // ---- Conveniences ------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it runs until its first wait right away.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine, string? name = null) => World.Routines.Start(this, routine, name);

    /// <summary>Starts a routine under a name, so it can be stopped by that name.</summary>
    public Routine StartRoutine(string name, IEnumerator<Wait> routine) => World.Routines.Start(this, routine, name);

    public void StopRoutine(string name) => World.Routines.StopByName(this, name);
    public void StopRoutine(Routine? routine) { if (routine != null) World.Routines.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAllOf(this);

    public override string ToString() => $"{Object?.Name}({GetType().Name})";
}

[Flags]
internal enum HookMask
{
    None = 0,
    FixedStep = 1,
    Frame = 2,
    LateFrame = 4,
    Start = 8,
}

public abstract partial class Component
{
    /// <summary>A field-by-field copy, detached from any object; the instantiator remaps its references.</summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.Object = null!;
        c.created = c.started = c.destroyed = c.enableHookRan = c.startQueued = false;
        c.hookSlot = HookSlot.None;
        c.OnCloned();
        return c;
    }
}
