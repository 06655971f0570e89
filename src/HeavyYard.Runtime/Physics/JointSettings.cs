namespace HeavyYard.Runtime.Physics;

/// <summary>Per-axis freedom of a configurable joint.</summary>
public enum ConfigurableJointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}

/// <summary>A limit of a joint axis: metres for linear limits, degrees for angular ones.</summary>
public struct SoftJointLimit
{
    public float Limit;
    /// <summary>0..1; how much of the approach speed is returned at the limit.</summary>
    public float Bounciness;
    /// <summary>Distance before the limit at which the solver starts to act (kept for authoring; the solver uses its own margin).</summary>
    public float ContactDistance;

    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }
}

/// <summary>A hinge motor: target speed in degrees per second, the largest torque it may use (N·m).</summary>
public struct JointMotor
{
    public float TargetVelocity;
    public float Force;
    /// <summary>When set, the motor only drives and never brakes.</summary>
    public bool FreeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false)
    {
        TargetVelocity = targetVelocity;
        Force = force;
        FreeSpin = freeSpin;
    }
}

/// <summary>A hinge spring: stiffness (N·m per radian), damper (N·m·s per radian), rest angle in degrees.</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition = 0f)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>Angle limits of a hinge in degrees, measured from the pose the joint was made in.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public float Bounciness;

    public JointLimits(float min, float max, float bounciness = 0f)
    {
        Min = min;
        Max = max;
        Bounciness = bounciness;
    }
}
