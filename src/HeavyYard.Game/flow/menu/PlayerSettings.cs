using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// The quality level and sky the player chose in the settings, kept in the store ("Quality": the
/// level 0..2; "Sky": the choice 1..3, absent for the scene's own sky) and applied when a scene starts.
/// </summary>
public static class PlayerSettings
{
    /// <summary>Applies the stored choices; <paramref name="first"/>..<paramref name="third"/> are the scene's three skies.</summary>
    public static void Apply(World world, SkyMaterial? first, SkyMaterial? second, SkyMaterial? third)
    {
        var prefs = world.Prefs;
        int quality = prefs.GetInt(PrefKeys.Quality, -1);
        if (quality >= QualitySettings.Low && quality <= QualitySettings.High) world.Quality.Level = quality;
        else if (prefs.HasKey(PrefKeys.Quality)) world.Log.Write($"stored quality {quality} is not a quality level; keeping {world.Quality.Level}");

        var sky = prefs.GetInt(PrefKeys.Sky) switch { 1 => first, 2 => second, 3 => third, _ => null };
        if (sky != null) RenderSettings.Of(world).Sky = sky;
    }

    /// <summary>Sets the quality level and keeps it for the next runs.</summary>
    public static void SetQuality(World world, int level)
    {
        world.Quality.Level = level;
        Keep(world, PrefKeys.Quality, world.Quality.Level);
    }

    /// <summary>Shows sky <paramref name="choice"/> (1..3) and keeps the choice; a missing sky changes nothing.</summary>
    public static void SetSky(World world, int choice, SkyMaterial? sky)
    {
        if (sky == null) return;
        RenderSettings.Of(world).Sky = sky;
        Keep(world, PrefKeys.Sky, choice);
    }

    // A settings click is rare; it goes to disk at once so that a killed game keeps it.
    private static void Keep(World world, string key, int value)
    {
        var prefs = world.Prefs;
        if (prefs.HasKey(key) && prefs.GetInt(key, -1) == value) return;
        prefs.SetInt(key, value);
        prefs.Flush();
    }
}
