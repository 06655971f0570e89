namespace HeavyYard.Game.Garage;

/// <summary>The garage's truck choice, shop and statistics, and the play scenes' statistics counter.</summary>
public static class GarageComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.RegisterData<TruckModel>()
         .Register<TruckSetup>()
         .Register<GarageShop>()
         .Register<FirstRunSeed>()
         .Register<PlayStats>()
         .Register<StatisticsScreen>();
    }
}
