using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>
/// The local stand-in of an advertising network: "loads" the game's own house adverts after a short
/// wait and shows them on the scene's banner strip and full-screen panel.
/// </summary>
public sealed class HouseAds : Component
{
    /// <summary>The strip at the top of the screen.</summary>
    public SceneObject? bannerPanel;
    /// <summary>The full-screen panel; its close button calls <see cref="CloseInterstitial"/>.</summary>
    public SceneObject? interstitialPanel;
    /// <summary>How long an advert takes to "load".</summary>
    public float loadSeconds = 0.5f;
    /// <summary>Pages and dialogs the strip would cover: while one is open the strip steps aside.</summary>
    public List<SceneObject> coveredBy = new();

    private BannerView? _banner;
    private double _bannerReadyAt = double.MaxValue;
    private InterstitialAd? _interstitial;
    private double _interstitialReadyAt = double.MaxValue;
    private InterstitialAd? _shown;
    private bool _holdsTime;
    private float _scale = 1f;

    public static HouseAds? Find(World world) => world.FindComponent<HouseAds>();

    public BannerView? Banner => _banner;
    public InterstitialAd? Interstitial => _interstitial;
    public InterstitialAd? Shown => _shown;

    protected override void OnStart()
    {
        // Nothing shows before it has "loaded"; a banner asked for meanwhile appears when it has.
        interstitialPanel?.SetActive(_shown != null);
        Refresh();
    }

    protected override void OnFrame()
    {
        double now = World.Time.UnscaledTime;
        if (_banner != null && now >= _bannerReadyAt)
        {
            _bannerReadyAt = double.MaxValue;
            _banner.MarkLoaded();
            Refresh();
        }
        if (_interstitial != null && now >= _interstitialReadyAt)
        {
            _interstitialReadyAt = double.MaxValue;
            _interstitial.MarkLoaded();
        }
        if (bannerPanel != null && bannerPanel.ActiveSelf != BannerShows()) bannerPanel.SetActive(!bannerPanel.ActiveSelf);
    }

    internal void RequestBanner(BannerView banner)
    {
        _banner = banner;
        _bannerReadyAt = World.Time.UnscaledTime + Math.Max(0f, loadSeconds);
    }

    internal void RequestInterstitial(InterstitialAd ad)
    {
        _interstitial = ad;
        _interstitialReadyAt = World.Time.UnscaledTime + Math.Max(0f, loadSeconds);
    }

    internal void ShowInterstitial(InterstitialAd ad)
    {
        _shown = ad;
        interstitialPanel?.SetActive(true);
        HoldTime();
    }

    internal void Release(BannerView banner)
    {
        if (_banner != banner) return;
        _banner = null;
        _bannerReadyAt = double.MaxValue;
        Refresh();
    }

    internal void Release(InterstitialAd ad)
    {
        if (_interstitial == ad) { _interstitial = null; _interstitialReadyAt = double.MaxValue; }
        if (_shown == ad) { _shown = null; interstitialPanel?.SetActive(false); ReleaseTime(); }
    }

    /// <summary>Shows or hides the banner strip to match the banner's state.</summary>
    internal void Refresh() => bannerPanel?.SetActive(BannerShows());

    private bool BannerShows()
    {
        if (_banner == null || !_banner.IsVisible) return false;
        for (int i = 0; i < coveredBy.Count; i++)
            if (coveredBy[i] != null && coveredBy[i].ActiveInHierarchy) return false;
        return true;
    }

    /// <summary>The close button of the full-screen advert.</summary>
    public void CloseInterstitial()
    {
        var ad = _shown;
        _shown = null;
        interstitialPanel?.SetActive(false);
        ReleaseTime();
        ad?.Close();
    }

    // The game stands still behind a full-screen advert. Time already stopped (the pause panel)
    // is left to whoever stopped it.
    private void HoldTime()
    {
        if (_holdsTime || World.Time.TimeScale == 0f) return;
        _holdsTime = true;
        _scale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
    }

    private void ReleaseTime()
    {
        if (!_holdsTime) return;
        _holdsTime = false;
        World.Time.TimeScale = _scale;
    }

    // A scene left while the advert is up must not leave the next one frozen.
    protected override void OnDestroy() => ReleaseTime();
}
