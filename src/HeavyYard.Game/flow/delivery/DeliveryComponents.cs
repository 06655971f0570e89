namespace HeavyYard.Game.Flow.Delivery;

/// <summary>Drop-off zones, their markers and the delivery finish.</summary>
public static class DeliveryComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<kargo>()
         .Register<kargodozer>()
         .Register<kargosistem1>()
         .Register<targetChangeColor>()
         .Register<DeliveryFinish>();
    }
}
