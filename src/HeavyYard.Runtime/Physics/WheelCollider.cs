using System.Numerics;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// A wheel of the rigid body above it. It sweeps its tyre (a sphere of <see cref="Radius"/>) from its
/// mount point (<see cref="Center"/> on this object) down the object's up axis, carries the body on a
/// spring and damper, and grips the ground along and across its rolling direction with slip curves.
/// Torques in N·m, steer in degrees about the local up axis (positive turns the front to the right).
/// The physics world keeps the wheel's run-time state; this component holds what a scene authors,
/// the inputs a controller writes and what game code reads.
/// </summary>
public sealed class WheelCollider : Collider
{
    // Geometry.
    /// <summary>Mount point in local space; it may move at run time (ride height).</summary>
    public Vector3 Center;
    public float Radius = 0.5f;
    /// <summary>Mass of the wheel itself (kg): sets how fast torque spins it up.</summary>
    public float WheelMass = 40f;

    // Suspension.
    /// <summary>Travel of the suspension (m), from the mount point downwards.</summary>
    public float SuspensionDistance = 0.3f;
    /// <summary>Spring stiffness around the rest point (N/m).</summary>
    public float SuspensionSpring = 120000f;
    /// <summary>Damper (N·s/m).</summary>
    public float SuspensionDamper = 12000f;
    /// <summary>Rest point along the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;

    // Tyre grip: slip curves (slip ratio along the wheel, slip angle in radians across it).
    public float ForwardExtremumSlip = 0.4f;
    public float ForwardExtremumValue = 1f;
    public float ForwardAsymptoteSlip = 0.8f;
    public float ForwardAsymptoteValue = 0.6f;
    public float ForwardStiffness = 1f;
    public float SidewaysExtremumSlip = 0.25f;
    public float SidewaysExtremumValue = 1f;
    public float SidewaysAsymptoteSlip = 0.6f;
    public float SidewaysAsymptoteValue = 0.75f;
    public float SidewaysStiffness = 1f;
    /// <summary>Rolling resistance: a share of the load that holds the tyre back (0.01 = 1 %).</summary>
    public float RollingResistance = 0.01f;
    /// <summary>Torque (N·m per rad/s) that slows a free-spinning wheel.</summary>
    public float WheelDampingRate = 0.25f;

    // Inputs, written every frame by a vehicle controller.
    public float MotorTorque;
    public float BrakeTorque;
    public float SteerAngle;

    // Slot of the run-time state in the physics world's wheel array; -1 outside a world.
    internal int slot = -1;

    private bool InWorld => pw != null && slot >= 0;

    /// <summary>Signed wheel speed in revolutions per minute; positive rolling forward.</summary>
    public float Rpm => AngularVelocity * 60f / (2f * MathF.PI);
    public bool IsGrounded => InWorld && pw!.StateOf(this).Grounded;
    /// <summary>The share of the body's mass this wheel carries at rest (kg).</summary>
    public float SprungMass => InWorld ? pw!.StateOf(this).SprungMass : 0f;
    /// <summary>Spin of the wheel in radians per second.</summary>
    public float AngularVelocity => InWorld ? pw!.StateOf(this).Contact.Omega : 0f;
    /// <summary>Mount to wheel centre along the down axis (m), as the last step left it.</summary>
    internal float Extension => InWorld ? pw!.StateOf(this).Contact.Extension : 0f;

    internal override bool HasShapes => false;
    internal override void CreateShapes(Vector3 scale, List<ShapePart> into) { }

    /// <summary>The ground contact of the last physics step; false when the wheel hangs free.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        if (!InWorld) { groundHit = default; return false; }
        ref WheelState s = ref pw!.StateOf(this);
        groundHit = s.Hit;
        return s.Grounded;
    }

    /// <summary>World pose of the visible wheel: suspension, steering and spin included.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        Quaternion baseRot = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, baseRot);
        Vector3 mount = t.TransformPoint(Center);
        float ext = InWorld ? pw!.StateOf(this).Contact.Extension : MathF.Max(0f, SuspensionDistance) * (1f - Math.Clamp(TargetPosition, 0f, 1f));
        float spinAngle = InWorld ? pw!.StateOf(this).SpinAngle : 0f;
        position = mount - up * ext;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        rotation = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Concatenate(spin, steer), baseRot));
    }

    internal override void ClearRuntimeState() => slot = -1;
}
