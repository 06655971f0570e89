using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Delivery;

/// <summary>
/// A drop-off zone that counts cargo pieces, trailer beds and "kargo2" objects, and hides the
/// machine's controls when a "kargo2" delivery completes the level.
/// </summary>
public abstract class ControlsHidingZone : CargoZone
{
    public SceneObject? arackontrol;
    public SceneObject? vinckontrol;
    public SceneObject? canvas;

    /// <summary>Whether a delivered cargo piece closes the zone for good.</summary>
    protected abstract bool CargoClosesZone { get; }

    protected override void OnEntry(SceneObject entering)
    {
        if (entering.CompareTag("Cargo"))
        {
            Deliver();
            if (CargoClosesZone) RemoveTrigger();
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

    protected void GoalTestHidingControls()
    {
        if (!TargetMet) return;
        World.Log.Write("Level Tamamlandı");
        finish?.SetActive(true);
        arackontrol?.SetActive(false);
        vinckontrol?.SetActive(false);
        canvas?.SetActive(false);
    }
}
