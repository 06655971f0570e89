using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow;

/// <summary>A drop-off zone that is single-use for a cargo piece and counts trailer beds and "kargo2" objects.</summary>
public sealed class kargodozer : ControlsHidingZone
{
    protected override void OnEntry(SceneObject entering)
    {
        if (entering.CompareTag("Cargo"))
        {
            Deliver();
            RemoveTrigger();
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
