using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Delivery;

/// <summary>A single-use drop-off point for a cargo piece; it also counts "kargo2" objects.</summary>
public sealed class kargo : CargoZone
{
    /// <summary>Hidden when a cargo piece is delivered here.</summary>
    public SceneObject? oks;

    protected override void OnEntry(SceneObject entering)
    {
        if (entering.CompareTag("Cargo"))
        {
            sayi = World.Prefs.GetInt(PrefKeys.Sayi) + 1;
            oks?.SetActive(false);
            Store();
            RemoveTrigger();
            GoalTest();
        }
        else if (entering.CompareTag("kargo2"))
        {
            Deliver();
            GoalTest();
        }
    }
}
