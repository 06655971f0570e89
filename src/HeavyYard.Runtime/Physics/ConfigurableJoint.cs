using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// A joint whose three linear and three angular axes are each Locked, Limited or Free. The frame's
/// x is <see cref="Joint.Axis"/>, its y is <see cref="SecondaryAxis"/> (both local to this object).
/// Limits may be rewritten every step. A Limited linear axis keeps the connected anchor within
/// ±<see cref="LinearLimit"/> of this body's anchor along that axis; on a line (the other two axes
/// Locked) the far end knows how fast it moves, from how far the limit moved since the last step, so a
/// body held there follows a limit that is let out step by step. Angular x is limited to
/// [<see cref="LowAngularXLimit"/>, <see cref="HighAngularXLimit"/>] degrees, y and z to ± their limit.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    public Vector3 SecondaryAxis = Vector3.UnitY;
    public ConfigurableJointMotion XMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion YMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion ZMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularXMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularYMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularZMotion = ConfigurableJointMotion.Free;
    public SoftJointLimit LinearLimit;
    public SoftJointLimit LowAngularXLimit;
    public SoftJointLimit HighAngularXLimit;
    public SoftJointLimit AngularYLimit;
    public SoftJointLimit AngularZLimit;

    // What was built: the shape of the constraint set and the constraints whose limits follow the fields.
    private int _signature = -1;
    private PointOnLine? _line;
    private MovingLimit? _lineEnd;
    private float _lineEndAt; // the limit the last step was given: where the end stands as this one starts
    private PointOnPlane?[] _planes = new PointOnPlane?[3];
    private HingeAngle? _hinge;
    private TwistAngle? _twist;
    private ConeLimit? _cone;
    private int _lineAxis, _hingeAxis, _twistAxis;

    private const float LockedBelowDegrees = 0.01f;

    private ConfigurableJointMotion Linear(int i) => i == 0 ? XMotion : i == 1 ? YMotion : ZMotion;

    /// <summary>Angular freedom of axis i, with a Limited axis of (almost) zero range counted as Locked.</summary>
    private ConfigurableJointMotion Angular(int i)
    {
        var m = i == 0 ? AngularXMotion : i == 1 ? AngularYMotion : AngularZMotion;
        if (m != ConfigurableJointMotion.Limited) return m;
        AngularRange(i, out float lo, out float hi);
        return hi - lo < LockedBelowDegrees ? ConfigurableJointMotion.Locked : m;
    }

    private void AngularRange(int i, out float lo, out float hi)
    {
        if (i == 0)
        {
            lo = MathF.Min(LowAngularXLimit.Limit, HighAngularXLimit.Limit);
            hi = MathF.Max(LowAngularXLimit.Limit, HighAngularXLimit.Limit);
        }
        else
        {
            float l = MathF.Abs(i == 1 ? AngularYLimit.Limit : AngularZLimit.Limit);
            lo = -l; hi = l;
        }
        lo = Math.Clamp(lo, -180f, 180f);
        hi = Math.Clamp(hi, -180f, 180f);
    }

    private int Signature()
    {
        int s = 0;
        for (int i = 0; i < 3; i++) s = s * 3 + (int)Linear(i);
        for (int i = 0; i < 3; i++) s = s * 3 + (int)Angular(i);
        return s;
    }

    internal override bool NeedsRebuild() => Signature() != _signature;

    internal void Frame(out Vector3 x, out Vector3 y, out Vector3 z)
    {
        Vector3 ax = HingeJoint.SafeAxis(Axis);
        Vector3 sec = SecondaryAxis.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(SecondaryAxis);
        Vector3 zl = Vector3.Cross(ax, sec);
        if (zl.LengthSquared() < 1e-8f) zl = Vector3.Cross(ax, MathF.Abs(ax.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        zl = Vector3.Normalize(zl);
        Vector3 yl = Vector3.Cross(zl, ax);
        x = Transform.TransformDirection(ax);
        y = Transform.TransformDirection(yl);
        z = Transform.TransformDirection(zl);
    }

    internal override void Build(PhysicsWorld world, Vector3 anchor1, Vector3 anchor2)
    {
        var j = world.J;
        _signature = Signature();
        _line = null; _lineEnd = null; _hinge = null; _twist = null; _cone = null;
        _hingeApplied = _twistApplied = _coneApplied = (float.NaN, float.NaN);
        _planes = new PointOnPlane?[3];
        Frame(out var fx, out var fy, out var fz);
        Span<Vector3> axes = stackalloc Vector3[3] { fx, fy, fz };

        // Linear part.
        int locked = 0, other = -1, free = 0;
        for (int i = 0; i < 3; i++)
        {
            var m = Linear(i);
            if (m == ConfigurableJointMotion.Locked) locked++;
            else { other = i; if (m == ConfigurableJointMotion.Free) free++; }
        }
        if (locked == 3)
        {
            var s = j.CreateConstraint<BallSocket>(b1!, b2!);
            s.Initialize(anchor1);
            PhysicsJoints.SetAnchors(s, anchor1, anchor2);
            constraints.Add(s);
        }
        else if (locked == 2)
        {
            _lineAxis = other;
            _line = j.CreateConstraint<PointOnLine>(b1!, b2!);
            var lim = LineLimit(Linear(other));
            if (Linear(other) == ConfigurableJointMotion.Limited)
            {
                // The far end is the moving limit's; the line keeps the near one.
                _lineEnd = j.CreateConstraint<MovingLimit>(b1!, b2!);
                _lineEnd.Initialize(axes[other], anchor1, anchor2, (float)lim.To);
                _lineEndAt = (float)lim.To;
                constraints.Add(_lineEnd);
                lim = new LinearLimit(lim.From, OpenEnd);
            }
            _line.Initialize(axes[other], anchor1, anchor2, lim);
            constraints.Add(_line);
        }
        else if (free < 3)
        {
            for (int i = 0; i < 3; i++)
            {
                var m = Linear(i);
                if (m == ConfigurableJointMotion.Free) continue;
                var p = j.CreateConstraint<PointOnPlane>(b1!, b2!);
                p.Initialize(axes[i], anchor1, anchor2, LineLimit(m));
                _planes[i] = p;
                constraints.Add(p);
            }
        }

        // Angular part.
        int aLocked = 0, aFree = 0;
        for (int i = 0; i < 3; i++)
        {
            var m = Angular(i);
            if (m == ConfigurableJointMotion.Locked) aLocked++;
            else if (m == ConfigurableJointMotion.Free) aFree++;
        }
        if (aLocked == 3)
        {
            var f = j.CreateConstraint<FixedAngle>(b1!, b2!);
            f.Initialize();
            constraints.Add(f);
        }
        else if (aLocked == 2)
        {
            for (int i = 0; i < 3; i++) if (Angular(i) != ConfigurableJointMotion.Locked) _hingeAxis = i;
            _hinge = j.CreateConstraint<HingeAngle>(b1!, b2!);
            _hinge.Initialize(axes[_hingeAxis], AngleLimit(_hingeAxis));
            constraints.Add(_hinge);
        }
        else if (aLocked == 1)
        {
            for (int i = 0; i < 3; i++) if (Angular(i) == ConfigurableJointMotion.Locked) _twistAxis = i;
            _twist = j.CreateConstraint<TwistAngle>(b1!, b2!);
            _twist.Initialize(axes[_twistAxis], axes[_twistAxis], AngularLimit.Fixed);
            constraints.Add(_twist);
            if (aFree == 0)
            {
                // Swing about the other two axes, held in a cone around the locked one.
                _cone = j.CreateConstraint<ConeLimit>(b1!, b2!);
                _cone.Initialize(axes[_twistAxis], ConeLimitOf(_twistAxis));
                constraints.Add(_cone);
            }
        }
        else
        {
            _twistAxis = 0;
            if (Angular(0) == ConfigurableJointMotion.Limited)
            {
                _twist = j.CreateConstraint<TwistAngle>(b1!, b2!);
                _twist.Initialize(axes[0], axes[0], AngleLimit(0));
                constraints.Add(_twist);
            }
            if (Angular(1) == ConfigurableJointMotion.Limited && Angular(2) == ConfigurableJointMotion.Limited)
            {
                _cone = j.CreateConstraint<ConeLimit>(b1!, b2!);
                _cone.Initialize(axes[0], ConeLimitOf(0));
                constraints.Add(_cone);
            }
        }
    }

    private static readonly float OpenEnd = (float)Jitter2.Dynamics.Constraints.LinearLimit.Full.To;

    private LinearLimit LineLimit(ConfigurableJointMotion m)
    {
        if (m == ConfigurableJointMotion.Free) return Jitter2.Dynamics.Constraints.LinearLimit.Full;
        if (m == ConfigurableJointMotion.Locked) return Jitter2.Dynamics.Constraints.LinearLimit.Fixed;
        float l = float.IsFinite(LinearLimit.Limit) ? MathF.Abs(LinearLimit.Limit) : 0f;
        return new LinearLimit(-l, l);
    }

    private AngularLimit AngleLimit(int axis)
    {
        if (Angular(axis) == ConfigurableJointMotion.Free) return AngularLimit.Full;
        AngularRange(axis, out float lo, out float hi);
        return PhysicsJoints.Degrees(lo, hi);
    }

    private AngularLimit ConeLimitOf(int around)
    {
        // The cone is as wide as the wider of the two swing limits.
        float w = 0f;
        for (int i = 0; i < 3; i++)
        {
            if (i == around) continue;
            AngularRange(i, out float lo, out float hi);
            w = MathF.Max(w, MathF.Max(MathF.Abs(lo), MathF.Abs(hi)));
        }
        return PhysicsJoints.Degrees(0f, MathF.Max(w, 0.01f));
    }

    internal override void Sync(PhysicsWorld world, float dt)
    {
        // Limits may be rewritten every step (a winch); a change wakes the bodies.
        bool changed = false;
        if (_line != null)
        {
            var lim = LineLimit(Linear(_lineAxis));
            ref var d = ref _line.Data;
            changed |= d.Min != lim.From;
            d.Min = lim.From;
            if (_lineEnd != null)
            {
                // The end runs from where the last step left it to the new limit through this step.
                float to = (float)lim.To;
                changed |= to != _lineEndAt;
                _lineEnd.Max = _lineEndAt;
                _lineEnd.Speed = dt > 0f ? (to - _lineEndAt) / dt : 0f;
                _lineEndAt = to;
            }
            else
            {
                changed |= d.Max != lim.To;
                d.Max = lim.To;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            var p = _planes[i];
            if (p == null) continue;
            var lim = LineLimit(Linear(i));
            ref var d = ref p.Data;
            changed |= d.Min != lim.From || d.Max != lim.To;
            d.Min = lim.From;
            d.Max = lim.To;
        }
        if (_hinge != null)
        {
            var l = AngleLimit(_hingeAxis);
            if (Changed(ref _hingeApplied, l)) { _hinge.Limit = l; changed = true; }
        }
        if (_twist != null && Angular(_twistAxis) != ConfigurableJointMotion.Locked)
        {
            var l = AngleLimit(_twistAxis);
            if (Changed(ref _twistApplied, l)) { _twist.Limit = l; changed = true; }
        }
        if (_cone != null)
        {
            var l = ConeLimitOf(_twistAxis);
            if (Changed(ref _coneApplied, l)) { _cone.Limit = l; changed = true; }
        }
        if (changed)
        {
            b1?.SetActivationState(true);
            b2?.SetActivationState(true);
        }
    }

    // The solver's angle limits can be written but not read back; keep what was written.
    private (float, float) _hingeApplied = (float.NaN, float.NaN), _twistApplied = (float.NaN, float.NaN), _coneApplied = (float.NaN, float.NaN);

    private static bool Changed(ref (float, float) applied, AngularLimit l)
    {
        var now = ((float)l.From, (float)l.To);
        if (applied == now) return false;
        applied = now;
        return true;
    }
}
