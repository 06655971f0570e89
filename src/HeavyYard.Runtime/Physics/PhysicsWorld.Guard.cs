using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// A body whose solver state went non-finite (a blow-up in the solver, a NaN set from code) is put
/// back where it last stood, at rest, before the NaN reaches its transform, its wheels or its
/// contact partners. A body the solver throws faster in one step than any hit could (a tyre or a
/// part pushed deep into another shape and shot out) is put back to where and how it was before
/// that step: a machine is never flung off at hundreds of metres a second. Thrown again in the very
/// next step, it is put back at rest; thrown from rest, it is let out of the shape a little a step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>More speed gained in one step than this is no hit but a solver fault (250 g in a 0.02 s step).</summary>
    public const float MaxSpeedChangePerStep = 50f;
    /// <summary>No body of this game moves this fast (a free fall of half a kilometre).</summary>
    public const float MaxSpeed = 100f;

    /// <summary>Bodies reset so far (each is said once in the log).</summary>
    public int NonFiniteResets { get; private set; }

    /// <summary>Steps in which a body was thrown and put back (each body is said once in the log).</summary>
    public int RunawayResets { get; private set; }

    /// <summary>How far a body stuck inside a shape is let out along the solver's push in one step.</summary>
    public const float StuckStepOut = 0.25f;

    /// <summary>Puts back a body the last step threw; false when its speed is plausible.</summary>
    private bool CatchRunaway(Rigidbody rb, JBody b)
    {
        Vector3 v = b.Velocity;
        float jump = (v - rb.stepVelocity).Length();
        if (jump <= MaxSpeedChangePerStep && v.Length() <= MaxSpeed) { rb.thrownSteps = 0; return false; }
        Vector3 pushedTo = b.Position;
        Vector3 p = rb.syncedPosition;
        Quaternion q = rb.syncedRotation;
        if (!Finite(p) || !Finite(q)) { p = rb.spawnPosition; q = rb.spawnRotation; }
        Vector3 back = p + Vector3.Transform(rb.com, q);
        // Put back with its speed, a body still driving into the shape that threw it is thrown again
        // at once, step after step, and stands frozen at speed: the second time it is put back at rest.
        // Thrown even from rest, it stands deep inside the shape: it is let out a little at a time
        // the way the solver pushed it, at rest, until it is clear.
        int steps = ++rb.thrownSteps;
        if (steps >= 3 && Finite(pushedTo))
        {
            Vector3 d = pushedTo - back;
            float len = d.Length();
            if (len > StuckStepOut) d *= StuckStepOut / len;
            back += d;
        }
        b.Position = back;
        b.Orientation = q;
        bool sane = rb.stepVelocity.Length() <= MaxSpeed && steps == 1;
        b.Velocity = sane ? rb.stepVelocity : JVector.Zero;
        _scanInactive = true;
        b.AngularVelocity = sane ? rb.stepAngularVelocity : JVector.Zero;
        RunawayResets++;
        if (!rb.runawayReported)
        {
            rb.runawayReported = true;
            _world.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"physics: {rb.Transform.Path} was thrown at {v.Length():0} m/s in one step; put back as it was"));
        }
        return true;
    }

    /// <summary>What the body carries into the next step, to judge that step's change by.</summary>
    private static void KeepStepState(Rigidbody rb, JBody b)
    {
        rb.stepVelocity = b.Velocity;
        rb.stepAngularVelocity = b.AngularVelocity;
    }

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
        _scanInactive = true;
        NonFiniteResets++;
        if (rb.nonFiniteReported) return;
        rb.nonFiniteReported = true;
        _world.Log.Write($"physics: {rb.Transform.Path} reached a non-finite pose; reset to its last pose at rest");
    }
}
