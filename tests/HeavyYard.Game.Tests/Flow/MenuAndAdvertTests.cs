/*
 * Tests the menu's actions and the house adverts, mostly on bare hosts that hold just the
 * components under test. Menu builds the first kind of host and Adverts the second; both run one
 * step, so that components have started before a test calls them. The advert tests then move time
 * past the short load wait and look at the panels, the log, the running routines and the time
 * scale. The last test runs the full giris scene, because it needs the real pages and buttons.
 */
using HeavyYard.Game.Flow;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

public class MenuAndAdvertTests
{
    private static (HeadlessHost host, kontrol menu) Menu()
    {
        var host = new HeadlessHost();
        var menu = host.World.CreateObject("Menu").AddComponent<kontrol>();
        menu.rateUrl = "https://example.org/heavyyard/store";
        menu.moreUrl = "https://example.org/heavyyard/more";
        host.Step();
        return (host, menu);
    }

    [Fact]
    public void First_play_acknowledgement_is_stored_and_flushed_and_stays_1()
    {
        // The second call must not count the value up to 2, yet it still flushes, which is why one
        // stored 1 goes with two flushes.
        var (host, menu) = Menu();
        menu.ilktamam();
        menu.ilktamam();
        Assert.Equal(1, host.Prefs.GetInt(PrefKeys.IlkOyun));
        Assert.Equal(2, host.Prefs.FlushCount);
    }

    [Fact]
    public void Quality_links_and_quit()
    {
        var (host, menu) = Menu();
        menu.lows();
        Assert.Equal(0, host.World.Quality.Level);
        menu.yuksek();
        Assert.Equal(2, host.World.Quality.Level);
        // Called after yuksek, so level 1 has to be set from level 2 and cannot be a value left
        // over from the start.
        menu.orta();
        Assert.Equal(1, host.World.Quality.Level);
        menu.rate();
        menu.more();
        Assert.Equal(new[] { "https://example.org/heavyyard/store", "https://example.org/heavyyard/more" }, host.Urls.Opened);
        menu.cikis();
        Assert.True(host.World.App.QuitRequested);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void A_store_link_that_is_not_a_web_page_is_refused(string url)
    {
        var (host, menu) = Menu();
        menu.rateUrl = url;
        menu.rate();
        Assert.Empty(host.Urls.Opened);
    }

    /// <summary>A scene with the house-advert stand-in, a banner and an interstitial keeper.</summary>
    private static (HeadlessHost host, HouseAds ads, banner ban, ReklamInterstitial inter) Adverts(bool withHouseAds = true)
    {
        var host = new HeadlessHost();
        var w = host.World;
        // Stays null when withHouseAds is false, so a test that asks for that must not use the
        // returned ads.
        HouseAds ads = null!;
        if (withHouseAds)
        {
            ads = w.CreateObject("HouseAds").AddComponent<HouseAds>();
            ads.bannerPanel = w.CreateObject("Banner");
            ads.interstitialPanel = w.CreateObject("Interstitial");
            // Half a second of loading is why the tests below step 0.6 s when they need a loaded
            // advert.
            ads.loadSeconds = 0.5f;
        }
        var ban = w.CreateObject("Ad").AddComponent<banner>();
        ban.adUnitId = "house-banner";
        var inter = w.CreateObject("Ad2").AddComponent<ReklamInterstitial>();
        inter.adUnitId = "house-interstitial";
        host.Step();
        return (host, ads, ban, inter);
    }

    [Fact]
    public void The_banner_loads_at_the_top_and_hides_and_shows_again()
    {
        var (host, ads, ban, _) = Adverts();
        Assert.Equal(AdPosition.Top, ban.reklamObjesi!.Position);
        Assert.Equal(AdSize.Banner, ban.reklamObjesi.Size);
        // The banner object exists from the first step, but its panel stays hidden until the load
        // time has passed.
        Assert.False(ads.bannerPanel!.ActiveSelf);
        host.StepSeconds(0.6f);
        Assert.True(ads.bannerPanel.ActiveSelf);
        ban.bannerkapat();
        Assert.False(ads.bannerPanel.ActiveSelf);
        Assert.Equal("banner kapandı", host.Log[^1]);
        ban.bannerac();
        Assert.True(ads.bannerPanel.ActiveSelf);
    }

    [Fact]
    public void Asking_for_no_interstitial_does_nothing()
    {
        var (host, ads, _, inter) = Adverts();
        // Counted before the call, so that a waiting routine started by ReklamAc(false) would show
        // up as a difference.
        int routines = host.World.Routines.Count;
        inter.ReklamAc(false);
        Assert.DoesNotContain("Çalıştı", host.Log);
        Assert.Equal(routines, host.World.Routines.Count);
    }

    [Fact]
    public void An_interstitial_asked_for_early_shows_in_the_first_frame_it_is_loaded()
    {
        var (host, ads, _, inter) = Adverts();
        inter.ReklamAc(true);
        Assert.Contains("Çalıştı", host.Log);
        // At 60 frames a second, 0.5 s is 30 frames; one was run by Adverts, which leaves about
        // 29, and the range allows one frame either way. The limit of 120 makes an advert that
        // never shows fail the assertion below instead of looping forever.
        int frames = 0;
        while (!ads.interstitialPanel!.ActiveSelf && frames < 120) { host.Step(); frames++; }
        Assert.True(inter.reklamObjesi!.IsShowing);
        // Loaded 0.5 s after the scene started; the first frame was already run.
        Assert.InRange(frames, 28, 30);
    }

    [Fact]
    public void Closing_an_interstitial_destroys_it_and_loads_a_new_one()
    {
        var (host, ads, _, inter) = Adverts();
        host.StepSeconds(0.6f);
        inter.ReklamAc(true);
        host.Step();
        // Kept in a local because closing the advert puts a new object into inter.reklamObjesi,
        // and the old one must still be checked.
        var shown = inter.reklamObjesi!;
        Assert.True(shown.IsShowing);
        ads.CloseInterstitial();
        Assert.False(ads.interstitialPanel!.ActiveSelf);
        Assert.True(shown.IsDestroyed);
        Assert.NotSame(shown, inter.reklamObjesi);
        // The replacement goes through the load time again, so it is not ready until another 0.6 s
        // has been stepped.
        Assert.False(inter.reklamObjesi!.IsLoaded());
        host.StepSeconds(0.6f);
        Assert.True(inter.reklamObjesi.IsLoaded());
    }

    [Theory]
    // game time scale before the advert, advert ended by leaving the scene
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]  // paused already: it stays paused after the advert
    [InlineData(1f, true)]   // the scene left while it shows: the next one is not frozen
    public void A_shown_interstitial_stops_game_time_until_it_is_gone(float scale, bool leaveScene)
    {
        var (host, ads, _, inter) = Adverts();
        host.StepSeconds(0.6f);
        // Set after the advert has loaded, so the scale under test cannot affect the wait for
        // loading. With a scale of 0 the advert must still appear in the next step, although game
        // time stands still.
        host.World.Time.TimeScale = scale;
        inter.ReklamAc(true);
        host.Step();
        Assert.True(inter.reklamObjesi!.IsShowing);
        Assert.Equal(0f, host.World.Time.TimeScale);
        host.Step(10);
        Assert.Equal(0f, host.World.Time.TimeScale);
        if (leaveScene)
        {
            // Destroying the object that holds HouseAds ends the advert without a call to
            // CloseInterstitial, as leaving the scene would.
            host.World.Destroy(ads.Object);
            host.Step();
        }
        else ads.CloseInterstitial();
        // The earlier scale must come back, not a plain 1: a game at 0.5 returns to 0.5 and a
        // paused one stays at 0.
        Assert.Equal(scale, host.World.Time.TimeScale);
    }

