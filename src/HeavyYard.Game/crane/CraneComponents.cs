using HeavyYard.Runtime;

namespace HeavyYard.Game.Crane;

/// <summary>The crane subsystem's component types that scene data may create.</summary>
public static class CraneComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<ZetCompactCar>()
         .Register<ZetCompactSupport>()
         .Register<ZetCompactCrane>()
         .Register<CraneControls>()
         .Register<ZetCompactHook>()
         .Register<ZetCompactCable>()
         .Register<Cargo>();
    }
}
