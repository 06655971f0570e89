namespace HeavyYard.Runtime.Physics;

/// <summary>How a force or torque given to a rigid body is interpreted.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or N·m), applied over the physics step; mass matters.</summary>
    Force = 0,
    /// <summary>Newton-seconds, applied at once; mass matters.</summary>
    Impulse = 1,
    /// <summary>Metres per second, applied at once; mass ignored.</summary>
    VelocityChange = 2,
    /// <summary>Metres per second squared, applied over the physics step; mass ignored.</summary>
    Acceleration = 5,
}
