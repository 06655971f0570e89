using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// The wheel model, shared by the physics world and the bench's hand-written yard: tyre curve,
/// suspension, brake and grip impulses of one sub-step. Every sub-step runs
/// <see cref="BeginSubStep"/>, <see cref="Prepare"/> for each wheel on the ground, then
/// <see cref="Iterations"/> rounds of <see cref="Solve"/> over the wheels, then <see cref="EndSubStep"/>.
/// </summary>
internal static class WheelModel
{
    public const int Iterations = 8;
    private const float LowSpeed = 1.5f;          // m/s under which slip is measured against this speed
    private const float MaxSpin = 600f;           // rad/s
    private const float MaxBumpSpeed = 1f;        // m/s
    /// <summary>Static ground is cached for a box this much larger than the wheels' sweeps (m).</summary>
    public const float GroundCacheMargin = 2f;
    /// <summary>Wheels do not stand on a moving body lighter than this share of their load.</summary>
    public const float LightGround = 0.25f;
    private const float SideHold = 0.12f;         // share of the peak side grip held without slip
    // Anti-lock: above this ground speed a brake holds its wheel at a small slip instead of locking
    // it, so the tyre keeps its grip (a locked wheel slides on the weaker asymptote and reads as stopped).
    private const float AntiLockSpeed = 0.5f;     // m/s
    private const float AntiLockSlip = 0.2f;

    public static float Inertia(float radius, float mass)
    {
        float r = MathF.Max(radius, 0.05f);
        return MathF.Max(0.5f * MathF.Max(mass, 0.1f) * r * r, 1e-3f);
    }

    /// <summary>Grip coefficient the tyre can give at a slip: full up to the extremum, falling to the asymptote.</summary>
    public static float TyreCurve(float slip, float extSlip, float extValue, float asySlip, float asyValue)
    {
        extSlip = MathF.Max(extSlip, 1e-4f);
        asySlip = MathF.Max(asySlip, extSlip + 1e-4f);
        if (slip <= extSlip) return MathF.Max(extValue, 0f);
        if (slip >= asySlip) return MathF.Max(asyValue, 0f);
        float t = (slip - extSlip) / (asySlip - extSlip);
        t = t * t * (3f - 2f * t);
        return MathF.Max(extValue + (asyValue - extValue) * t, 0f);
    }

    /// <summary>
    /// Share of the peak side grip a tyre gives at a slip angle below the extremum: it rises with the
    /// angle, as a tyre's side force does, from a hold that keeps a standing vehicle from creeping
    /// sideways on a slope. A rigid hold up to the peak would let tandem axles, which must scrub
    /// through a tight turn, stall the vehicle at part throttle.
    /// </summary>
    public static float LateralRise(float slip, float extSlip)
    {
        extSlip = MathF.Max(extSlip, 1e-4f);
        return MathF.Max(SideHold, MathF.Min(1f, slip / extSlip));
    }

