using System.Numerics;
using HeavyYard.Runtime.Input;
using HeavyYard.Runtime.Routines;
using HeavyYard.Runtime.Scenes;
using HeavyYard.Runtime.Services;
using HeavyYard.Runtime.Store;

namespace HeavyYard.Runtime.Core;

/// <summary>Options a world is built with: the same world runs on the desktop and in the headless host.</summary>
public sealed class WorldOptions
{
    public IInputBackend? Input { get; init; }
    public PreferencesStore? Prefs { get; init; }
    /// <summary>The player's settings, apart from progress; in memory when null.</summary>
    public PreferencesStore? Settings { get; init; }
    /// <summary>The player's key bindings ("Type.field" to a key name); in memory when null.</summary>
    public PreferencesStore? Bindings { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>The window, for display settings; none (a <see cref="NoDisplay"/>) when null.</summary>
    public IDisplay? Display { get; init; }
    /// <summary>Stopwatch clock in seconds; null means game time (headless).</summary>
    public Func<double>? WallClock { get; init; }
    public int RandomSeed { get; init; } = 12345;
    public bool EchoLogToStderr { get; init; } = true;
    /// <summary>Rethrow exceptions from hooks (tests); otherwise they are logged and the frame goes on.</summary>
    public bool RethrowHookExceptions { get; init; }
}

/// <summary>
/// The game world: scene graph, components and the frame loop, plus the services components call on.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _all = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _batch = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IInputStageSystem> _inputSystems = new();
    private readonly List<IFrameStageSystem> _frameSystems = new();
    private readonly Dictionary<Type, object> _services = new();
    private int _batchDepth;
    private int _nextOrder;
    private bool _needsCompaction;
    private double _accumulator;
    private readonly bool _rethrow;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new GameTime(options.WallClock);
        Input = new InputState(options.Input ?? new ScriptedInputBackend());
        Prefs = options.Prefs ?? PreferencesStore.InMemory();
        Log = new GameLog(options.EchoLogToStderr);
        Prefs.AttachLog(Log);
        Settings = options.Settings ?? PreferencesStore.InMemory();
        Settings.AttachLog(Log);
        Bindings = options.Bindings ?? PreferencesStore.InMemory();
        Bindings.AttachLog(Log);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Quality = new QualitySettings();
        App = new AppServices(options.UrlOpener ?? new SystemUrlOpener(), Log);
        Random = new RandomSource(options.RandomSeed);
        Display = options.Display ?? new NoDisplay();
        _rethrow = options.RethrowHookExceptions;
    }

    public GameTime Time { get; }
    public InputState Input { get; }
    public PreferencesStore Prefs { get; }
    /// <summary>The player's settings (display, sound, camera, aids); "erase progress" leaves them.</summary>
    public PreferencesStore Settings { get; }
    /// <summary>The player's rebound keys, applied over a scene's authored bindings when it loads.</summary>
    public PreferencesStore Bindings { get; }
    public GameLog Log { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public QualitySettings Quality { get; }
    public AppServices App { get; }
    public RandomSource Random { get; }
    /// <summary>The window the game runs in: display settings apply through it.</summary>
    public IDisplay Display { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<SceneObject> Objects => _objects;

    // ---- Services ----------------------------------------------------------------------
    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IFixedStepSystem fs && !_fixedSystems.Contains(fs)) _fixedSystems.Add(fs);
        if (service is IInputStageSystem iss && !_inputSystems.Contains(iss)) _inputSystems.Add(iss);
        if (service is IFrameStageSystem frs && !_frameSystems.Contains(frs)) _frameSystems.Add(frs);
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Releases what the world's systems hold outside the managed heap (the solver's buffers); the world is not used after.</summary>
    public void Dispose()
    {
        foreach (var s in _services.Values) if (s is IDisposable d) d.Dispose();
    }

    // ---- Objects -----------------------------------------------------------------------
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name);
        _objects.Add(o);
        _roots.Add(o);
        if (parent != null) o.Transform.SetParent(parent, false);
        else RefreshActive(o);
        return o;
    }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void OnParentChanged(SceneObject o)
    {
        if (o.Transform.Parent == null) { if (!_roots.Contains(o)) _roots.Add(o); }
        else _roots.Remove(o);
        RefreshActive(o);
    }

    internal Component AddComponent(SceneObject obj, Component c)
    {
        if (c.Object != null) throw new InvalidOperationException("Component already belongs to an object.");
        if (obj.destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{obj.Name}'.");
        c.Object = obj;
        c.order = _nextOrder++;
        c.hooks = HookTable.For(c.GetType());
        LearnPhysicsHooks(c);
        MakeHookRoom(c);
        obj.components.Add(c);
        _all.Add(c);
        if (_batchDepth > 0) _batch.Add(c);
        else if (obj.ActiveInHierarchy) RunCreate(c);
        return c;
    }

    /// <summary>
    /// Holds creation and enable hooks back until the returned scope ends, so that a loader can fill
    /// every field and reference of a subtree before any component sees it.
    /// </summary>
    public CreationScope DeferCreation()
    {
        _batchDepth++;
        return new CreationScope(this);
    }

    internal void EndCreation()
    {
        if (--_batchDepth > 0) return;
        // Hooks may add components; take them too.
        for (int i = 0; i < _batch.Count; i++)
        {
            var c = _batch[i];
            if (!c.created && !c.destroyed && c.Object.ActiveInHierarchy) RunCreate(c);
        }
        _batch.Clear();
    }

    public readonly struct CreationScope : IDisposable
    {
        private readonly World _w;
        internal CreationScope(World w) { _w = w; }
        public void Dispose() => _w.EndCreation();
    }

    internal void RefreshActive(SceneObject o)
    {
        bool now = o.ComputeActive();
        if (now == o.ActiveInHierarchy) return; // children follow their parent, so they are unchanged too
        o.SetActiveInHierarchy(now);
        if (_batchDepth == 0)
        {
            if (now) ActivateComponents(o);
            else DeactivateComponents(o);
        }
        var ch = o.Transform.children;
        for (int i = 0; i < ch.Count; i++) RefreshActive(ch[i].Object);
    }

    private void ActivateComponents(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !o.ActiveInHierarchy) continue;
            if (!c.created) RunCreate(c);
            else if (c.Enabled) RunEnable(c);
        }
    }

    private void DeactivateComponents(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            Routines.StopAllOf(c);
            if (c.enableHookRan) RunDisable(c);
        }
    }

    private void RunCreate(Component c)
    {
        c.created = true;
        Invoke(c, HookKind.Create);
        if (c.Enabled && !c.destroyed && c.Object.ActiveInHierarchy) RunEnable(c);
    }

    internal void RunEnable(Component c)
    {
        if (c.enableHookRan) return;
        c.enableHookRan = true;
        if (c.started) AttachHooks(c);
        else QueueStart(c);
        Invoke(c, HookKind.Enable);
    }

    internal void RunDisable(Component c)
    {
        if (!c.enableHookRan) return;
        c.enableHookRan = false;
        DetachHooks(c);
        Invoke(c, HookKind.Disable);
    }

    // ---- Finding -----------------------------------------------------------------------
    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.destroyed && o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.destroyed && o.ActiveInHierarchy && o.CompareTag(tag)) into.Add(o);
        }
    }

    /// <summary>Finds an active object by name, or by a path "Root/Child/Leaf" from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            foreach (var r in _roots)
            {
                if (r.destroyed || r.Name != rootName) continue;
                var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.Object.ActiveInHierarchy) return t.Object;
            }
            return null;
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.destroyed && o.ActiveInHierarchy && o.Name == nameOrPath) return o;
        }
        return null;
    }

    /// <summary>Finds by path whether active or not.</summary>
    public SceneObject? FindIncludingInactive(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string rootName = slash >= 0 ? nameOrPath[..slash] : nameOrPath;
        foreach (var r in _roots)
        {
            if (r.destroyed || r.Name != rootName) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
            if (t != null) return t.Object;
        }
        if (slash < 0)
            foreach (var o in _objects) if (!o.destroyed && o.Name == nameOrPath) return o;
        return null;
    }

    /// <summary>The first enabled component of a type on an active object, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is T t && _all[i].IsActiveAndEnabled) return t;
        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is T t && !_all[i].destroyed && (includeInactive || _all[i].IsActiveAndEnabled)) into.Add(t);
    }

    // ---- Destroying --------------------------------------------------------------------
    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.destroyed || _destroyObjects.Contains(o)) return;
        _destroyObjects.Add(o);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.destroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>
    /// Asks the components that can (<see cref="ITrimAfterLoad"/>) to drop the scene content this
    /// load's play will never show, and lets it go at once, so that a heap compaction right after
    /// finds it unreachable. The windowed game calls it between frames, a little after each load,
    /// when every start hook has chosen what it shows; headless runs and tests keep every object.
    /// Returns the number of objects destroyed.
    /// </summary>
    public int TrimAfterLoad()
    {
        int before = _objects.Count;
        int count = _all.Count; // components made meanwhile are not asked
        for (int i = 0; i < count; i++)
            if (_all[i] is ITrimAfterLoad trim && !_all[i].destroyed) trim.TrimAfterLoad();
        if (_needsCompaction) Compact();
        return before - _objects.Count;
    }

    /// <summary>Destroys now; for scene unloads and tools, not for game code in a hook.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.destroyed) return;
        var ch = o.Transform.children;
        for (int i = ch.Count - 1; i >= 0; i--) DestroyImmediate(ch[i].Object);
        foreach (var c in o.components) TearDown(c);
        o.destroyed = true;
        o.SetActiveInHierarchy(false);
        var parent = o.Transform.Parent;
        if (parent != null) parent.children.Remove(o.Transform);
        _roots.Remove(o);
        _needsCompaction = true;
    }

    private void TearDown(Component c)
    {
        if (c.destroyed) return;
        Routines.StopAllOf(c);
        if (c.enableHookRan) RunDisable(c);
        if (c.created) Invoke(c, HookKind.Destroy);
        c.destroyed = true;
        _needsCompaction = true;
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            TearDown(c);
            c.Object.components.Remove(c);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyImmediate(_destroyObjects[i]);
        _destroyObjects.Clear();
        if (_needsCompaction) Compact();
    }

    private void Compact()
    {
        _needsCompaction = false;
        _all.RemoveAll(static c => c.destroyed);
        CountHooks();
        CompactHooks(force: true);
        _pendingStart.RemoveAll(static c => c.destroyed);
        _objects.RemoveAll(static o => o.destroyed);
    }

    /// <summary>Destroys every object now (scene unload).</summary>
    internal void Clear()
    {
        for (int i = _roots.Count - 1; i >= 0; i--) DestroyImmediate(_roots[i]);
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        Compact();
        Routines.Clear();
        foreach (var s in _services.Values) if (s is ISceneUnloadListener l) l.OnSceneUnloaded();
        // A scene starts its fixed steps in the same phase as a first load, so that a retried
        // level replays the same input exactly as a fresh start does.
        _accumulator = 0;
    }

    // ---- Instantiate -------------------------------------------------------------------
    /// <summary>Copies a subtree; references inside it are remapped to the copies.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => Instantiator.Clone(this, original, parent);

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = Instantiator.Clone(this, original, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    // ---- The frame ---------------------------------------------------------------------
    /// <summary>Runs one whole frame of the given length in seconds, with nothing drawn (code-built worlds in tests and tools).</summary>
    public void Step(float frameSeconds)
    {
        Update(frameSeconds);
        EndFrame();
    }

    /// <summary>
    /// The frame up to drawing: input and clocks, start hooks, fixed steps, per-frame hooks, timed
    /// routines, after-updates hooks. The host presents the frame between this and <see cref="EndFrame"/>.
    /// </summary>
    public void Update(float frameSeconds)
    {
        // 1. Input and clocks.
        Time.unscaledDelta = frameSeconds;
        Time.frameDelta = frameSeconds * Time.TimeScale;
        Time.time += Time.frameDelta;
        Time.unscaledTime += frameSeconds;
        Time.FrameCount++;
        Input.Update(frameSeconds);
        for (int i = 0; i < _inputSystems.Count; i++) _inputSystems[i].AfterInput();

        // 2. Start hooks.
        RunStarts();

        // 3. Fixed steps.
        float step = Time.FixedDeltaTime;
        _accumulator += Time.frameDelta;
        int steps = 0;
        while (_accumulator >= step - 1e-6 && steps < 5)
        {
            _accumulator -= step;
            steps++;
            Time.inFixedStep = true;
            Time.fixedTime += step;
            RunHooks(_fixed, HookKind.FixedStep);
            for (int i = 0; i < _fixedSystems.Count; i++) StepSystem(_fixedSystems[i], step);
            Routines.RunFixed();
            Time.inFixedStep = false;
        }
        if (_accumulator >= step - 1e-6) _accumulator %= step; // over the cap: the rest is dropped
        if (_accumulator < 0) _accumulator = 0;
        LastFixedSteps = steps;

        // 4. Per-frame hooks. 5. Timed routines. 6. After-updates hooks.
        RunHooks(_frame, HookKind.Frame);
        Routines.RunFrame();
        for (int i = 0; i < _frameSystems.Count; i++) _frameSystems[i].AfterFrameHooks(); // animation
        RunHooks(_late, HookKind.LateFrame);
    }

    /// <summary>After the frame is drawn: end-of-frame routines, deferred destroys, then a pending scene load.</summary>
    public void EndFrame()
    {
        // 8. End-of-frame routines (7, drawing, is the host's).
        Routines.RunEndOfFrame();

        // 9. Deferred destroys, then a pending scene load.
        ProcessDestroys();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int LastFixedSteps { get; private set; }

    private enum HookKind { Create, Enable, Start, FixedStep, Frame, LateFrame, Disable, Destroy }

    private void Invoke(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Create: c.OnCreate(); break;
                case HookKind.Enable: c.OnEnable(); break;
                case HookKind.Start: c.OnStart(); break;
                case HookKind.FixedStep: c.OnFixedStep(); break;
                case HookKind.Frame: c.OnFrame(); break;
                case HookKind.LateFrame: c.OnLateFrame(); break;
                case HookKind.Disable: c.OnDisable(); break;
                case HookKind.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!_rethrow)
        {
            ReportException(c, kind.ToString(), e);
        }
    }

    /// <summary>A fault inside a system's step (the physics solver) is met like one in a hook: said once, the game goes on.</summary>
    private void StepSystem(IFixedStepSystem system, float step)
    {
        try { system.FixedStep(step); }
        catch (Exception e) when (!_rethrow && e is not OutOfMemoryException)
        {
            ReportException(system, "FixedStep", e);
        }
    }

    /// <summary>
    /// Logs an exception from game code without stopping the frame. The same fault at the same place
    /// is said once, not every frame; <see cref="ExceptionCount"/> counts them all.
    /// </summary>
    public void ReportException(object where, string hook, Exception e)
    {
        ExceptionCount++;
        var line = $"error in {where} {hook}: {e.GetType().Name}: {e.Message}";
        if ((_reported ??= new HashSet<string>(StringComparer.Ordinal)).Count < MaxReportedFaults && _reported.Add(line)) Log.Write(line);
    }

    private const int MaxReportedFaults = 1000;
    private HashSet<string>? _reported;

    internal bool RethrowHookExceptions => _rethrow;

    public int ExceptionCount { get; private set; }
}
