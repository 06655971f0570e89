using HeavyYard.Runtime.Audio;
using HeavyYard.Runtime.Physics;
using HeavyYard.Runtime.Rendering;
using HeavyYard.Runtime.Rendering.Shapes;
using HeavyYard.Runtime.UI;

namespace HeavyYard.Runtime.Scenes;

/// <summary>
/// Every component and data type of the runtime that scene files may use. Each subsystem adds one
/// line here calling its own registration, so this file stays a table of contents.
/// </summary>
public static class RuntimeComponents
{
    public static void RegisterAll(ComponentRegistry registry)
    {
        RegisterRendering(registry);
        UiComponents.Register(registry);
        AudioComponents.Register(registry);
        PhysicsComponents.Register(registry);
        Animation.AnimationComponents.Register(registry);
        registry.RegisterNamed(AudioClip.Get);
    }

    private static void RegisterRendering(ComponentRegistry r)
    {
        r.Register<MeshRenderer>()
         .Register<Light>()
         .Register<Camera>()
         .Register<LineRenderer>()
         .Register<ChaseCamera>();

        r.RegisterData<BoxShape>("Box")
         .RegisterData<RoundedBoxShape>("RoundedBox")
         .RegisterData<CylinderShape>("Cylinder")
         .RegisterData<WheelShape>("Wheel")
         .RegisterData<CapsuleShape>("Capsule")
         .RegisterData<SphereShape>("Sphere")
         .RegisterData<ConeShape>("Cone")
         .RegisterData<RampShape>("Ramp")
         .RegisterData<RainShape>("Rain")
         .RegisterData<ExtrudeShape>("Extrude")
         .RegisterData<TrackBeltShape>("TrackBelt")
         .RegisterData<BoomSectionShape>("BoomSection")
         .RegisterData<LatticeShape>("Lattice")
         .RegisterData<GroundShape>("Ground")
         .RegisterData<PaintedLine>()
         .RegisterData<GroundMarking>();
    }
}