    [Fact]
    public void Without_the_house_adverts_nothing_loads_and_the_request_keeps_waiting()
    {
        var (host, _, ban, inter) = Adverts(withHouseAds: false);
        inter.ReklamAc(true);
        host.StepSeconds(2f);
        Assert.False(ban.reklamObjesi!.IsVisible);
        Assert.False(inter.reklamObjesi!.IsLoaded());
        // The routine started by ReklamAc(true) is still waiting after 2 s, four times the load
        // time used in the other tests.
        Assert.True(host.World.Routines.Count > 0);
    }

    // The strip sits in the top right corner, where the pages' headings and corners are.
    [Theory]
    [InlineData("UI/MainPage/Play", "UI/LevelsPage")]
    [InlineData("UI/MainPage/Settings", "UI/SettingsPage")]
    [InlineData("UI/MainPage/Statistics", "UI/StatsPage")]
    public void The_menus_banner_steps_aside_while_a_page_is_open_and_comes_back_after(string opener, string page)
    {
        // The first-play key is seeded so that the welcome panel does not stand in front of the
        // menu's buttons.
        var host = GameScenes.Start("giris", seed: p => p.SetInt(PrefKeys.IlkOyun, 1));
        host.Step(60);
        // False both when Find returns nothing and when the banner or one of its parents is
        // inactive.
        bool Banner() => host.World.Find("UI/HouseBanner") is { ActiveInHierarchy: true };
        Assert.True(Banner());

        host.ClickButton(opener);
        host.Step();
        Assert.True(host.World.Find(page) is { ActiveInHierarchy: true });
        Assert.False(Banner());

        host.TapKey(KeyCode.Backspace);
        host.Step(3);
        Assert.False(host.World.Find(page) is { ActiveInHierarchy: true });
        Assert.True(Banner());
    }
}
