using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// The upper end of a limited line that moves: body 2's anchor stays at most <see cref="Max"/> along
/// the line (body 1's axis from body 1's anchor), and that end runs at <see cref="Speed"/> through the
/// step. A body held at the end follows it at its speed, as a load follows a rope paying out,
/// instead of falling free to each new end and stopping dead there. It only pulls (a rope never
/// pushes), and it looks ahead: a body short of the end may close the gap within the sub-step, no more.
/// </summary>
internal sealed unsafe class MovingLimit : Constraint<MovingLimit.LimitData>
{
    [StructLayout(LayoutKind.Sequential)]
    internal struct LimitData
    {
        // The solver's header: the same first fields as every constraint's data.
        internal int _internal;
        internal uint DispatchId;
        internal ulong ConstraintId;
        public Jitter2.Unmanaged.JHandle<RigidBodyData> Body1;
        public Jitter2.Unmanaged.JHandle<RigidBodyData> Body2;

        public JVector LocalAxis;
        public JVector LocalAnchor1;
        public JVector LocalAnchor2;

        /// <summary>The end at the start of the coming sub-step; advanced by the speed each sub-step.</summary>
        public float Max;
        public float Speed;
        public float Softness;
        public float Bias;

        public float EffectiveMass;
        public float AccumulatedImpulse;
        public float Target;
    }

    private static readonly uint RegisteredDispatchId = RegisterSmallConstraint(&Prepare, &Iterate);

    protected override void Create()
    {
        DispatchId = RegisteredDispatchId;
        base.Create();
    }

    public override void ResetWarmStart() => Data.AccumulatedImpulse = 0f;

    public void Initialize(JVector axis, JVector anchor1, JVector anchor2, float max)
    {
        VerifyNotZero();
        ref var d = ref Data;
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        JVector.NormalizeInPlace(ref axis);
        d.LocalAnchor1 = JVector.ConjugatedTransform(anchor1 - b1.Position, b1.Orientation);
        d.LocalAnchor2 = JVector.ConjugatedTransform(anchor2 - b2.Position, b2.Orientation);
        d.LocalAxis = JVector.ConjugatedTransform(axis, b1.Orientation);
        d.Softness = DefaultLinearLimitSoftness;
        d.Bias = DefaultLinearLimitBias;
        d.Max = max;
        d.Speed = 0f;
        d.AccumulatedImpulse = 0f;
    }

    /// <summary>Where the end stands at the start of the step, metres along the line.</summary>
    public float Max { get => Data.Max; set => Data.Max = value; }

    /// <summary>How fast the end moves through the step, metres a second (positive: away from body 1's anchor).</summary>
    public float Speed { get => Data.Speed; set => Data.Speed = value; }

    public float Softness { get => Data.Softness; set => Data.Softness = value; }

    /// <summary>The line's direction, the two lever arms and the anchors' separation, in world space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Geometry(ref LimitData d, out JVector aw, out JVector r1, out JVector r2, out JVector u)
    {
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        aw = JVector.Transform(d.LocalAxis, b1.Orientation);
        r1 = JVector.Transform(d.LocalAnchor1, b1.Orientation);
        r2 = JVector.Transform(d.LocalAnchor2, b2.Orientation);
        u = b2.Position + r2 - (b1.Position + r1);
    }

    private static void Prepare(ref SmallConstraintData constraint, in TimeStep step)
    {
        ref var d = ref Unsafe.As<SmallConstraintData, LimitData>(ref constraint);
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        Geometry(ref d, out var aw, out var r1, out var r2, out var u);

        // The separation along the line grows with body 2 moving along it and body 1 moving or
        // turning against it (the line turns with body 1).
        JVector a1 = -((r1 + u) % aw), a2 = r2 % aw;
        float k = JVector.Dot(aw, JVector.Multiply(b1.InverseMassVector, aw))
                + JVector.Dot(aw, JVector.Multiply(b2.InverseMassVector, aw))
                + JVector.Dot(a1, JVector.Transform(a1, b1.InverseInertiaWorld))
                + JVector.Dot(a2, JVector.Transform(a2, b2.InverseInertiaWorld))
                + d.Softness * step.InverseSubstepDt;
        d.EffectiveMass = k > 0f ? 1f / k : 0f;

        // Beyond the end the body is drawn back gently; short of it, it may close the gap within
        // this sub-step. Either way on top of the end's own speed.
        float c = JVector.Dot(u, aw) - d.Max;
        d.Target = c > 0f ? d.Speed - d.Bias * c * step.InverseStepDt : d.Speed - c * step.InverseSubstepDt;
        d.Max += d.Speed * step.SubstepDt;

        Apply(ref b1, ref b2, aw, a1, a2, d.AccumulatedImpulse);
    }

    private static void Iterate(ref SmallConstraintData constraint, in TimeStep step)
    {
        ref var d = ref Unsafe.As<SmallConstraintData, LimitData>(ref constraint);
        ref RigidBodyData b1 = ref d.Body1.Data;
        ref RigidBodyData b2 = ref d.Body2.Data;
        Geometry(ref d, out var aw, out var r1, out var r2, out var u);
        JVector a1 = -((r1 + u) % aw), a2 = r2 % aw;

        float jv = JVector.Dot(aw, b2.Velocity - b1.Velocity) + JVector.Dot(a1, b1.AngularVelocity) + JVector.Dot(a2, b2.AngularVelocity);
        float lambda = -d.EffectiveMass * (jv - d.Target + d.Softness * step.InverseSubstepDt * d.AccumulatedImpulse);
        float before = d.AccumulatedImpulse;
        d.AccumulatedImpulse = MathF.Min(before + lambda, 0f);
        Apply(ref b1, ref b2, aw, a1, a2, d.AccumulatedImpulse - before);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Apply(ref RigidBodyData b1, ref RigidBodyData b2, in JVector aw, in JVector a1, in JVector a2, float impulse)
    {
        if (impulse == 0f) return;
        b1.Velocity -= JVector.Multiply(b1.InverseMassVector, aw) * impulse;
        b1.AngularVelocity += JVector.Transform(a1 * impulse, b1.InverseInertiaWorld);
        b2.Velocity += JVector.Multiply(b2.InverseMassVector, aw) * impulse;
        b2.AngularVelocity += JVector.Transform(a2 * impulse, b2.InverseInertiaWorld);
    }
}
