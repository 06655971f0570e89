using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// A body whose solver state went non-finite (a blow-up in the solver, a NaN set from code) is put
/// back where it last stood, at rest, before the NaN reaches its transform, its wheels or its
/// contact partners.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies reset so far (each is said once in the log).</summary>
    public int NonFiniteResets { get; private set; }

    private static bool Finite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 0.5f;

    private static bool StateFinite(JBody b)
    {
        var q = b.Orientation;
        return Finite(b.Position) && Finite(b.Velocity) && Finite(b.AngularVelocity) &&
            float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
    }

    private void ResetNonFinite(Rigidbody rb, JBody b)
    {
        // The pose last written to the transform (world space), else where the body entered the world.
        Vector3 p = rb.syncedPosition;
        Quaternion q = rb.syncedRotation;
        if (!Finite(p) || !Finite(q)) { p = rb.spawnPosition; q = rb.spawnRotation; }
        b.Position = p + Vector3.Transform(rb.com, q);
        b.Orientation = q;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        NonFiniteResets++;
        if (rb.nonFiniteReported) return;
        rb.nonFiniteReported = true;
        _world.Log.Write($"physics: {rb.Transform.Path} reached a non-finite pose; reset to its last pose at rest");
    }
}
