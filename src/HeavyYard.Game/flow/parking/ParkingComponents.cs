namespace HeavyYard.Game.Flow.Parking;

/// <summary>The parking levels' manager, bay triggers and counted obstacles.</summary>
public static class ParkingComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<ParkingManager>()
         .Register<ParkingTrigger>()
         .Register<TriggerFrontBack>()
         .Register<CollisionItem>()
         .Register<CollisionItemCar>();
    }
}
