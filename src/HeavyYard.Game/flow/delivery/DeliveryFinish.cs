using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Delivery;

/// <summary>
/// On a drop-off zone's finish object: when the zones activate it, the level manager scores the
/// delivery level like a parking finish (stars, coins, experience, progress, the finish panel).
/// </summary>
public sealed class DeliveryFinish : Component
{
    protected override void OnEnable()
    {
        ParkingTrigger.FindManager(World)?.Complete();
    }
}
