using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// What one wheel holds through a step: its spin, the impulses that held it last sub-step (warm
/// start) and the contact's directions and responses for the sub-step being solved.
/// </summary>
internal struct WheelContact
{
    public float Omega;                 // spin, rad/s, positive rolling forward
    public float Extension;             // mount to wheel centre along the down axis
    public bool Touching;
    public float BrakeLimit;
    public float AccNormal, AccForward, AccSide, AccBrake, AccBump;
    public Vector3 Point, Forward, Side, Up;
    public Vector3 RU, AU, MU, RF, AF, MF, RS, AS, MS;
    public float KUp, KForward, KSide, MassScale, ImpulseScale, BiasRate, SpringC, BumpOver, WeightImpulse, MuForward, MuSide;
    public float GroundUp, GroundForward, GroundSide;
    public float SlipForward, SlipSide;
    public float ForwardSpeed;          // of the ground under the tyre, at the start of the sub-step
    // A braked wheel at rest holds its place on the ground, not only its speed: velocity alone lets
    // joints and springs solved after the wheels walk a parked rig away a little every sub-step.
    public bool Anchored;
    public Vector3 Anchor;
    public float HoldForward, HoldSide;  // bias velocities back to the anchor

    public void ClearImpulses()
    {
        AccNormal = AccForward = AccSide = AccBump = 0f;
        Anchored = false;
    }

    /// <summary>Load on the tyre in the current sub-step (an impulse).</summary>
    public readonly float Normal => MathF.Max(0f, WeightImpulse + AccNormal + AccBump);
}


/// <summary>The body a set of wheels carries, as one sub-step of the wheel solver sees it.</summary>
internal struct WheelBody
{
    public Vector3 Com, InvMass, V, W;
    public Quaternion Orientation;
    public JSymmetricMatrix InvInertia;
    public float Gravity;
    public Vector3 GravityDir;

    /// <summary>The body's velocities as the contact solver will start from them (gravity of the coming sub-step(s) included).</summary>
    public static WheelBody Of(ref RigidBodyData d, bool movable, int substeps, Vector3 gravity)
    {
        var b = new WheelBody
        {
            InvMass = movable ? (Vector3)d.InverseMassVector : Vector3.Zero,
            InvInertia = movable ? d.InverseInertiaWorld : JSymmetricMatrix.Zero,
            Orientation = d.Orientation,
            Com = d.Position,
            V = (Vector3)d.Velocity + (movable ? (Vector3)d.DeltaVelocity * substeps : Vector3.Zero),
            W = (Vector3)d.AngularVelocity + (movable ? (Vector3)d.DeltaAngularVelocity * substeps : Vector3.Zero),
        };
        b.Gravity = gravity.Length();
        b.GravityDir = b.Gravity > 0f ? gravity / b.Gravity : -Vector3.UnitY;
        return b;
    }
}
