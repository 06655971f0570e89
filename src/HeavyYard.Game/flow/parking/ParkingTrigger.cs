using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Parking;

/// <summary>One of the four wheel-spot triggers of a parking spot.</summary>
public sealed class ParkingTrigger : Component
{
    /// <summary>Which wheel-spot flag this trigger drives: 1 → t0, 2 → t1, 3 → t2, 4 → t3.</summary>
    public int tNum;
    public ParkingManager? tManager;

    protected override void OnStart()
    {
        // A spot placed from a shared prefab finds the level's manager by its tag.
        tManager ??= FindManager(World);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (IsVehicle(other)) SetFlag(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsVehicle(other)) SetFlag(false);
    }

    private static bool IsVehicle(Collider other) => other.Object.CompareTag("Player") || other.Object.CompareTag("Trailer");

    private void SetFlag(bool value)
    {
        var m = tManager;
        if (m == null) return;
        switch (tNum)
        {
            case 1: m.t0 = value; break;
            case 2: m.t1 = value; break;
            case 3: m.t2 = value; break;
            case 4: m.t3 = value; break;
        }
    }

    internal static ParkingManager? FindManager(World world) => world.FindWithTag("Manager")?.GetComponent<ParkingManager>();
}
