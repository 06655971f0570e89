using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>On a panel: when the panel opens, asks for a full-screen advert after a short delay.</summary>
public sealed class AdMoment : Component
{
    public ReklamInterstitial? ads;
    public float delay = 1.0f;

    protected override void OnEnable()
    {
        if (ads != null) StartRoutine(Ask());
    }

    private IEnumerator<Wait> Ask()
    {
        if (delay > 0f) yield return Wait.ForSeconds(delay);
        ads?.ReklamAc(true);
    }
}
