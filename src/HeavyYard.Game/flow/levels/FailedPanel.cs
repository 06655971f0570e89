using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>On the level-failed panel: says why the level was lost (time out or too many hits).</summary>
public sealed class FailedPanel : Component
{
    public SceneObject? timeOut;
    public SceneObject? tooManyHits;

    protected override void OnEnable()
    {
        var m = ParkingTrigger.FindManager(World);
        bool hits = m != null && m.CollisionCount > 3;
        timeOut?.SetActive(!hits);
        tooManyHits?.SetActive(hits);
    }
}
