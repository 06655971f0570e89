using HeavyYard.Runtime.Physics;

namespace HeavyYard.Runtime.Core;

public abstract partial class Component
{
    // Which physics callbacks this type overrides, worked out on first delivery.
    internal PhysicsHookMask physicsHooks = PhysicsHookMask.Unknown;

    /// <summary>Another collider started overlapping a trigger of this object (or this object's trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step after the first while the overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>The overlap ended, or one side was deactivated, disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A collider of this object started touching another one. The collision record is reused; copy what you keep.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
}

[Flags]
internal enum PhysicsHookMask
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
    Unknown = 1 << 30,
}
