/*
 * Writes tFront or tBack on the manager as the matching marker enters or leaves; ParkingManager's
 * frame step holds the vehicle in place only while both and the four wheel flags are true.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Parking;

/// <summary>The front or back trigger of a parking spot: set while the vehicle's end marker is inside.</summary>
public sealed class TriggerFrontBack : Component
{
    public ParkingManager? manager;
    public TriggerType triggerType;

    protected override void OnStart()
    {
        // A manager assigned beforehand is kept; if the lookup finds none, Set ignores contacts.
        manager ??= ParkingTrigger.FindManager(World);
    }

    protected override void OnTriggerEnter(Collider other) => Set(other, true);

    protected override void OnTriggerExit(Collider other) => Set(other, false);

    private void Set(Collider other, bool value)
    {
        if (manager == null) return;
        if (triggerType == TriggerType.Front)
        {
            if (other.Object.CompareTag("Front")) manager.tFront = value;
        }
        else if (triggerType == TriggerType.Back)
        {
            if (other.Object.CompareTag("Back")) manager.tBack = value;
        }
    }
}
