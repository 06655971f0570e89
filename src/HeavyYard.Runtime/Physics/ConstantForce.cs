/*
 * Joins the physics world's constant forces while enabled; Apply hands each non-zero vector to the
 * object's Rigidbody, which it looks up on demand and caches.
 */
using System.Numerics;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Physics;

/// <summary>Pushes the rigid body on the same object every physics step.</summary>
public sealed class ConstantForce : Component
{
    /// <summary>World-space force (N).</summary>
    public Vector3 Force;
    /// <summary>Force along the body's own axes (N).</summary>
    public Vector3 RelativeForce;
    /// <summary>World-space torque (N·m).</summary>
    public Vector3 Torque;
    /// <summary>
    /// Torque about the body's own axes (N·m).
    /// </summary>
    public Vector3 RelativeTorque;

    internal Rigidbody? body;
    internal PhysicsWorld? pw;

    protected internal override void OnEnable()
    {
        pw = PhysicsWorld.Of(World);
        pw.AddConstantForce(this);
    }

    protected internal override void OnDisable()
    {
        pw?.RemoveConstantForce(this);
        pw = null;
        body = null;
    }

    /// <summary>
    /// Drops references held for the source object; OnEnable and Apply find the clone's own.
    /// </summary>
    protected internal override void OnCloned()
    {
        body = null;
        pw = null;
    }

    internal void Apply()
    {
        // Looks again when nothing is cached, the inner physics body is gone or the Rigidbody sits
        // on another object; without an inner body, nothing is applied.
        if (body == null || body.body == null || body.Object != Object) body = Object.GetComponent<Rigidbody>();
        var b = body;
        if (b == null || b.body == null) return;
        if (Force != Vector3.Zero) b.AddForce(Force);
        if (RelativeForce != Vector3.Zero) b.AddRelativeForce(RelativeForce);
        if (Torque != Vector3.Zero) b.AddTorque(Torque);
        if (RelativeTorque != Vector3.Zero) b.AddRelativeTorque(RelativeTorque);
    }
}
