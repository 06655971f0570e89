using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// The run-time state of one wheel collider, kept by the physics world in one array (the collider
/// holds its slot): the solver's contact, the ground found this step and the wheel's place on its body.
/// </summary>
internal struct WheelState
{
    public WheelContact Contact;
    public WheelTuning Tuning;
    public float SpinAngle;             // radians, for the visible wheel
    public float SprungMass;            // share of the body's weight at rest (kg)
    public bool Grounded;
    public WheelHit Hit;
    public Vector3 GroundPoint, GroundNormal;
    public JBody? GroundBody;
    // The wheel's place on its body, read again only when code moves the wheel object.
    public Vector3 FramePosition, FrameScale;
    public Quaternion FrameRotation;
    public bool FrameKnown;
    // Mount and axes this step: body frame around the centre of mass, and in the world.
    public Vector3 MountLocal, UpLocal, ForwardLocal, MountWorld, UpWorld;
    // The tyre's sweep this step: start of its centre, the way down, and the box around it.
    public Vector3 SweepStart, Sweep;
    public JVector SweepMin, SweepMax;
}
