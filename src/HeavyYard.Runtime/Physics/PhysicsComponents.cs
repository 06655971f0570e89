/*
 * Enters the physics component types in the registry it is handed through one chain of calls, then
 * the settings structs held in their fields through a second; it keeps no state of its own, so the
 * result lies wholly in that registry.
 */
using HeavyYard.Runtime.Scenes;

namespace HeavyYard.Runtime.Physics;

/// <summary>The physics components scene files may use, and the settings types inside their fields.</summary>
public static class PhysicsComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<Rigidbody>()
         .Register<BoxCollider>()
         .Register<SphereCollider>()
         .Register<CapsuleCollider>()
         .Register<ConvexCollider>()
         .Register<MeshCollider>()
         .Register<GroundCollider>()
         .Register<WheelCollider>()
         .Register<HingeJoint>()
         .Register<ConfigurableJoint>()
         .Register<FixedJoint>()
         .Register<ConstantForce>();

        r.RegisterData<SoftJointLimit>()
         .RegisterData<JointMotor>()
         .RegisterData<JointSpring>()
         .RegisterData<JointLimits>();
    }
}
