using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// Lets the body turn about <see cref="Joint.Axis"/> through <see cref="Joint.Anchor"/>, with optional
/// angle limits (degrees), a motor (degrees per second, N·m) and a spring.
/// </summary>
public sealed class HingeJoint : Joint
{
    public bool UseMotor;
    public JointMotor Motor;
    public bool UseLimits;
    public JointLimits Limits;
    public bool UseSpring;
    public JointSpring Spring;

    internal BallSocket? socket;
    internal HingeAngle? hinge;
    internal AngularMotor? motor;
    private bool _builtUseLimits;
    private JointLimits _appliedLimits;
    private Vector3 _axisWorldAtBuild;

    /// <summary>Angle from the pose the joint was made in, in degrees.</summary>
    public float Angle => hinge == null ? 0f : -(float)hinge.Angle * (180f / MathF.PI);

    /// <summary>Turning speed about the axis relative to the connected body, degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (b1 == null || b2 == null) return 0f;
            Vector3 axis = WorldAxis();
            Vector3 rel = (Vector3)b1.AngularVelocity - (Vector3)b2.AngularVelocity;
            return Vector3.Dot(rel, axis) * (180f / MathF.PI);
        }
    }

    internal Vector3 WorldAxis()
    {
        if (b1 == null) return Transform.TransformDirection(SafeAxis(Axis));
        return Vector3.Transform(_axisLocal, (Quaternion)b1.Orientation);
    }

    private Vector3 _axisLocal = Vector3.UnitX;

    internal static Vector3 SafeAxis(Vector3 a) => a.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(a);

    internal override void Build(PhysicsWorld world, Vector3 anchor1, Vector3 anchor2)
    {
        var j = world.J;
        Vector3 axis = Transform.TransformDirection(SafeAxis(Axis));
        _axisWorldAtBuild = axis;
        _axisLocal = Vector3.Transform(axis, Quaternion.Conjugate((Quaternion)b1!.Orientation));

        socket = j.CreateConstraint<BallSocket>(b1, b2!);
        socket.Initialize(anchor1);
        PhysicsJoints.SetAnchors(socket, anchor1, anchor2);
        constraints.Add(socket);

        _builtUseLimits = UseLimits;
        _appliedLimits = Limits;
        hinge = j.CreateConstraint<HingeAngle>(b1, b2!);
        hinge.Initialize(axis, UseLimits ? SolverLimit(Limits) : AngularLimit.Full);
        constraints.Add(hinge);

        motor = j.CreateConstraint<AngularMotor>(b1, b2!);
        motor.Initialize(axis);
        motor.MaximumTorque = 0f;
        constraints.Add(motor);
    }

    // The solver measures the angle the other way round.
    private static AngularLimit SolverLimit(JointLimits l) => PhysicsJoints.Degrees(-l.Max, -l.Min);

    internal override bool NeedsRebuild() => false;

    internal override void Sync(PhysicsWorld world, float dt)
    {
        if (hinge == null || motor == null || socket == null) return;
        if (UseLimits != _builtUseLimits || (UseLimits && !_appliedLimits.Equals(Limits)))
        {
            hinge.Limit = UseLimits ? SolverLimit(Limits) : AngularLimit.Full;
            _builtUseLimits = UseLimits;
            _appliedLimits = Limits;
            b1?.SetActivationState(true);
        }

        float maxForce = UseMotor && float.IsFinite(Motor.Force) ? MathF.Max(0f, Motor.Force) : 0f;
        float target = float.IsFinite(Motor.TargetVelocity) ? Motor.TargetVelocity * (MathF.PI / 180f) : 0f;
        if (UseMotor && Motor.FreeSpin)
        {
            // A free-spinning motor drives up to its speed but never holds the hinge back.
            float v = Velocity * (MathF.PI / 180f);
            if ((target >= 0f && v >= target) || (target < 0f && v <= target)) maxForce = 0f;
        }
        // The solver's motor drives the second body against the first; ours turns this body.
        motor.TargetVelocity = -target;
        motor.MaximumTorque = maxForce;
        if (maxForce > 0f) { b1?.SetActivationState(true); }

        if (UseSpring && Spring.Spring != 0f || UseSpring && Spring.Damper != 0f)
        {
            float angle = Angle * (MathF.PI / 180f);
            float vel = Velocity * (MathF.PI / 180f);
            float torque = -Spring.Spring * (angle - Spring.TargetPosition * (MathF.PI / 180f)) - Spring.Damper * vel;
            if (float.IsFinite(torque))
            {
                Vector3 t = WorldAxis() * torque;
                ownBody?.AddTorque(t);
                builtConnected?.AddTorque(-t);
            }
        }
    }
}
