using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow;

/// <summary>A drop-off zone that also hides the machine's controls when a "kargo2" delivery completes the level.</summary>
public abstract class ControlsHidingZone : CargoZone
{
    public SceneObject? arackontrol;
    public SceneObject? vinckontrol;
    public SceneObject? canvas;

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
