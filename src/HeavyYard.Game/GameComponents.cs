using HeavyYard.Runtime;

namespace HeavyYard.Game;

/// <summary>
/// The game's component types that scene files may create. Each subsystem (flow, truck, crane,
/// earthmoving, selection, platform) adds one line to <see cref="RegisterAll"/> calling its own
/// registration method.
/// </summary>
public static class GameComponents
{
    public static void RegisterAll(ComponentRegistry registry)
    {
        Truck.TruckComponents.Register(registry);
        Crane.CraneComponents.Register(registry);
        Selection.SelectionComponents.Register(registry);
        Flow.Levels.LevelsComponents.Register(registry);
        Flow.Sites.SitesComponents.Register(registry);
        Flow.Parking.ParkingComponents.Register(registry);
        Flow.Delivery.DeliveryComponents.Register(registry);
        Flow.Menu.MenuComponents.Register(registry);
        Platform.PlatformComponents.Register(registry);
        Earthmoving.EarthmovingComponents.Register(registry);
        Garage.GarageComponents.Register(registry);
    }

    /// <summary>A registry with every runtime and game type: what the game and the asset tests load scenes with.</summary>
    public static ComponentRegistry CreateRegistry()
    {
        var r = new ComponentRegistry();
        RuntimeComponents.RegisterAll(r);
        RegisterAll(r);
        return r;
    }
}
