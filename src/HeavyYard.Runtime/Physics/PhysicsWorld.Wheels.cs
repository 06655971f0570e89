using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// The wheel solver. Each step a ray finds the ground under every wheel; in every solver sub-step the
/// suspension (an implicit spring and damper around the rest point, plus the wheel's share of the
/// body's weight) and the tyre grip (stick constraints along and across the wheel, bounded by the
/// slip curves and the load) are solved together with a few iterations before the contact solver
/// runs. Gravity of the coming sub-step is included, so a braked vehicle does not creep on a slope.
/// </summary>
public sealed partial class PhysicsWorld
{
    private bool _wheelsPending;
    private readonly List<Rigidbody> _wheelBodies = new();

    private const int WheelIterations = 8;
    private const float LowSpeed = 1.5f;          // m/s under which slip is measured against this speed
    private const float MaxWheelSpin = 600f;      // rad/s

    private static float Inertia(WheelCollider w)
    {
        float r = MathF.Max(w.Radius, 0.05f);
        return MathF.Max(0.5f * MathF.Max(w.WheelMass, 0.1f) * r * r, 1e-3f);
    }

    /// <summary>Shares the body's weight between its wheels so that it rests level at the rest points.</summary>
    private static void BalanceWheels(Rigidbody rb)
    {
        var b = rb.body;
        int n = rb.wheels.Count;
        if (b == null || n == 0) return;
        float mass = rb.Mass;
        Quaternion q = b.Orientation;
        Quaternion inv = Quaternion.Conjugate(q);
        Vector3 com = b.Position;
        // Load shares with the least squares that balance weight and both tipping moments.
        Span<float> xs = stackalloc float[n];
        Span<float> zs = stackalloc float[n];
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            var w = rb.wheels[i];
            Vector3 local = Vector3.Transform(w.Transform.TransformPoint(w.Center) - com, inv);
            xs[i] = local.X; zs[i] = local.Z;
            sx += local.X; sz += local.Z; sxx += local.X * local.X; szz += local.Z * local.Z; sxz += local.X * local.Z;
        }
        // Solve (A Aᵀ) y = (M, 0, 0) for A = [1; x; z], then w = Aᵀ y.
        double a11 = n, a12 = sx, a13 = sz, a22 = sxx, a23 = sxz, a33 = szz;
        double det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        double y1, y2 = 0, y3 = 0;
        double scale = Math.Max(1.0, a22 + a33);
        if (Math.Abs(det) > 1e-6 * scale * scale * n)
        {
            y1 = mass * (a22 * a33 - a23 * a23) / det;
            y2 = -mass * (a12 * a33 - a13 * a23) / det;
            y3 = mass * (a12 * a23 - a13 * a22) / det;
        }
        else
        {
            // Wheels in a line: balance along the longer spread only.
            bool useX = a22 - a12 * a12 / n >= a33 - a13 * a13 / n;
            double s1 = useX ? a12 : a13, s2 = useX ? a22 : a33;
            double d2 = a11 * s2 - s1 * s1;
            if (Math.Abs(d2) > 1e-9 * Math.Max(1.0, s2) * n)
            {
                y1 = mass * s2 / d2;
                double yy = -mass * s1 / d2;
                if (useX) y2 = yy; else y3 = yy;
            }
            else y1 = mass / n;
        }
        for (int i = 0; i < n; i++)
        {
            double share = y1 + y2 * xs[i] + y3 * zs[i];
            rb.wheels[i].sprungMass = (float)Math.Clamp(share, 0.0, mass);
        }
    }

    /// <summary>Ground probes and per-step set-up, before the solver.</summary>
    private void SolveWheels(float dt)
    {
        _wheelBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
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
            SolveBody(rb, h, 1);
            var b = rb.body;
            if (b == null || !b.IsValid || b.MotionType != MotionType.Dynamic) continue;
            if (rb.wheelDv == Vector3.Zero && rb.wheelDw == Vector3.Zero) continue;
            ref RigidBodyData d = ref b.Data;
            d.Velocity = (Vector3)d.Velocity + rb.wheelDv;
            d.AngularVelocity = (Vector3)d.AngularVelocity + rb.wheelDw;
        }
    }

    private readonly List<IDynamicTreeProxy> _groundCandidates = new(64);   // moving shapes near the wheels of one body
    // Bumped whenever a static collider appears, goes or moves, so cached ground lists are redone.
    private int _staticVersion;

    /// <summary>
    /// One box query around all wheels of a body finds what they could stand on; each wheel then tests
    /// only those shapes (a tree ray per wheel costs several times more).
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
            WheelFrame(rb, w, origin, bq, bp);
            float r = MathF.Max(w.Radius, 0.05f);
            w.rayOrigin = w.mountWorld + w.upWorld * r;
            w.rayLength = MathF.Max(w.SuspensionDistance, 0f) + 2f * r;
            JVector ja = w.rayOrigin, jb = w.rayOrigin - w.upWorld * w.rayLength;
            w.rayMin = JVector.Min(ja, jb);
            w.rayMax = JVector.Max(ja, jb);
            min = JVector.Min(min, w.rayMin);
            max = JVector.Max(max, w.rayMax);
        }
        // Static ground is looked up in the tree for a box a little larger than needed and kept while
        // the wheels stay inside it; moving bodies are few, so they are checked one by one each step.
        var cache = rb.groundCache;
        if (cache == null || rb.groundCacheVersion != _staticVersion
            || min.X < rb.groundCacheBox.Min.X || min.Y < rb.groundCacheBox.Min.Y || min.Z < rb.groundCacheBox.Min.Z
            || max.X > rb.groundCacheBox.Max.X || max.Y > rb.groundCacheBox.Max.Y || max.Z > rb.groundCacheBox.Max.Z)
        {
            cache ??= rb.groundCache = new List<IDynamicTreeProxy>(64);
            const float margin = 2f;
            var box = new JBoundingBox(min - new JVector(margin), max + new JVector(margin));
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
        for (int i = 0; i < bodies.Count; i++)
        {
            var other = bodies[i];
            if (other == rb || other.body == null) continue;
            for (int k = 0; k < other.attached.Count; k++)
            {
                var c = other.attached[k];
                if (c.IsTrigger) continue;
                for (int m = 0; m < c.shapes.Count; m++)
                {
                    var bb = c.shapes[m].WorldBoundingBox;
                    if (bb.Max.X < min.X || bb.Min.X > max.X || bb.Max.Y < min.Y || bb.Min.Y > max.Y || bb.Max.Z < min.Z || bb.Min.Z > max.Z) continue;
                    _groundCandidates.Add(c.shapes[m]);
                }
            }
        }
    }

    /// <summary>
    /// The wheel's mount, axes and steering in the body's frame. The wheel's place on the body is read
    /// from the transforms only when code moved the wheel object; the mount follows Center always.
    /// </summary>
    private static void WheelFrame(Rigidbody rb, WheelCollider w, Vector3 bodyOrigin, Quaternion bq, Vector3 bp)
    {
        var t = w.Transform;
        if (t.Version != w.syncedVersion || !w.frameKnown)
        {
            var bt = rb.Transform;
            Quaternion inv = Quaternion.Conjugate(bt.Rotation);
            w.frameRotation = Quaternion.Normalize(Quaternion.Concatenate(t.Rotation, inv));
            w.framePosition = Vector3.Transform(t.Position - bt.Position, inv);
            w.frameScale = t.LossyScale;
            w.frameKnown = true;
            w.syncedVersion = t.Version;
        }
        // Mount in the transform frame of the body, then in the solver's frame (around the centre of mass).
        Vector3 mountBody = w.framePosition + Vector3.Transform(w.Center * w.frameScale, w.frameRotation);
        w.mountLocal = mountBody - rb.com;
        w.upLocal = Vector3.Transform(Vector3.UnitY, w.frameRotation);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float.IsFinite(w.SteerAngle) ? w.SteerAngle : 0f) * (MathF.PI / 180f));
        w.forwardLocal = Vector3.Transform(Vector3.UnitZ, Quaternion.Concatenate(steer, w.frameRotation));
        w.mountWorld = bodyOrigin + Vector3.Transform(mountBody, bq);
        w.upWorld = Vector3.Transform(w.upLocal, bq);
    }

    private void ProbeWheel(Rigidbody rb, WheelCollider w)
    {
        float travel = MathF.Max(w.SuspensionDistance, 0f);
        Vector3 up = w.upWorld;
        Vector3 origin = w.rayOrigin;
        float length = w.rayLength;
        int layer = w.Object.Layer;
        bool hit = false;
        IDynamicTreeProxy? proxy = null;
        JVector normal = JVector.Zero;
        float lambda = length;
        JVector jo = origin, jd = -up;
        // The static shapes near the body first, then the moving ones found this step.
        var cache = rb.groundCache!;
        int count = cache.Count + _groundCandidates.Count;
        for (int i = 0; i < count; i++)
        {
            var s = (RigidBodyShape)(i < cache.Count ? cache[i] : _groundCandidates[i - cache.Count]);
            var bb = s.WorldBoundingBox;
            if (bb.Max.X < w.rayMin.X || bb.Min.X > w.rayMax.X || bb.Max.Y < w.rayMin.Y || bb.Min.Y > w.rayMax.Y
                || bb.Max.Z < w.rayMin.Z || bb.Min.Z > w.rayMax.Z) continue;
            if (!LayersCollide(layer, ShapeOwner.Of(s)!.Object.Layer)) continue;
            if (!s.RayCast(jo, jd, out JVector n, out float l) || l > lambda || l < 0f) continue;
            hit = true;
            proxy = s;
            normal = n;
            lambda = l;
        }
        w.grounded = false;
        w.groundBody = null;
        if (hit && lambda <= length)
        {
            Vector3 n = normal;
            float nl = n.Length();
            n = nl > 1e-9f ? n / nl : up;
            if (Vector3.Dot(n, up) < 0f) n = -n;
            if (Vector3.Dot(n, up) > 0.05f)
            {
                w.grounded = true;
                w.groundPoint = origin - up * lambda;
                w.groundNormal = n;
                var gc = ShapeOwner.Of(proxy);
                w.hit.Collider = gc;
                w.groundBody = gc?.owner?.body ?? (proxy as RigidBodyShape)?.RigidBody;
            }
        }
        if (!w.grounded)
        {
            w.extension = travel;
            w.accNormal = w.accForward = w.accSide = w.accBump = 0f;
            w.hit = default;
        }
    }

    /// <summary>One sub-step of the wheels of one body.</summary>
    private void SolveBody(Rigidbody rb, float h, int substeps)
    {
        rb.wheelDv = rb.wheelDw = Vector3.Zero;
        var b = rb.body;
        if (b == null || !b.IsValid) return;
        ref RigidBodyData d = ref b.Data;
        // Frozen axes come with zero inverse mass from the solver's own data.
        bool movable = b.MotionType == MotionType.Dynamic;
        Vector3 invMass = movable ? (Vector3)d.InverseMassVector : Vector3.Zero;
        JSymmetricMatrix invI = movable ? d.InverseInertiaWorld : JSymmetricMatrix.Zero;
        Quaternion q = d.Orientation;
        Vector3 com = d.Position;
        // Velocities the contact solver will start from: gravity of the coming sub-step(s) included.
        Vector3 v0 = (Vector3)d.Velocity + (movable ? (Vector3)d.DeltaVelocity * substeps : Vector3.Zero);
        Vector3 w0 = (Vector3)d.AngularVelocity + (movable ? (Vector3)d.DeltaAngularVelocity * substeps : Vector3.Zero);
        Vector3 v = v0, av = w0;
        Vector3 g = J.Gravity;
        float gravity = g.Length();
        Vector3 gravityDir = gravity > 0f ? g / gravity : -Vector3.UnitY;

        int n = rb.wheels.Count;
        for (int i = 0; i < n; i++)
        {
            var w = rb.wheels[i];
            float inertia = Inertia(w);
            w.inertia = inertia;
            float r = MathF.Max(w.Radius, 0.05f);
            float travel = MathF.Max(w.SuspensionDistance, 0f);
            // Drive and free-spin damping act on the wheel alone.
            float motor = float.IsFinite(w.MotorTorque) ? w.MotorTorque : 0f;
            w.omega += motor * h / inertia;
            w.omega -= w.omega * MathF.Min(1f, MathF.Max(w.WheelDampingRate, 0f) * h / inertia);
            w.brakeLimit = (float.IsFinite(w.BrakeTorque) ? MathF.Max(w.BrakeTorque, 0f) : 0f) * h;
            w.accBrake = 0f;
            w.touching = false;
            if (!w.grounded) { ApplyBrakeFree(w, inertia); continue; }
            Vector3 up = Vector3.Transform(w.upLocal, q);
            Vector3 mount = com + Vector3.Transform(w.mountLocal, q);
            float un = Vector3.Dot(up, w.groundNormal);
            if (un < 0.05f) continue;
            // Wheel centre where the tyre meets the ground plane.
            float ext = Vector3.Dot(mount - w.groundPoint, w.groundNormal) / un - r;
            w.extension = Math.Clamp(ext, 0f, travel);
            if (ext > travel)
            {
                w.accNormal = w.accForward = w.accSide = w.accBump = 0f;
                ApplyBrakeFree(w, inertia);
                continue;
            }
            w.touching = true;
            w.contact = mount - up * (ext + r);
            // Spring: C is the extension beyond the rest point; it pushes while compressed.
            float rest = travel * (1f - Math.Clamp(w.TargetPosition, 0f, 1f));
            w.springC = ext - rest;
            w.bumpOver = -ext; // past full compression when positive
            Vector3 arm = w.contact - com;
            Vector3 fwd = Vector3.Transform(w.forwardLocal, q);
            fwd -= w.groundNormal * Vector3.Dot(fwd, w.groundNormal);
            float fl = fwd.Length();
            if (fl < 1e-6f) { w.touching = false; continue; }
            fwd /= fl;
            Vector3 side = Vector3.Cross(w.groundNormal, fwd);
            w.fwd = fwd;
            w.side = side;
            w.up = up;
            Vector3 gv = w.groundBody != null && w.groundBody.MotionType != MotionType.Static
                ? (Vector3)w.groundBody.Velocity + Vector3.Cross(w.groundBody.AngularVelocity, w.contact - (Vector3)w.groundBody.Position)
                : Vector3.Zero;
            w.groundVelocity = gv;
            w.gU = Vector3.Dot(gv, up);
            w.gF = Vector3.Dot(gv, fwd);
            w.gS = Vector3.Dot(gv, side);

            // How the body answers a unit push along each direction at the contact.
            Response(arm, up, invMass, invI, out w.rU, out w.aU, out w.mU, out w.kUp);
            Response(arm, fwd, invMass, invI, out w.rF, out w.aF, out w.mF, out float kf);
            Response(arm, side, invMass, invI, out w.rS, out w.aS, out w.mS, out w.kSide);
            w.kFwd = kf + r * r / inertia;

            float k = MathF.Max(w.SuspensionSpring, 0f), c = MathF.Max(w.SuspensionDamper, 0f);
            float kc = c + h * k;
            if (kc > 0f && w.kUp > 0f)
            {
                float x = h * kc * w.kUp;
                w.massScale = x / (1f + x);
                w.impulseScale = 1f / (1f + x);
                w.biasRate = k / kc;
            }
            else { w.massScale = 0f; w.impulseScale = 1f; w.biasRate = 0f; }
            // The wheel's share of the weight, along the suspension.
            w.weightImpulse = w.sprungMass * gravity * MathF.Max(0f, -Vector3.Dot(up, gravityDir)) * h;

            // Grip bounds from the slip at the start of the sub-step.
            float vf = Vector3.Dot(v, fwd) + Vector3.Dot(av, w.rF) - w.gF;
            float vs = Vector3.Dot(v, side) + Vector3.Dot(av, w.rS) - w.gS;
            float refSpeed = MathF.Max(MathF.Abs(vf), LowSpeed);
            float slipF = (w.omega * r - vf) / refSpeed;
            float slipS = MathF.Atan2(vs, refSpeed);
            w.hit.ForwardSlip = slipF;
            w.hit.SidewaysSlip = slipS;
            w.muF = Curve(MathF.Abs(slipF), w.ForwardExtremumSlip, w.ForwardExtremumValue, w.ForwardAsymptoteSlip, w.ForwardAsymptoteValue) * MathF.Max(w.ForwardStiffness, 0f);
            w.muS = Curve(MathF.Abs(slipS), w.SidewaysExtremumSlip, w.SidewaysExtremumValue, w.SidewaysAsymptoteSlip, w.SidewaysAsymptoteValue) * MathF.Max(w.SidewaysStiffness, 0f);

            WarmStart(w, ref v, ref av, r, inertia);
        }

        for (int it = 0; it < WheelIterations; it++)
        {
            for (int i = 0; i < n; i++)
            {
                var w = rb.wheels[i];
                if (!w.touching) continue;
                float inertia = w.inertia;
                float r = MathF.Max(w.Radius, 0.05f);

                // Suspension (soft, implicit) and bump stop (hard) along the wheel's up axis.
                if (w.kUp > 0f)
                {
                    float cdot = Vector3.Dot(v, w.up) + Vector3.Dot(av, w.rU) - w.gU;
                    float dl = -w.massScale / w.kUp * (cdot + w.biasRate * w.springC) - w.impulseScale * w.accNormal;
                    float old = w.accNormal;
                    w.accNormal = MathF.Max(old + dl, -w.weightImpulse);
                    dl = w.accNormal - old;
                    if (w.bumpOver > 0f)
                    {
                        // Past full compression: the wheel may not sink further into its mount.
                        float cd2 = cdot + dl * w.kUp;
                        float db = -(cd2 - 0.2f * w.bumpOver / h) / w.kUp;
                        float oldB = w.accBump;
                        w.accBump = MathF.Max(oldB + db, 0f);
                        dl += w.accBump - oldB;
                    }
                    v += w.mU * dl;
                    av += w.aU * dl;
                }
                float normal = MathF.Max(0f, w.weightImpulse + w.accNormal + w.accBump);

                // Brake and rolling resistance hold the wheel's spin.
                float holdLimit = w.brakeLimit + MathF.Max(w.RollingResistance, 0f) * normal * r;
                if (holdLimit > 0f)
                {
                    float old = w.accBrake;
                    w.accBrake = Math.Clamp(old - w.omega * inertia, -holdLimit, holdLimit);
                    w.omega += (w.accBrake - old) / inertia;
                }

                // Grip along the wheel couples the body and the spin.
                float slip = Vector3.Dot(v, w.fwd) + Vector3.Dot(av, w.rF) - w.gF - w.omega * r;
                float maxF = w.muF * normal;
                float oldF = w.accForward;
                w.accForward = Math.Clamp(oldF - slip / w.kFwd, -maxF, maxF);
                float dF = w.accForward - oldF;
                v += w.mF * dF;
                av += w.aF * dF;
                w.omega -= dF * r / inertia;

                // Grip across the wheel; the tyre's grip is an ellipse, spent along, less across.
                if (w.kSide > 0f)
                {
                    float slipS = Vector3.Dot(v, w.side) + Vector3.Dot(av, w.rS) - w.gS;
                    float maxS = w.muS * normal;
                    float oldS = w.accSide;
                    float newS = Math.Clamp(oldS - slipS / w.kSide, -maxS, maxS);
                    if (maxF > 0f && maxS > 0f)
                    {
                        float ef = w.accForward / maxF, es = newS / maxS;
                        float e2 = ef * ef + es * es;
                        if (e2 > 1f) newS /= MathF.Sqrt(e2);
                    }
                    w.accSide = newS;
                    float dS = newS - oldS;
                    v += w.mS * dS;
                    av += w.aS * dS;
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            var w = rb.wheels[i];
            w.omega = Math.Clamp(w.omega, -MaxWheelSpin, MaxWheelSpin);
            if (!w.touching) { w.hit = default; w.accNormal = w.accForward = w.accSide = w.accBump = 0f; continue; }
            float normal = MathF.Max(0f, w.weightImpulse + w.accNormal + w.accBump);
            w.hit.Point = w.contact;
            w.hit.Normal = w.groundNormal;
            w.hit.ForwardDir = w.fwd;
            w.hit.SidewaysDir = w.side;
            w.hit.Force = normal / h;
            // The ground feels the opposite push.
            var gb = w.groundBody;
            if (gb != null && gb.MotionType == MotionType.Dynamic)
            {
                JVector ji = -(w.up * normal + w.fwd * w.accForward + w.side * w.accSide), jp = w.contact;
                gb.ApplyImpulse(ji, jp, true);
            }
        }

        if (movable)
        {
            rb.wheelDv = v - v0;
            rb.wheelDw = av - w0;
        }
    }

    /// <summary>Applies what held the wheel last sub-step, and its share of the weight.</summary>
    private static void WarmStart(WheelCollider w, ref Vector3 v, ref Vector3 av, float r, float inertia)
    {
        w.accNormal = MathF.Max(w.accNormal, -w.weightImpulse);
        float push = w.weightImpulse + w.accNormal + w.accBump;
        v += w.mU * push + w.mF * w.accForward + w.mS * w.accSide;
        av += w.aU * push + w.aF * w.accForward + w.aS * w.accSide;
        w.omega -= w.accForward * r / inertia;
    }

    /// <summary>For a unit push along <paramref name="dir"/> at arm <paramref name="arm"/>: r×d, the spin and velocity it gives, and its inverse mass.</summary>
    private static void Response(Vector3 arm, Vector3 dir, Vector3 invMass, in JSymmetricMatrix invI,
        out Vector3 rxd, out Vector3 angular, out Vector3 linear, out float k)
    {
        rxd = Vector3.Cross(arm, dir);
        JVector t = JVector.Transform(rxd, invI);
        angular = t;
        linear = dir * invMass;
        k = Vector3.Dot(linear, dir) + Vector3.Dot(rxd, angular);
    }

    private static void ApplyBrakeFree(WheelCollider w, float inertia)
    {
        if (w.brakeLimit <= 0f) return;
        float dw = w.brakeLimit / inertia;
        if (MathF.Abs(w.omega) <= dw) w.omega = 0f;
        else w.omega -= MathF.Sign(w.omega) * dw;
    }

    /// <summary>Grip coefficient the tyre can give at a slip: full up to the extremum, falling to the asymptote.</summary>
    private static float Curve(float slip, float extSlip, float extValue, float asySlip, float asyValue)
    {
        extSlip = MathF.Max(extSlip, 1e-4f);
        asySlip = MathF.Max(asySlip, extSlip + 1e-4f);
        if (slip <= extSlip) return MathF.Max(extValue, 0f);
        if (slip >= asySlip) return MathF.Max(asyValue, 0f);
        float t = (slip - extSlip) / (asySlip - extSlip);
        t = t * t * (3f - 2f * t);
        return MathF.Max(extValue + (asyValue - extValue) * t, 0f);
    }

    /// <summary>After the solver: spin the visible wheel.</summary>
    private void AfterWheels(float dt)
    {
        _wheelsPending = false;
        for (int i = 0; i < _wheelBodies.Count; i++)
        {
            var rb = _wheelBodies[i];
            for (int k = 0; k < rb.wheels.Count; k++)
            {
                var w = rb.wheels[k];
                w.spinAngle += w.omega * dt;
                if (w.spinAngle > MathF.PI * 2f || w.spinAngle < -MathF.PI * 2f) w.spinAngle %= MathF.PI * 2f;
            }
        }
    }
}
