using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// The wheels of the world's bodies. Each step a probe finds the ground under every wheel; in every
/// solver sub-step the suspension (an implicit spring and damper around the rest point, plus the
/// wheel's share of the body's weight) and the tyre grip (stick constraints along and across the
/// wheel, bounded by the slip curves and the load) are solved together with a few iterations before
/// the contact solver runs (<see cref="WheelModel"/>). Gravity of the coming sub-step is included, so
/// a braked vehicle does not creep on a slope. The run-time state of every wheel lives here, in
/// <see cref="wheelStates"/>; a wheel collider holds its slot.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal WheelState[] wheelStates = new WheelState[8];
    private int _wheelSlotCount;
    private readonly Stack<int> _freeWheelSlots = new();
    private bool _wheelsPending;
    private readonly List<Rigidbody> _wheelBodies = new();

    private void TakeWheelSlot(WheelCollider w)
    {
        int slot;
        if (_freeWheelSlots.Count > 0) slot = _freeWheelSlots.Pop();
        else
        {
            slot = _wheelSlotCount++;
            if (slot == wheelStates.Length) Array.Resize(ref wheelStates, slot * 2);
        }
        wheelStates[slot] = default;
        w.slot = slot;
    }

    private void FreeWheelSlot(WheelCollider w)
    {
        if (w.slot < 0) return;
        wheelStates[w.slot] = default;
        _freeWheelSlots.Push(w.slot);
        w.slot = -1;
    }

    private void ClearWheelSlots()
    {
        Array.Clear(wheelStates, 0, _wheelSlotCount);
        _wheelSlotCount = 0;
        _freeWheelSlots.Clear();
    }

    internal ref WheelState StateOf(WheelCollider w) => ref wheelStates[w.slot];

    /// <summary>Shares the body's weight between its wheels so that it rests level at the rest points.</summary>
    private void BalanceWheels(Rigidbody rb)
    {
        var b = rb.body;
        int n = rb.wheels.Count;
        if (b == null || n == 0) return;
        Quaternion inv = Quaternion.Conjugate(b.Orientation);
        Vector3 com = b.Position;
        Span<float> xs = stackalloc float[n];
        Span<float> zs = stackalloc float[n];
        Span<float> shares = stackalloc float[n];
        for (int i = 0; i < n; i++)
        {
            var w = rb.wheels[i];
            Vector3 local = Vector3.Transform(w.Transform.TransformPoint(w.Center) - com, inv);
            xs[i] = local.X;
            zs[i] = local.Z;
        }
        WheelModel.LoadShares(xs, zs, rb.Mass, shares);
        for (int i = 0; i < n; i++) StateOf(rb.wheels[i]).SprungMass = shares[i];
    }

    // ---- Before the solver: probes -----------------------------------------------------------
    /// <summary>Ground probes and per-step set-up, before the solver.</summary>
    internal void SolveWheels(float dt)
    {
        _wheelBodies.Clear();
        for (int i = 0; i < _wheeled.Count; i++)
        {
            var rb = _wheeled[i];
            if (rb.body == null || rb.wheels.Count == 0) continue;
            _wheelBodies.Add(rb);
            GatherGround(rb);
            for (int k = 0; k < rb.wheels.Count; k++) ProbeWheel(rb, rb.wheels[k]);
        }
        _wheelsPending = _wheelBodies.Count > 0;
        if (_wheelsPending && !_subStepHooked)
        {
            _onPreSubStep ??= new Jitter2.World.WorldStep(OnPreSubStep);
            J.PreSubStep += _onPreSubStep;
            _subStepHooked = true;
        }
    }

    private readonly List<IDynamicTreeProxy> _groundCandidates = new(64);   // moving shapes near the wheels of one body
    // Bumped whenever a static collider appears, goes or moves, so cached ground lists are redone.
    private int _staticVersion;

    /// <summary>
    /// One box query around all wheels of a body finds what they could stand on; each wheel then
    /// sweeps its tyre against only those shapes. Static ground is looked up in the tree for a box a
    /// little larger than needed and kept while the wheels stay inside it; moving bodies come from the
    /// same tree each step, so only the bodies near the wheels are looked at.
    /// </summary>
    private void GatherGround(Rigidbody rb)
    {
        var b = rb.body!;
        Quaternion bq = b.Orientation;
        Vector3 bp = b.Position;
        Vector3 origin = bp - Vector3.Transform(rb.com, bq); // the body's transform origin
        JVector min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < rb.wheels.Count; k++)
        {
            var w = rb.wheels[k];
            ref WheelState s = ref StateOf(w);
            s.Tuning = WheelTuning.Of(w);
            WheelFrame(rb, w, ref s, origin, bq);
            WheelModel.SweepOf(s.MountWorld, s.UpWorld, s.Tuning, out s.SweepStart, out s.Sweep, out s.SweepMin, out s.SweepMax);
            min = JVector.Min(min, s.SweepMin);
            max = JVector.Max(max, s.SweepMax);
        }
        var cache = rb.groundCache;
        if (cache == null || rb.groundCacheVersion != _staticVersion
            || min.X < rb.groundCacheBox.Min.X || min.Y < rb.groundCacheBox.Min.Y || min.Z < rb.groundCacheBox.Min.Z
            || max.X > rb.groundCacheBox.Max.X || max.Y > rb.groundCacheBox.Max.Y || max.Z > rb.groundCacheBox.Max.Z)
        {
            cache ??= rb.groundCache = new List<IDynamicTreeProxy>(64);
            var box = new JBoundingBox(min - new JVector(WheelModel.GroundCacheMargin), max + new JVector(WheelModel.GroundCacheMargin));
            rb.groundCacheBox = box;
            rb.groundCacheVersion = _staticVersion;
            cache.Clear();
            var sink = new ProxySink { List = cache };
            J.DynamicTree.Query(ref sink, box);
            int keep = 0;
            for (int i = 0; i < cache.Count; i++)
            {
                if (cache[i] is not RigidBodyShape s) continue;
                var c = ShapeOwner.Of(s);
                if (c == null || c.IsTrigger || c.owner != null || c.staticBody == null) continue;
                cache[keep++] = s;
            }
            cache.RemoveRange(keep, cache.Count - keep);
        }
        _groundCandidates.Clear();
        var near = new ProxySink { List = _groundCandidates };
        J.DynamicTree.Query(ref near, new JBoundingBox(min, max));
        int kept = 0;
        for (int i = 0; i < _groundCandidates.Count; i++)
        {
            if (_groundCandidates[i] is not RigidBodyShape s) continue;
            var c = ShapeOwner.Of(s);
            if (c == null || c.IsTrigger || c.owner == null || c.owner == rb || c.owner.body == null) continue;
            _groundCandidates[kept++] = s;
        }
        _groundCandidates.RemoveRange(kept, _groundCandidates.Count - kept);
    }

    /// <summary>
    /// The wheel's mount, axes and steering in the body's frame. The wheel's place on the body is read
    /// from the transforms only when code moved the wheel object; the mount follows Center always.
    /// </summary>
    private static void WheelFrame(Rigidbody rb, WheelCollider w, ref WheelState s, Vector3 bodyOrigin, Quaternion bq)
    {
        var t = w.Transform;
        if (t.Version != w.syncedVersion || !s.FrameKnown)
        {
            var bt = rb.Transform;
            Quaternion inv = Quaternion.Conjugate(bt.Rotation);
            s.FrameRotation = Quaternion.Normalize(Quaternion.Concatenate(t.Rotation, inv));
            s.FramePosition = Vector3.Transform(t.Position - bt.Position, inv);
            s.FrameScale = t.LossyScale;
            s.FrameKnown = true;
            w.syncedVersion = t.Version;
        }
        // Mount in the transform frame of the body, then in the solver's frame (around the centre of mass).
        Vector3 mountBody = s.FramePosition + Vector3.Transform(w.Center * s.FrameScale, s.FrameRotation);
        s.MountLocal = mountBody - rb.com;
        s.UpLocal = Vector3.Transform(Vector3.UnitY, s.FrameRotation);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float.IsFinite(w.SteerAngle) ? w.SteerAngle : 0f) * (MathF.PI / 180f));
        s.ForwardLocal = Vector3.Transform(Vector3.UnitZ, Quaternion.Concatenate(steer, s.FrameRotation));
        s.MountWorld = bodyOrigin + Vector3.Transform(mountBody, bq);
        s.UpWorld = Vector3.Transform(s.UpLocal, bq);
    }

    private void ProbeWheel(Rigidbody rb, WheelCollider w)
    {
        ref WheelState s = ref StateOf(w);
        int layer = w.Object.Layer;
        var probe = new WheelProbe(s.SweepStart, s.Sweep, s.UpWorld, s.Tuning.Radius);
        // The static shapes near the body first, then the moving ones found this step.
        var cache = rb.groundCache!;
        int count = cache.Count + _groundCandidates.Count;
        for (int i = 0; i < count; i++)
        {
            var shape = (RigidBodyShape)(i < cache.Count ? cache[i] : _groundCandidates[i - cache.Count]);
            var bb = shape.WorldBoundingBox;
            if (bb.Max.X < s.SweepMin.X || bb.Min.X > s.SweepMax.X || bb.Max.Y < s.SweepMin.Y || bb.Min.Y > s.SweepMax.Y
                || bb.Max.Z < s.SweepMin.Z || bb.Min.Z > s.SweepMax.Z) continue;
            var owner = ShapeOwner.Of(shape)!;
            if (!LayersCollide(layer, owner.Object.Layer)) continue;
            // A body much lighter than the wheel's load (a cone, a small crate) cannot carry it: the
            // push would hammer it into the ground and throw the vehicle off it. The body's own
            // colliders meet such things.
            if (owner.owner != null && owner.owner.Mass < WheelModel.LightGround * s.SprungMass) continue;
            probe.Test(shape);
        }
        s.Grounded = probe.Found;
        s.GroundBody = null;
        if (probe.Found)
        {
            s.GroundPoint = probe.Point;
            s.GroundNormal = probe.Normal;
            var gc = ShapeOwner.Of(probe.Shape);
            s.Hit.Collider = gc;
            s.GroundBody = gc?.owner?.body ?? probe.Shape?.RigidBody;
        }
        else
        {
            s.Contact.Extension = s.Tuning.Travel;
            s.Contact.ClearImpulses();
            s.Hit = default;
        }
    }

    // ---- In every solver sub-step ------------------------------------------------------------
    private bool _subStepHooked;
    private Jitter2.World.WorldStep? _onPreSubStep;

    private void OnPreSubStep(Jitter2.TimeStep step)
    {
        if (!_wheelsPending) return;
        // Solved in every sub-step, against that sub-step's gravity, so that the contact solver
        // always starts from a vehicle carried by its wheels.
        float h = step.SubstepDt;
        for (int i = 0; i < _wheelBodies.Count; i++)
        {
            var rb = _wheelBodies[i];
            var b = rb.body;
            if (b == null || !b.IsValid) continue;
            bool movable = b.MotionType == MotionType.Dynamic;
            ref RigidBodyData d = ref b.Data;
            var body = WheelBody.Of(ref d, movable, 1, J.Gravity);
            Vector3 v0 = body.V, w0 = body.W;
            PrepareWheels(rb, ref body, h);
            for (int it = 0; it < WheelModel.Iterations; it++) IterateWheels(rb, ref body, h);
            FinishWheels(rb, h);
            if (!movable) continue;
            // The solver adds this sub-step's gravity itself: hand over only what the wheels gave.
            Vector3 dv = body.V - v0, dw = body.W - w0;
            if (dv == Vector3.Zero && dw == Vector3.Zero) continue;
            d.Velocity = (Vector3)d.Velocity + dv;
            d.AngularVelocity = (Vector3)d.AngularVelocity + dw;
        }
    }

    private void PrepareWheels(Rigidbody rb, ref WheelBody body, float h)
    {
        var wheels = rb.wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            ref WheelState s = ref StateOf(w);
            WheelModel.BeginSubStep(ref s.Contact, s.Tuning, w.MotorTorque, w.BrakeTorque, h);
            if (!s.Grounded) { WheelModel.BrakeFree(ref s.Contact, s.Tuning); continue; }
            WheelModel.Prepare(ref s.Contact, s.Tuning, ref body, h, s.MountLocal, s.UpLocal, s.ForwardLocal,
                s.GroundPoint, s.GroundNormal, s.GroundBody, s.SprungMass);
        }
    }

    private void IterateWheels(Rigidbody rb, ref WheelBody body, float h)
    {
        var wheels = rb.wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            ref WheelState s = ref StateOf(wheels[i]);
            if (s.Contact.Touching) WheelModel.Solve(ref s.Contact, s.Tuning, ref body, h);
        }
    }

    private void FinishWheels(Rigidbody rb, float h)
    {
        var wheels = rb.wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            ref WheelState s = ref StateOf(wheels[i]);
            ref WheelContact c = ref s.Contact;
            WheelModel.EndSubStep(ref c, s.GroundBody);
            if (!c.Touching) { s.Hit = default; continue; }
            s.Hit.Point = c.Point;
            s.Hit.Normal = s.GroundNormal;
            s.Hit.ForwardDir = c.Forward;
            s.Hit.SidewaysDir = c.Side;
            s.Hit.Force = c.Normal / h;
            s.Hit.ForwardSlip = c.SlipForward;
            s.Hit.SidewaysSlip = c.SlipSide;
        }
    }

    // ---- After the solver --------------------------------------------------------------------
    /// <summary>After the solver: spin the visible wheel.</summary>
    private void AfterWheels(float dt)
    {
        _wheelsPending = false;
        for (int i = 0; i < _wheelBodies.Count; i++)
        {
            var rb = _wheelBodies[i];
            for (int k = 0; k < rb.wheels.Count; k++)
            {
                ref WheelState s = ref StateOf(rb.wheels[k]);
                s.SpinAngle += s.Contact.Omega * dt;
                if (s.SpinAngle > MathF.PI * 2f || s.SpinAngle < -MathF.PI * 2f) s.SpinAngle %= MathF.PI * 2f;
            }
        }
    }
}
