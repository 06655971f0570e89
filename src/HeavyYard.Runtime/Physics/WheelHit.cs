using System.Numerics;

namespace HeavyYard.Runtime.Physics;

/// <summary>Where a wheel touches the ground, and how it slips there.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Suspension force along the wheel's up axis (N).</summary>
    public float Force;
    /// <summary>Slip ratio along the wheel: positive while the tyre spins faster than the ground passes.</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in radians: positive when sliding towards the wheel's right.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}
