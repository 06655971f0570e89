using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>Keeps one full-screen advert loaded and shows it on request.</summary>
public sealed class ReklamInterstitial : Component
{
    /// <summary>The interstitial ad-unit identifier (a setting of the scene).</summary>
    public string adUnitId = "";
    public InterstitialAd? reklamObjesi;

    protected override void OnStart() => YeniReklamAl(null, null);

    /// <summary>Replaces the advert with a fresh one and loads it; also the advert's closed handler.</summary>
    public void YeniReklamAl(object? sender, EventArgs? args)
    {
        if (reklamObjesi != null)
        {
            reklamObjesi.OnAdClosed -= YeniReklamAl;
            reklamObjesi.Destroy();
        }
        reklamObjesi = new InterstitialAd(World, adUnitId);
        reklamObjesi.OnAdClosed += YeniReklamAl;
        reklamObjesi.LoadAd(new AdRequest.Builder().Build());
    }

    public void ReklamAc(bool goster)
    {
        if (!goster) return;
        World.Log.Write("Çalıştı");
        StartRoutine(ReklamiGoster());
    }

    private IEnumerator<Wait> ReklamiGoster()
    {
        while (true)
        {
            var ad = reklamObjesi;
            if (ad != null && ad.IsLoaded())
            {
                ad.Show();
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    protected override void OnDestroy()
    {
        if (reklamObjesi == null) return;
        reklamObjesi.OnAdClosed -= YeniReklamAl;
        reklamObjesi.Destroy();
    }
}
