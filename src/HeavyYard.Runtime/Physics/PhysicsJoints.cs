using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime;

/// <summary>Small helpers shared by the joint components.</summary>
internal static class PhysicsJoints
{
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
        }
    }
}
