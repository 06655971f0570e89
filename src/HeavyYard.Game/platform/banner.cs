using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>Shows the banner advert at the top of the screen.</summary>
public sealed class banner : Component
{
    /// <summary>The banner's ad-unit identifier (a setting of the scene).</summary>
    public string adUnitId = "";
    public BannerView? reklamObjesi;

    protected override void OnStart()
    {
        reklamObjesi = new BannerView(World, adUnitId, AdSize.Banner, AdPosition.Top);
        reklamObjesi.LoadAd(new AdRequest.Builder().Build());
    }

    public void bannerkapat()
    {
        reklamObjesi?.Hide();
        World.Log.Write("banner kapandı");
    }

    public void bannerac() => reklamObjesi?.Show();

    protected override void OnDestroy() => reklamObjesi?.Destroy();
}
