using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>
/// A banner advert. Adverts here are the game's own house adverts, drawn by the scene's
/// <see cref="HouseAds"/>; nothing goes to the network. Without a <see cref="HouseAds"/> in the scene
/// the banner never loads and so never appears.
/// </summary>
public sealed class BannerView
{
    private readonly HouseAds? _host;

    public BannerView(World world, string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        _host = HouseAds.Find(world);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; private set; }
    /// <summary>The banner wants to be seen (a loaded banner shows at once, as SDK banners do).</summary>
    public bool IsShown { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => IsLoaded && IsShown && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        _host?.RequestBanner(this);
    }

    public void Show() { IsShown = true; _host?.Refresh(); }
    public void Hide() { IsShown = false; _host?.Refresh(); }

    public void Destroy()
    {
        IsDestroyed = true;
        _host?.Release(this);
    }

    internal void MarkLoaded() => IsLoaded = true;
}
