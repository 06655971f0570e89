using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow;

/// <summary>The main-menu controller: sky choice, quality level, first-play acknowledgement, store links, quit.</summary>
public sealed class kontrol : Component
{
    public SkyMaterial? bir, iki, uc;
    /// <summary>The game's store page (Rate).</summary>
    public string rateUrl = "";
    /// <summary>The developer's catalogue page (More).</summary>
    public string moreUrl = "";

    public void skydegis() => SetSky(bir);
    public void skydegis2() => SetSky(iki);
    public void skydegis3() => SetSky(uc);

    public void yuksek() => World.Quality.Level = QualitySettings.High;
    public void orta() => World.Quality.Level = QualitySettings.Medium;
    public void lows() => World.Quality.Level = QualitySettings.Low;

    public void ilktamam()
    {
        World.Prefs.SetInt(Flow.PrefKeys.IlkOyun, 1);
        World.Prefs.Flush();
    }

    public void rate() => World.App.OpenUrl(rateUrl);
    public void more() => World.App.OpenUrl(moreUrl);
    public void cikis() => World.App.Quit();

    private void SetSky(SkyMaterial? material)
    {
        if (material != null) RenderSettings.Of(World).Sky = material;
    }
}
