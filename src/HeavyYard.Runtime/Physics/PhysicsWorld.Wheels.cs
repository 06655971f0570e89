using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HeavyYard.Runtime;

/// <summary>
/// The wheel solver. Each step a ray finds the ground under every wheel; in every solver sub-step the
/// suspension (an implicit spring and damper around the rest point, plus the wheel's share of the
/// body's weight) and the tyre grip (stick constraints along and across the wheel, bounded by the
/// slip curves and the load) are solved together with a few iterations before the contact solver
/// runs. Gravity of the coming sub-step is included, so a braked vehicle does not creep on a slope.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _wheelRayPre;
    private Rigidbody? _wheelBody;
    private int _wheelLayer;
    private bool _wheelsPending;
    private readonly List<Rigidbody> _wheelBodies = new();

    private const int WheelIterations = 8;
    private const float LowSpeed = 1.5f;          // m/s under which slip is measured against this speed
    private const float MaxWheelSpin = 600f;      // rad/s

    private bool WheelRayPreFilter(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwner.Of(proxy);
        if (c == null || c.IsTrigger) return false;
        if (c.owner != null && c.owner == _wheelBody) return false;
        return LayersCollide(_wheelLayer, c.Object.Layer);
    }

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
        float h = step.SubstepDt;
        for (int i = 0; i < _wheelBodies.Count; i++) SolveBody(_wheelBodies[i], h);
    }

    private void ProbeWheel(Rigidbody rb, WheelCollider w)
    {
        var b = rb.body!;
        var t = w.Transform;
        Quaternion q = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        Vector3 mount = t.TransformPoint(w.Center);
        Quaternion bodyInv = Quaternion.Conjugate((Quaternion)b.Orientation);
        // Keep the wheel frame in the body's frame, so the sub-steps can follow the body.
        w.mountLocal = Vector3.Transform(mount - (Vector3)b.Position, bodyInv);
        w.upLocal = Vector3.Transform(up, bodyInv);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float.IsFinite(w.SteerAngle) ? w.SteerAngle : 0f) * (MathF.PI / 180f));
        w.forwardLocal = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, Quaternion.Concatenate(steer, q)), bodyInv);

        float r = MathF.Max(w.Radius, 0.05f);
        float travel = MathF.Max(w.SuspensionDistance, 0f);
        _wheelBody = rb;
        _wheelLayer = w.Object.Layer;
        Vector3 origin = mount + up * r;
        float length = travel + 2f * r;
        bool hit = J.DynamicTree.RayCast(origin, -up, length, _wheelRayPre, null, out var proxy, out JVector normal, out float lambda);
        _wheelBody = null;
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
    private void SolveBody(Rigidbody rb, float h)
    {
        var b = rb.body;
        if (b == null || !b.IsValid) return;
        ref RigidBodyData d = ref b.Data;
        // Frozen axes come with zero inverse mass from the solver's own data.
        bool movable = b.MotionType == MotionType.Dynamic;
        Vector3 invMass = movable ? (Vector3)d.InverseMassVector : Vector3.Zero;
        JSymmetricMatrix invI = movable ? d.InverseInertiaWorld : JSymmetricMatrix.Zero;
        Quaternion q = d.Orientation;
        Vector3 com = d.Position;
        // Velocities the contact solver will start from: gravity of this sub-step included.
        Vector3 gravityDv = movable ? (Vector3)d.DeltaVelocity : Vector3.Zero;
        Vector3 v0 = (Vector3)d.Velocity + gravityDv;
        Vector3 w0 = (Vector3)d.AngularVelocity + (movable ? (Vector3)d.DeltaAngularVelocity : Vector3.Zero);
        Vector3 v = v0, av = w0;
        float gravity = ((Vector3)J.Gravity).Length();
        Vector3 gravityDir = gravity > 0f ? (Vector3)J.Gravity / gravity : -Vector3.UnitY;

        int n = rb.wheels.Count;
        for (int i = 0; i < n; i++)
        {
            var w = rb.wheels[i];
            float inertia = Inertia(w);
            float r = MathF.Max(w.Radius, 0.05f);
            float travel = MathF.Max(w.SuspensionDistance, 0f);
            // Drive and free-spin damping act on the wheel alone.
            float motor = float.IsFinite(w.MotorTorque) ? w.MotorTorque : 0f;
            w.omega += motor * h / inertia;
            w.omega -= w.omega * MathF.Min(1f, MathF.Max(w.WheelDampingRate, 0f) * h / inertia);
            w.brakeLimit = (float.IsFinite(w.BrakeTorque) ? MathF.Max(w.BrakeTorque, 0f) : 0f) * h;
            w.accBrake = 0f;
            if (!w.grounded)
            {
                ApplyBrakeFree(w, inertia);
                w.omega = Math.Clamp(w.omega, -MaxWheelSpin, MaxWheelSpin);
                continue;
            }
            Vector3 up = Vector3.Transform(w.upLocal, q);
            Vector3 mount = com + Vector3.Transform(w.mountLocal, q);
            float un = Vector3.Dot(up, w.groundNormal);
            if (un < 0.05f) { w.touching = false; continue; }
            // Wheel centre where the tyre meets the ground plane.
            float dist = Vector3.Dot(mount - w.groundPoint, w.groundNormal) / un;
            float ext = dist - r;
            w.touching = ext <= travel;
            w.extension = Math.Clamp(ext, 0f, travel);
            if (!w.touching)
            {
                w.accNormal = w.accForward = w.accSide = w.accBump = 0f;
                ApplyBrakeFree(w, inertia);
                continue;
            }
            w.contact = mount - up * (ext + r);
            w.arm = w.contact - com;
            Vector3 fwd = Vector3.Transform(w.forwardLocal, q);
            fwd -= w.groundNormal * Vector3.Dot(fwd, w.groundNormal);
            float fl = fwd.Length();
            fwd = fl > 1e-6f ? fwd / fl : Vector3.Normalize(Vector3.Cross(Vector3.Cross(w.groundNormal, Vector3.Transform(Vector3.UnitZ, q)), w.groundNormal) + new Vector3(0, 0, 1e-6f));
            w.fwd = fwd;
            w.side = Vector3.Normalize(Vector3.Cross(w.groundNormal, fwd));
            w.up = up;
            w.groundVelocity = w.groundBody != null && w.groundBody.MotionType != MotionType.Static
                ? (Vector3)w.groundBody.Velocity + Vector3.Cross(w.groundBody.AngularVelocity, w.contact - (Vector3)w.groundBody.Position)
                : Vector3.Zero;

            w.kUp = InvMassAlong(invMass, invI, w.arm, up);
            w.kFwd = InvMassAlong(invMass, invI, w.arm, fwd) + r * r / inertia;
            w.kSide = InvMassAlong(invMass, invI, w.arm, w.side);
            // Spring: C is the extension beyond the rest point; it pushes while compressed.
            float rest = travel * (1f - Math.Clamp(w.TargetPosition, 0f, 1f));
            w.springC = ext - rest;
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
            float cos = MathF.Max(0f, -Vector3.Dot(up, gravityDir));
            w.weightImpulse = w.sprungMass * gravity * cos * h;

            // Grip bounds from the slip at the start of the sub-step.
            Vector3 rel = v + Vector3.Cross(av, w.arm) - w.groundVelocity;
            float vf = Vector3.Dot(rel, fwd), vs = Vector3.Dot(rel, w.side);
            float refSpeed = MathF.Max(MathF.Abs(vf), LowSpeed);
            float slipF = (w.omega * r - vf) / refSpeed;
            float slipS = MathF.Atan2(vs, refSpeed);
            w.hit.ForwardSlip = slipF;
            w.hit.SidewaysSlip = slipS;
            w.muF = Curve(MathF.Abs(slipF), w.ForwardExtremumSlip, w.ForwardExtremumValue, w.ForwardAsymptoteSlip, w.ForwardAsymptoteValue) * MathF.Max(w.ForwardStiffness, 0f);
            w.muS = Curve(MathF.Abs(slipS), w.SidewaysExtremumSlip, w.SidewaysExtremumValue, w.SidewaysAsymptoteSlip, w.SidewaysAsymptoteValue) * MathF.Max(w.SidewaysStiffness, 0f);

            // Warm start with what held the wheel last sub-step.
            w.accNormal = Math.Max(w.accNormal, -w.weightImpulse);
            Vector3 impulse = up * (w.weightImpulse + w.accNormal + w.accBump) + fwd * w.accForward + w.side * w.accSide;
            Apply(ref v, ref av, invMass, invI, w.arm, impulse);
            w.omega -= w.accForward * r / inertia;
        }

        for (int it = 0; it < WheelIterations; it++)
        {
            for (int i = 0; i < n; i++)
            {
                var w = rb.wheels[i];
                if (!w.grounded || !w.touching) continue;
                float inertia = Inertia(w);
                float r = MathF.Max(w.Radius, 0.05f);

                // Suspension (soft, implicit) and bump stop (hard) along the wheel's up axis.
                Vector3 rel = v + Vector3.Cross(av, w.arm) - w.groundVelocity;
                if (w.kUp > 0f)
                {
                    float cdot = Vector3.Dot(rel, w.up);
                    float dl = -w.massScale / w.kUp * (cdot + w.biasRate * w.springC) - w.impulseScale * w.accNormal;
                    float old = w.accNormal;
                    w.accNormal = MathF.Max(old + dl, -w.weightImpulse);
                    dl = w.accNormal - old;
                    if (w.springC < 0f && -w.springC >= MathF.Max(w.SuspensionDistance, 0f) * (1f - Math.Clamp(w.TargetPosition, 0f, 1f)) + 1e-4f)
                    {
                        // Past full compression: do not let the wheel sink further into the mount.
                        float cd2 = cdot + dl * w.kUp;
                        float over = -(w.springC + MathF.Max(w.SuspensionDistance, 0f) * (1f - Math.Clamp(w.TargetPosition, 0f, 1f)));
                        float db = -(cd2 - 0.2f * over / h) / w.kUp;
                        float oldB = w.accBump;
                        w.accBump = MathF.Max(oldB + db, 0f);
                        dl += w.accBump - oldB;
                    }
                    Apply(ref v, ref av, invMass, invI, w.arm, w.up * dl);
                }
                float normal = MathF.Max(0f, w.weightImpulse + w.accNormal + w.accBump);

                // Brake and rolling resistance hold the wheel's spin.
                float holdLimit = w.brakeLimit + MathF.Max(w.RollingResistance, 0f) * normal * r;
                if (holdLimit > 0f)
                {
                    float db = -w.omega * inertia;
                    float old = w.accBrake;
                    w.accBrake = Math.Clamp(old + db, -holdLimit, holdLimit);
                    w.omega += (w.accBrake - old) / inertia;
                }

                // Grip along the wheel couples the body and the spin.
                rel = v + Vector3.Cross(av, w.arm) - w.groundVelocity;
                float slip = Vector3.Dot(rel, w.fwd) - w.omega * r;
                float maxF = w.muF * normal;
                float dF = -slip / w.kFwd;
                float oldF = w.accForward;
                w.accForward = Math.Clamp(oldF + dF, -maxF, maxF);
                dF = w.accForward - oldF;
                Apply(ref v, ref av, invMass, invI, w.arm, w.fwd * dF);
                w.omega -= dF * r / inertia;

                // Grip across the wheel.
                if (w.kSide > 0f)
                {
                    rel = v + Vector3.Cross(av, w.arm) - w.groundVelocity;
                    float slipS = Vector3.Dot(rel, w.side);
                    float maxS = w.muS * normal;
                    float dS = -slipS / w.kSide;
                    float oldS = w.accSide;
                    w.accSide = Math.Clamp(oldS + dS, -maxS, maxS);
                    dS = w.accSide - oldS;
                    // The tyre's grip is an ellipse: spent along, less across.
                    if (maxF > 0f && maxS > 0f)
                    {
                        float ef = w.accForward / maxF, es = w.accSide / maxS;
                        float e2 = ef * ef + es * es;
                        if (e2 > 1f)
                        {
                            float f = 1f / MathF.Sqrt(e2);
                            float newS = w.accSide * f;
                            dS += newS - w.accSide;
                            w.accSide = newS;
                        }
                    }
                    Apply(ref v, ref av, invMass, invI, w.arm, w.side * dS);
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            var w = rb.wheels[i];
            w.omega = Math.Clamp(w.omega, -MaxWheelSpin, MaxWheelSpin);
            if (!w.grounded || !w.touching) { w.hit = default; w.touching = false; continue; }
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
                Vector3 imp = w.up * normal + w.fwd * w.accForward + w.side * w.accSide;
                JVector ji = -imp, jp = w.contact;
                gb.ApplyImpulse(ji, jp, true);
            }
        }

        if (movable && (v != v0 || av != w0))
        {
            d.Velocity = (Vector3)d.Velocity + (v - v0);
            d.AngularVelocity = (Vector3)d.AngularVelocity + (av - w0);
        }
    }

    private static void ApplyBrakeFree(WheelCollider w, float inertia)
    {
        if (w.brakeLimit <= 0f) return;
        float dw = w.brakeLimit / inertia;
        if (MathF.Abs(w.omega) <= dw) w.omega = 0f;
        else w.omega -= MathF.Sign(w.omega) * dw;
    }

    private static float InvMassAlong(Vector3 invMass, in JSymmetricMatrix invI, Vector3 r, Vector3 n)
    {
        JVector rn = Vector3.Cross(r, n);
        JVector t = JVector.Transform(rn, invI);
        return Vector3.Dot(n * invMass, n) + Vector3.Dot(rn, t);
    }

    private static void Apply(ref Vector3 v, ref Vector3 av, Vector3 invMass, in JSymmetricMatrix invI, Vector3 arm, Vector3 impulse)
    {
        v += impulse * invMass;
        JVector tq = Vector3.Cross(arm, impulse);
        av += (Vector3)JVector.Transform(tq, invI);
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
