using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using World = HeavyYard.Runtime.Core.World;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// The physics of one world: Jitter2 underneath, stepped once per fixed step on one thread. It keeps
/// bodies and transforms in step, runs wheels and joints, and delivers trigger and contact callbacks
/// after the solver has finished. Components reach it through <c>World.Physics</c>.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, ISceneUnloadListener, IDisposable
{
    /// <summary>All 32 layers.</summary>
    public const int AllLayers = -1;

    private readonly World _world;
    internal readonly JWorld J;
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Collider> colliders = new();
    internal readonly List<Joint> joints = new();
    internal readonly List<ConstantForce> constantForces = new();
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly uint[] _layerMasks = new uint[32];
    private readonly List<Collider> _scratchColliders = new();
    private int _nextColliderId = 1;
    private bool _nestedBodies;     // some body sits below another body
    // The bodies and joints the solver's pools have room for (SolverReserve); -1: none made yet.
    private int _roomBodies = -1, _roomConstraints = -1;

    private PhysicsWorld(World world)
    {
        _world = world;
        J = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (8, 4),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        J.BroadPhaseFilter = new LayerFilter(this);
        for (int i = 0; i < 32; i++) _layerMasks[i] = uint.MaxValue;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        StockPairs();
    }

    /// <summary>The physics of a world; made and registered as a service on first use.</summary>
    public static PhysicsWorld Of(World world)
    {
        var p = world.GetService<PhysicsWorld>();
        if (p != null) return p;
        p = new PhysicsWorld(world);
        world.SetService(p);
        return p;
    }

    public World World => _world;

    /// <summary>Length of the last physics step (seconds).</summary>
    public float StepSeconds { get; private set; } = GameTime.DefaultFixedStep;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    public Vector3 Gravity
    {
        get => J.Gravity;
        set => J.Gravity = value;
    }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    // ---- Layers ------------------------------------------------------------------------------
    /// <summary>Whether colliders on layers a and b collide (the 32×32 matrix; on by default).</summary>
    public bool LayersCollide(int a, int b) => (_layerMasks[a & 31] & (1u << (b & 31))) != 0;

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    /// <summary>Stops (or restores) collisions between two layers; triggers follow the same matrix.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31) throw new ArgumentOutOfRangeException(nameof(a), a, "Layer must be 0..31.");
        if ((uint)b > 31) throw new ArgumentOutOfRangeException(nameof(b), b, "Layer must be 0..31.");
        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
    }

    // ---- The step ----------------------------------------------------------------------------
    /// <summary>One physics step: transforms in, forces, joints and wheels, the solver, poses out, callbacks.</summary>
    public void FixedStep(float dt)
    {
        if (!(dt > 0f)) return;
        StepSeconds = dt;
        TakeMoved();
        SyncColliders();
        for (int i = 0; i < constantForces.Count; i++) constantForces[i].Apply();
        SyncBodies(dt);
        SyncJoints(dt);
        SolveWheels(dt);
        var raw = J.RawData;
        if (J.RigidBodies.Count > _roomBodies || raw.Constraints.Length + raw.SmallConstraints.Length > _roomConstraints)
        {
            // At a level's start, and when bodies or joints outgrow the room: later touches then find it.
            SolverReserve.World(J, out _roomBodies, out _roomConstraints);
        }
        J.Step(dt, multiThread: false);
        _writingBack = true;
        try { WriteBack(); }
        finally { _writingBack = false; }
        AfterWheels(dt);
        StepCount++;
        FindTriggerOverlaps();
        FindContacts();
        Dispatch();
    }

    /// <summary>The queued bodies, parents first: settings, shapes, moves from code, kinematic sweeps, forces.</summary>
    private void SyncBodies(float dt)
    {
        var queue = _bodyQueue;
        if (queue.Count > 1) queue.Sort(BodyOrder);
        // Bodies queued from here on (a kinematic body still sweeping) are looked at in the next step.
        _bodyQueue = _bodyQueueNext;
        _bodyQueueNext = queue;
        for (int i = 0; i < queue.Count; i++)
        {
            var rb = queue[i];
            rb.queued = false;
            if (rb.pw != this) continue;
            SyncBody(rb, dt);
            if (rb.kinematicMoving) Queue(rb);
        }
        queue.Clear();
    }

    private void SyncBody(Rigidbody rb, float dt)
    {
        var b = rb.body;
        if (b == null) return;
        if (rb.settingsDirty) ApplyBodySettings(rb);
        if (rb.shapesDirty) BuildShapes(rb);
        else if (rb.massDirty) RefreshCompound(rb);

        var t = rb.Transform;
        bool kinematic = b.MotionType == MotionType.Kinematic;
        if (t.Version != rb.syncedVersion)
        {
            Vector3 p = t.Position;
            Quaternion q = t.Rotation;
            rb.syncedVersion = t.Version;
            if (p != rb.syncedPosition || q != rb.syncedRotation)
            {
                rb.syncedPosition = p;
                rb.syncedRotation = q;
                JVector target = p + Vector3.Transform(rb.com, q);
                if (kinematic)
                {
                    // Sweep to the new pose during this step so that dynamic bodies get pushed.
                    b.Velocity = (target - b.Position) * (1f / dt);
                    b.AngularVelocity = PhysicsMath.AngularVelocity(b.Orientation, q, dt);
                    rb.kinematicMoving = true;
                    return;
                }
                b.Position = target;
                b.Orientation = q;
                _scanInactive = true;   // a teleport drops the body's contacts, asleep or not
            }
        }
        if (kinematic)
        {
            if (rb.kinematicMoving)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.kinematicMoving = false;
            }
            return;
        }
        if (rb.hasPendingForces) FlushForces(rb, dt);
    }

    // Kept in a field: sorting with a comparer object would make a new delegate every call.
    private static readonly Comparison<Rigidbody> BodyOrder = (a, b) => a.bodyOrder.CompareTo(b.bodyOrder);

    private static void FlushForces(Rigidbody rb, float dt)
    {
        var b = rb.body!;
        rb.hasPendingForces = false;
        if (b.MotionType == MotionType.Dynamic)
        {
            ref RigidBodyData d = ref b.Data;
            Vector3 dv = (rb.pendingForce * dt + rb.pendingImpulse) * (Vector3)d.InverseMassVector + rb.pendingVelocityChange;
            Vector3 angularImpulse = rb.pendingTorque * dt + rb.pendingAngularImpulse;
            Vector3 dw = (Vector3)JVector.Transform(angularImpulse, d.InverseInertiaWorld) + rb.pendingAngularVelocityChange;
            if (dv != Vector3.Zero) b.Velocity = b.Velocity + dv;
            if (dw != Vector3.Zero) b.AngularVelocity = b.AngularVelocity + dw;
        }
        rb.pendingForce = rb.pendingImpulse = rb.pendingVelocityChange = Vector3.Zero;
        rb.pendingTorque = rb.pendingAngularImpulse = rb.pendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>Bodies write their poses parents first, so that a child body's pose is not moved by its parent's write.</summary>
    private void SortBodiesByDepth()
    {
        bool deep = false, nested = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            int d = 0;
            for (var t = bodies[i].Transform.Parent; t != null; t = t.Parent)
            {
                d++;
                if (!nested && HasBody(t.Object)) nested = true;
            }
            bodies[i].depth = d;
            deep |= d > 0;
        }
        _nestedBodies = nested;
        if (!deep) return;
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
    }

    private static bool HasBody(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && rb.body != null) return true;
        return false;
    }

    /// <summary>Poses out, guarded: only awake bodies moved, so only they are looked at.</summary>
    private void WriteBack()
    {
        _written.Clear();
        if (_nestedBodies)
        {
            // Parents first, so that a child body's pose is not moved by its parent's write.
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                var b = rb.body;
                if (b == null) continue;
                if (b.MotionType == MotionType.Dynamic) WriteBody(rb, b);
                rb.syncedVersion = rb.Transform.Version;
            }
        }
        else
        {
            var active = J.RigidBodies.Active;
            for (int i = 0; i < active.Length; i++)
            {
                var b = active[i];
                if (b.MotionType != MotionType.Dynamic || b.Tag is not Rigidbody rb || rb.body != b) continue;
                WriteBody(rb, b);
                rb.syncedVersion = rb.Transform.Version;
            }
        }
        if (_written.Count == 0) return;
        // Body writes move the colliders under them; that is not a move from code. Without bodies
        // inside bodies, only the colliders of the bodies just written can have moved.
        if (_nestedBodies)
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.owner != null) c.syncedVersion = c.Transform.Version;
            }
            return;
        }
        for (int i = 0; i < _written.Count; i++)
        {
            var rb = _written[i];
            var attached = rb.attached;
            for (int k = 0; k < attached.Count; k++) attached[k].syncedVersion = attached[k].Transform.Version;
            var wheels = rb.wheels;
            for (int k = 0; k < wheels.Count; k++) wheels[k].syncedVersion = wheels[k].Transform.Version;
        }
    }

    /// <summary>The blow-up guard, then the pose of an awake dynamic body to its transform.</summary>
    private void WriteBody(Rigidbody rb, JBody b)
    {
        if (!StateFinite(b)) ResetNonFinite(rb, b);
        else CatchRunaway(rb, b);
        KeepStepState(rb, b);
        if (!b.IsActive) return;
        var t = rb.Transform;
        Quaternion q = b.Orientation;
        Vector3 p = (Vector3)b.Position - Vector3.Transform(rb.com, q);
        var parent = t.Parent;
        if (parent == null)
        {
            t.SetLocalPositionAndRotation(p, q);
            // What the transform now reads back, without making it rebuild its matrix here.
            rb.syncedPosition = p;
            rb.syncedRotation = Quaternion.Normalize(q);
        }
        else
        {
            Quaternion pq = parent.Rotation;
            t.SetLocalPositionAndRotation(parent.InverseTransformPoint(p),
                Quaternion.Concatenate(q, Quaternion.Conjugate(pq)));
            rb.syncedPosition = t.Position;
            rb.syncedRotation = t.Rotation;
        }
        _written.Add(rb);
    }

    // ---- Scene unload ------------------------------------------------------------------------
    /// <summary>Frees the solver's native buffers; the world it served is done with.</summary>
    public void Dispose() => J.Dispose();

    public void OnSceneUnloaded()
    {
        for (int i = joints.Count - 1; i >= 0; i--) TearDownJoint(joints[i]);
        joints.Clear();
        constantForces.Clear();
        ClearQueues();
        for (int i = 0; i < bodies.Count; i++) { bodies[i].body = null; bodies[i].pw = null; Forget(bodies[i].Transform); }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            Forget(c.Transform);
            c.pw = null;
            c.owner = null;
            c.staticBody = null;
            if (c is WheelCollider w) w.slot = -1;
        }
        ClearWheelSlots();
        bodies.Clear();
        colliders.Clear();
        shapeOwners.Clear();
        ClearPairs();
        StockPairs();
        J.Clear();
        _roomBodies = _roomConstraints = -1;
    }

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _pw;
        public LayerFilter(PhysicsWorld pw) { _pw = pw; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwner.Of(proxyA);
            var b = ShapeOwner.Of(proxyB);
            if (a == null || b == null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (!_pw.LayersCollide(a.Object.Layer, b.Object.Layer)) return false;
            var ra = a.owner;
            var rb = b.owner;
            if (ra != null && rb != null && ra.jointCount > 0 && rb.jointCount > 0 && _pw.IgnoresPair(ra, rb)) return false;
            return true;
        }
    }
}
