using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>The main-menu controller: sky choice, quality level, first-play acknowledgement, store links, quit.</summary>
public sealed class kontrol : Component
{
    public SkyMaterial? bir, iki, uc;
    /// <summary>The game's store page (Rate).</summary>
    public string rateUrl = "";
    /// <summary>The developer's catalogue page (More).</summary>
    public string moreUrl = "";

    // The choices made here last between runs.
    protected override void OnStart() => PlayerSettings.Apply(World, bir, iki, uc);

    public void skydegis() => PlayerSettings.SetSky(World, 1, bir);
    public void skydegis2() => PlayerSettings.SetSky(World, 2, iki);
    public void skydegis3() => PlayerSettings.SetSky(World, 3, uc);

    public void yuksek() => PlayerSettings.SetQuality(World, QualitySettings.High);
    public void orta() => PlayerSettings.SetQuality(World, QualitySettings.Medium);
    public void lows() => PlayerSettings.SetQuality(World, QualitySettings.Low);

    public void ilktamam()
    {
        World.Prefs.SetInt(Flow.PrefKeys.IlkOyun, 1);
        World.Prefs.Flush();
    }

    public void rate() => World.App.OpenUrl(rateUrl);
    public void more() => World.App.OpenUrl(moreUrl);
    public void cikis() => World.App.Quit();
}