    /// <summary>
    /// Shares a body's weight between wheels at (x, z) from the centre of mass so that weight and both
    /// tipping moments balance (least squares); the shares go to <paramref name="shares"/>.
    /// </summary>
    public static void LoadShares(ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, float mass, Span<float> shares)
    {
        int n = xs.Length;
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (int i = 0; i < n; i++)
        {
            float x = xs[i], z = zs[i];
            sx += x; sz += z; sxx += x * x; szz += z * z; sxz += x * z;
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
        // When the centre of mass lies outside the wheels (a semi-trailer, whose nose rests on its legs
        // or a kingpin), no shares balance the moments; then they are blended towards an even split,
        // just far enough that every wheel carries at least half an even share. They always add up to
        // the body's mass, so the wheels never lift more than the body weighs.
        double even = mass / n, floor = 0.5 * even, min = double.MaxValue;
        for (int i = 0; i < n; i++) min = Math.Min(min, y1 + y2 * xs[i] + y3 * zs[i]);
        double blend = min < floor && even > min ? (floor - min) / (even - min) : 0.0;
        for (int i = 0; i < n; i++)
        {
            double share = y1 + y2 * xs[i] + y3 * zs[i];
            shares[i] = (float)(share + blend * (even - share));
        }
    }

    /// <summary>
    /// The tyre's sweep for this step: its centre starts one radius above the mount (so a wheel pressed
    /// up to its bump stop still finds the ground) and goes down to full extension.
    /// </summary>
    public static void SweepOf(Vector3 mount, Vector3 up, in WheelTuning t, out Vector3 start, out Vector3 sweep, out JVector min, out JVector max)
    {
        float r = t.Radius;
        start = mount + up * r;
        sweep = -up * (t.Travel + r);
        Vector3 end = start + sweep;
        Vector3 pad = new(r);
        min = Vector3.Min(start, end) - pad;
        max = Vector3.Max(start, end) + pad;
    }

    /// <summary>Drive and free-spin damping act on the wheel alone; the brake's limit for this sub-step.</summary>
    public static void BeginSubStep(ref WheelContact c, in WheelTuning t, float motorTorque, float brakeTorque, float h)
    {
        float motor = float.IsFinite(motorTorque) ? motorTorque : 0f;
        c.Omega += motor * h / t.Inertia;
        c.Omega -= c.Omega * MathF.Min(1f, t.DampingRate * h / t.Inertia);
        c.BrakeLimit = (float.IsFinite(brakeTorque) ? MathF.Max(brakeTorque, 0f) : 0f) * h;
        c.AccBrake = 0f;
        c.Touching = false;
    }

    /// <summary>A wheel off the ground: the brake slows its spin directly.</summary>
    public static void BrakeFree(ref WheelContact c, in WheelTuning t)
    {
        if (c.BrakeLimit <= 0f) return;
        float dw = c.BrakeLimit / t.Inertia;
        if (MathF.Abs(c.Omega) <= dw) c.Omega = 0f;
        else c.Omega -= MathF.Sign(c.Omega) * dw;
    }

    /// <summary>
    /// Sets up one wheel's contact for the sub-step from its mount and axes (body frame around the
    /// centre of mass) and the ground found under it, and applies last sub-step's impulses to the
    /// body's velocities. False when the tyre does not touch the ground in this sub-step.
    /// </summary>
    public static bool Prepare(ref WheelContact c, in WheelTuning t, ref WheelBody body, float h,
        Vector3 mountLocal, Vector3 upLocal, Vector3 forwardLocal,
        Vector3 groundPoint, Vector3 groundNormal, JBody? groundBody, float sprungMass)
    {
        Quaternion q = body.Orientation;
        Vector3 up = Vector3.Transform(upLocal, q);
        Vector3 mount = body.Com + Vector3.Transform(mountLocal, q);
        float un = Vector3.Dot(up, groundNormal);
        if (un < 0.05f) return false;
        float r = t.Radius;
        // Wheel centre where the tyre (a sphere of its radius) meets the ground plane.
        float ext = (Vector3.Dot(mount - groundPoint, groundNormal) - r) / un;
        c.Extension = Math.Clamp(ext, 0f, t.Travel);
        if (ext > t.Travel)
        {
            c.ClearImpulses();
            BrakeFree(ref c, t);
            return false;
        }
        c.Touching = true;
        c.Point = mount - up * ext - groundNormal * r;
        // Spring: C is the extension beyond the rest point; it pushes while compressed.
        c.SpringC = ext - t.Rest;
        c.BumpOver = -ext; // past full compression when positive
        Vector3 arm = c.Point - body.Com;
        Vector3 fwd = Vector3.Transform(forwardLocal, q);
        fwd -= groundNormal * Vector3.Dot(fwd, groundNormal);
        float fl = fwd.Length();
        if (fl < 1e-6f) { c.Touching = false; return false; }
        fwd /= fl;
        Vector3 side = Vector3.Cross(groundNormal, fwd);
        c.Forward = fwd;
        c.Side = side;
        c.Up = up;
        Vector3 gv = groundBody != null && groundBody.MotionType != MotionType.Static
            ? (Vector3)groundBody.Velocity + Vector3.Cross(groundBody.AngularVelocity, c.Point - (Vector3)groundBody.Position)
            : Vector3.Zero;
        c.GroundUp = Vector3.Dot(gv, up);
        c.GroundForward = Vector3.Dot(gv, fwd);
        c.GroundSide = Vector3.Dot(gv, side);

        // How the body answers a unit push along each direction at the contact.
        Response(arm, up, body.InvMass, body.InvInertia, out c.RU, out c.AU, out c.MU, out c.KUp);
        Response(arm, fwd, body.InvMass, body.InvInertia, out c.RF, out c.AF, out c.MF, out float kf);
        Response(arm, side, body.InvMass, body.InvInertia, out c.RS, out c.AS, out c.MS, out c.KSide);
        c.KForward = kf + r * r / t.Inertia;

        Suspension(t.Spring, t.Damper, h, c.KUp, out c.MassScale, out c.ImpulseScale, out c.BiasRate);
        // The wheel's share of the weight, along the suspension.
        c.WeightImpulse = sprungMass * body.Gravity * MathF.Max(0f, -Vector3.Dot(up, body.GravityDir)) * h;

        // Grip bounds from the slip at the start of the sub-step.
        Vector3 v = body.V, av = body.W;
        float vf = Vector3.Dot(v, fwd) + Vector3.Dot(av, c.RF) - c.GroundForward;
        float vs = Vector3.Dot(v, side) + Vector3.Dot(av, c.RS) - c.GroundSide;
        float refSpeed = MathF.Max(MathF.Abs(vf), LowSpeed);
        c.SlipForward = (c.Omega * r - vf) / refSpeed;
        c.SlipSide = MathF.Atan2(vs, refSpeed);
        c.MuForward = TyreCurve(MathF.Abs(c.SlipForward), t.ForwardExtremumSlip, t.ForwardExtremumValue, t.ForwardAsymptoteSlip, t.ForwardAsymptoteValue) * t.ForwardStiffness;
        c.MuSide = TyreCurve(MathF.Abs(c.SlipSide), t.SidewaysExtremumSlip, t.SidewaysExtremumValue, t.SidewaysAsymptoteSlip, t.SidewaysAsymptoteValue) * t.SidewaysStiffness
            * LateralRise(MathF.Abs(c.SlipSide), t.SidewaysExtremumSlip);
        c.ForwardSpeed = vf;
        HoldPlace(ref c, vf, vs, h);

        // Warm start: what held the wheel last sub-step, and its share of the weight.
        c.AccNormal = MathF.Max(c.AccNormal, -c.WeightImpulse);
        float push = c.WeightImpulse + c.AccNormal + c.AccBump;
        body.V += c.MU * push + c.MF * c.AccForward + c.MS * c.AccSide;
        body.W += c.AU * push + c.AF * c.AccForward + c.AS * c.AccSide;
        c.Omega -= c.AccForward * r / t.Inertia;
        return true;
    }

    private const float HoldSpeed = 0.05f;       // m/s: under this a braked wheel keeps its place
    private const float HoldRate = 0.1f;         // share of the drift taken back each sub-step
    private const float HoldMaxSpeed = 0.05f;    // m/s

    private static void HoldPlace(ref WheelContact c, float vf, float vs, float h)
    {
        c.HoldForward = c.HoldSide = 0f;
        if (c.BrakeLimit <= 0f || MathF.Abs(vf) > HoldSpeed || MathF.Abs(vs) > HoldSpeed)
        {
            c.Anchored = false;
            return;
        }
        if (!c.Anchored)
        {
            c.Anchored = true;
            c.Anchor = c.Point;
            return;
        }
        Vector3 drift = c.Point - c.Anchor;
        c.HoldForward = Math.Clamp(HoldRate * Vector3.Dot(drift, c.Forward) / h, -HoldMaxSpeed, HoldMaxSpeed);
        c.HoldSide = Math.Clamp(HoldRate * Vector3.Dot(drift, c.Side) / h, -HoldMaxSpeed, HoldMaxSpeed);
    }

    /// <summary>An implicit spring and damper as a soft constraint: the share of the full correction it applies, and its bias.</summary>
    public static void Suspension(float spring, float damper, float h, float kUp, out float massScale, out float impulseScale, out float biasRate)
    {
        float kc = damper + h * spring;
        if (kc > 0f && kUp > 0f)
        {
            float x = h * kc * kUp;
            massScale = x / (1f + x);
            impulseScale = 1f / (1f + x);
            biasRate = spring / kc;
        }
        else { massScale = 0f; impulseScale = 1f; biasRate = 0f; }
    }

    /// <summary>One iteration of one wheel: suspension and bump stop, brake, grip along and across.</summary>
    public static void Solve(ref WheelContact c, in WheelTuning t, ref WheelBody body, float h)
    {
        float inertia = t.Inertia;
        float r = t.Radius;
        ref Vector3 v = ref body.V;
        ref Vector3 av = ref body.W;

        // Suspension (soft, implicit) and bump stop (hard) along the wheel's up axis.
        if (c.KUp > 0f)
        {
            float cdot = Vector3.Dot(v, c.Up) + Vector3.Dot(av, c.RU) - c.GroundUp;
            float dl = -c.MassScale / c.KUp * (cdot + c.BiasRate * c.SpringC) - c.ImpulseScale * c.AccNormal;
            float old = c.AccNormal;
            c.AccNormal = MathF.Max(old + dl, -c.WeightImpulse);
            dl = c.AccNormal - old;
            if (c.BumpOver > 0f)
            {
                // Past full compression: the wheel may not sink further into its mount.
                float cd2 = cdot + dl * c.KUp;
                // Pushed back out no faster than MaxBumpSpeed, so no overlap can launch the body.
                float db = -(cd2 - MathF.Min(0.2f * c.BumpOver / h, MaxBumpSpeed)) / c.KUp;
                float oldB = c.AccBump;
                c.AccBump = MathF.Max(oldB + db, 0f);
                dl += c.AccBump - oldB;
            }
            v += c.MU * dl;
            av += c.AU * dl;
        }
        float normal = c.Normal;

        // Brake and rolling resistance hold the wheel's spin.
        float holdLimit = c.BrakeLimit + t.RollingResistance * normal * r;
        if (holdLimit > 0f)
        {
            float old = c.AccBrake;
            float vf = c.ForwardSpeed;
            if (MathF.Abs(vf) > AntiLockSpeed)
            {
                // Anti-lock: the brake only slows the spin, and no further than a small slip.
                float target = vf * (1f - AntiLockSlip) / r;
                float lo = vf > 0f ? -holdLimit : 0f, hi = vf > 0f ? 0f : holdLimit;
                c.AccBrake = Math.Clamp(old - (c.Omega - target) * inertia, lo, hi);
            }
            else c.AccBrake = Math.Clamp(old - c.Omega * inertia, -holdLimit, holdLimit);
            c.Omega += (c.AccBrake - old) / inertia;
        }

        // Grip along the wheel couples the body and the spin.
        float slip = Vector3.Dot(v, c.Forward) + Vector3.Dot(av, c.RF) - c.GroundForward - c.Omega * r + c.HoldForward;
        float maxF = c.MuForward * normal;
        float oldF = c.AccForward;
        c.AccForward = Math.Clamp(oldF - slip / c.KForward, -maxF, maxF);
        float dF = c.AccForward - oldF;
        v += c.MF * dF;
        av += c.AF * dF;
        c.Omega -= dF * r / inertia;

        // Grip across the wheel; the tyre's grip is an ellipse, spent along, less across.
        if (c.KSide > 0f)
        {
            float slipS = Vector3.Dot(v, c.Side) + Vector3.Dot(av, c.RS) - c.GroundSide + c.HoldSide;
            float maxS = c.MuSide * normal;
            float oldS = c.AccSide;
            float newS = Math.Clamp(oldS - slipS / c.KSide, -maxS, maxS);
            if (maxF > 0f && maxS > 0f)
            {
                float ef = c.AccForward / maxF, es = newS / maxS;
                float e2 = ef * ef + es * es;
                if (e2 > 1f) newS /= MathF.Sqrt(e2);
            }
            c.AccSide = newS;
            float dS = newS - oldS;
            v += c.MS * dS;
            av += c.AS * dS;
        }
    }

    /// <summary>After the iterations: the spin kept in range, and the ground body feels the opposite push.</summary>
    public static void EndSubStep(ref WheelContact c, JBody? groundBody)
    {
        c.Omega = Math.Clamp(c.Omega, -MaxSpin, MaxSpin);
        if (!c.Touching) { c.ClearImpulses(); return; }
        if (groundBody != null && groundBody.MotionType == MotionType.Dynamic)
        {
            JVector ji = -(c.Up * c.Normal + c.Forward * c.AccForward + c.Side * c.AccSide), jp = c.Point;
            groundBody.ApplyImpulse(ji, jp, true);
        }
    }

    /// <summary>For a unit push along <paramref name="dir"/> at arm <paramref name="arm"/>: r×d, the spin and velocity it gives, and its inverse mass.</summary>
    public static void Response(Vector3 arm, Vector3 dir, Vector3 invMass, in JSymmetricMatrix invI,
        out Vector3 rxd, out Vector3 angular, out Vector3 linear, out float k)
    {
        rxd = Vector3.Cross(arm, dir);
        JVector t = JVector.Transform(rxd, invI);
        angular = t;
        linear = dir * invMass;
        k = Vector3.Dot(linear, dir) + Vector3.Dot(rxd, angular);
    }
}
