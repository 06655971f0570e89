using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using RigidBody = Jitter2.Dynamics.RigidBody;

namespace HeavyYard.Runtime.Physics;

/// <summary>Small helpers shared by the joint components.</summary>
internal static class PhysicsJoints
{
    /// <summary>
    /// The solver's softness is added to the inverse effective mass as it is, which suits bodies of
    /// about one kilogram; for tonnes it would make every joint rubber. Scale it by the bodies' own
    /// inverse mass and inertia, so a joint is as stiff on a truck as on a toy.
    /// </summary>
    public static void ScaleSoftness(List<Constraint> constraints, RigidBody b1, RigidBody b2)
    {
        InverseMasses(b1, out float m1, out float i1);
        InverseMasses(b2, out float m2, out float i2);
        float lin = m1 + m2, ang = i1 + i2;
        if (!(lin > 0f)) lin = 1f;
        if (!(ang > 0f)) ang = 1f;
        for (int i = 0; i < constraints.Count; i++)
        {
            switch (constraints[i])
            {
                case BallSocket c: c.Softness = Constraint.DefaultLinearSoftness * lin; break;
                case PointOnLine c:
                    c.Softness = Constraint.DefaultLinearSoftness * lin;
                    c.LimitSoftness = Constraint.DefaultLinearLimitSoftness * lin;
                    break;
                case PointOnPlane c: c.Softness = Constraint.DefaultLinearLimitSoftness * lin; break;
                case MovingLimit c: c.Softness = Constraint.DefaultLinearLimitSoftness * lin; break;
                case FixedAngle c: c.Softness = Constraint.DefaultAngularSoftness * ang; break;
                case HingeAngle c:
                    c.Softness = Constraint.DefaultAngularSoftness * ang;
                    c.LimitSoftness = Constraint.DefaultAngularLimitSoftness * ang;
                    break;
                case TwistAngle c: c.Softness = Constraint.DefaultAngularLimitSoftness * ang; break;
                case ConeLimit c: c.Softness = Constraint.DefaultAngularLimitSoftness * ang; break;
            }
        }
    }

    private static void InverseMasses(RigidBody b, out float linear, out float angular)
    {
        if (b.MotionType != MotionType.Dynamic) { linear = 0f; angular = 0f; return; }
        ref RigidBodyData d = ref b.Data;
        JVector m = d.InverseMassVector;
        linear = MathF.Max(m.X, MathF.Max(m.Y, m.Z));
        // The stiffest axis sets the scale: a thin bar's easy axis must not soften the others.
        var ii = d.InverseInertiaWorld;
        angular = MathF.Min(ii.M11, MathF.Min(ii.M22, ii.M33));
    }

    public static AngularLimit Degrees(float min, float max)
    {
        if (!float.IsFinite(min)) min = -180f;
        if (!float.IsFinite(max)) max = 180f;
        if (max < min) (min, max) = (max, min);
        return AngularLimit.FromDegree(Math.Clamp(min, -180f, 180f), Math.Clamp(max, -180f, 180f));
    }

    private static JVector ToLocal(ref RigidBodyData body, Vector3 world)
    {
        JVector d = (JVector)world - body.Position;
        return JVector.ConjugatedTransform(d, body.Orientation);
    }

    public static void SetAnchors(BallSocket s, Vector3 a1, Vector3 a2)
    {
        ref var d = ref s.Data;
        d.LocalAnchor1 = ToLocal(ref d.Body1.Data, a1);
        d.LocalAnchor2 = ToLocal(ref d.Body2.Data, a2);
    }

    /// <summary>Moves the anchor points of a point-type constraint; angle constraints have none.</summary>
    public static void MoveAnchors(Constraint c, Vector3 a1, Vector3 a2)
    {
        switch (c)
        {
            case BallSocket s:
                SetAnchors(s, a1, a2);
                break;
            case PointOnLine l:
                {
                    ref var d = ref l.Data;
                    d.LocalAnchor1 = ToLocal(ref d.Body1.Data, a1);
                    d.LocalAnchor2 = ToLocal(ref d.Body2.Data, a2);
                    break;
                }
            case PointOnPlane p:
                {
                    ref var d = ref p.Data;
                    d.LocalAnchor1 = ToLocal(ref d.Body1.Data, a1);
                    d.LocalAnchor2 = ToLocal(ref d.Body2.Data, a2);
                    break;
                }
            case MovingLimit m:
                {
                    ref var d = ref m.Data;
                    d.LocalAnchor1 = ToLocal(ref d.Body1.Data, a1);
                    d.LocalAnchor2 = ToLocal(ref d.Body2.Data, a2);
                    break;
                }
        }
    }
}
