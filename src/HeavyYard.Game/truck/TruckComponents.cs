using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>The truck subsystem's component types that scene data may create.</summary>
public static class TruckComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<ZetTruckController>()
         .Register<ZetTrailer>()
         .Register<Cabin>()
         .Register<LampGlow>()
         .Register<MarkerLamps>()
         .Register<ControlsOverlay>()
         .RegisterData<ControlRow>()
         .Register<TruckPedals>();
    }
}
