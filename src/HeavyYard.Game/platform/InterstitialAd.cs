using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>
/// A full-screen advert: the game's own house advert with a close button, drawn by the scene's
/// <see cref="HouseAds"/>. Without one in the scene it never reports loaded.
/// </summary>
public sealed class InterstitialAd
{
    private readonly HouseAds? _host;

    public InterstitialAd(World world, string adUnitId)
    {
        AdUnitId = adUnitId ?? "";
        _host = HouseAds.Find(world);
    }

    public string AdUnitId { get; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed { get; private set; }
    private bool _loaded;

    /// <summary>Raised when the player closes the shown advert.</summary>
    public event EventHandler? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        _host?.RequestInterstitial(this);
    }

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded() || IsShowing) return;
        IsShowing = true;
        _host?.ShowInterstitial(this);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsShowing = false;
        _host?.Release(this);
    }

    internal void MarkLoaded() => _loaded = true;

    /// <summary>The player closed it: a shown advert is spent.</summary>
    internal void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        _loaded = false;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
