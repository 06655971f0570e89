using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow;

/// <summary>A drop-off zone that stays live and counts cargo pieces, trailer beds and "kargo2" objects.</summary>
public sealed class kargosistem1 : ControlsHidingZone
{
    protected override void OnEntry(SceneObject entering)
    {
        if (entering.CompareTag("Cargo"))
        {
            Deliver();
            GoalTest();
        }
        else if (entering.CompareTag("OnCargoTrailer"))
        {
            Deliver();
            GoalTest();
        }
        else if (entering.CompareTag("kargo2"))
        {
            Deliver();
            GoalTestHidingControls();
        }
    }
}
