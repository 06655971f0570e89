using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// The player's settings (quality level, sky, master volume, gamepad dead zone), kept in the settings store apart from
/// progress and applied when a scene starts. A choice an older build kept with the progress is
/// still read until the player picks again.
/// </summary>
public static class PlayerSettings
{
    /// <summary>Applies the stored choices; <paramref name="first"/>..<paramref name="third"/> are the scene's three skies.</summary>
    public static void Apply(World world, SkyMaterial? first, SkyMaterial? second, SkyMaterial? third)
    {
        Adopt(world, SettingKeys.Quality);
        Adopt(world, SettingKeys.Sky);
        int quality = ReadInt(world, SettingKeys.Quality, -1);
        if (quality >= QualitySettings.Low && quality <= QualitySettings.High) world.Quality.Level = quality;
        else if (quality != -1) world.Log.Write($"stored quality {quality} is not a quality level; keeping {world.Quality.Level}");

        var sky = ReadInt(world, SettingKeys.Sky, 0) switch { 1 => first, 2 => second, 3 => third, _ => null };
        if (sky != null) RenderSettings.Of(world).Sky = sky;
        ApplyVolumes(world);
        world.Input.DeadZone = DeadZone(world);
        UiSystem.Of(world).ControlsMode = ControlsMode(world);
    }

    /// <summary>The gamepad dead zone, 0.05..0.4 (0.15 until set).</summary>
    public static float DeadZone(World world)
    {
        float v = world.Settings.GetFloat(SettingKeys.DeadZone, InputState.DefaultDeadZone);
        return float.IsFinite(v) ? Math.Clamp(v, InputState.MinDeadZone, InputState.MaxDeadZone) : InputState.DefaultDeadZone;
    }

    /// <summary>Sets the gamepad dead zone (kept in range) for sticks and triggers at once, and keeps it.</summary>
    public static void SetDeadZone(World world, float zone)
    {
        world.Input.DeadZone = zone;
        zone = world.Input.DeadZone;
        var s = world.Settings;
        if (s.HasKey(SettingKeys.DeadZone) && s.GetFloat(SettingKeys.DeadZone) == zone) return;
        s.SetFloat(SettingKeys.DeadZone, zone);
        s.Flush();
    }

    /// <summary>When the machines' on-screen controls show; a stored value that is no mode reads as auto.</summary>
    public static OnScreenControlsMode ControlsMode(World world) =>
        world.Settings.GetInt(SettingKeys.OnScreenControls, 0) switch
        {
            1 => OnScreenControlsMode.Always,
            2 => OnScreenControlsMode.Never,
            _ => OnScreenControlsMode.Auto,
        };

    /// <summary>The setting, else what an older build kept under the same key with the progress.</summary>
    public static int ReadInt(World world, string key, int fallback)
    {
        if (world.Settings.HasKey(key)) return world.Settings.GetInt(key, fallback);
        return world.Prefs.GetInt(key, fallback);
    }

    // A choice an older build kept with the progress moves to the settings, so erasing progress keeps it.
    private static void Adopt(World world, string key)
    {
        if (world.Settings.HasKey(key) || !world.Prefs.HasKey(key)) return;
        world.Settings.SetInt(key, world.Prefs.GetInt(key));
    }

    /// <summary>The master volume 0..1 (1 until set).</summary>
    public static float Volume(World world) => Volume(world, SettingKeys.MasterVolume);

    /// <summary>Sets the quality level and keeps it for the next runs.</summary>
    public static void SetQuality(World world, int level)
    {
        world.Quality.Level = level;
        Keep(world, SettingKeys.Quality, world.Quality.Level);
    }

    /// <summary>Shows sky <paramref name="choice"/> (1..3) and keeps the choice; a missing sky changes nothing.</summary>
    public static void SetSky(World world, int choice, SkyMaterial? sky)
    {
        if (sky == null) return;
        RenderSettings.Of(world).Sky = sky;
        Keep(world, SettingKeys.Sky, choice);
    }

    /// <summary>Sets the master volume (clamped to 0..1) and keeps it.</summary>
    public static void SetVolume(World world, float volume) => SetVolume(world, SettingKeys.MasterVolume, volume);

    /// <summary>
    /// Sets the volume stored under <paramref name="key"/> (master, engine or effects; clamped to 0..1),
    /// applies it at once and keeps it. A key that is no volume changes nothing.
    /// </summary>
    public static void SetVolume(World world, string key, float volume)
    {
        if (!IsVolume(key)) { world.Log.Write($"'{key}' is no volume setting"); return; }
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        var s = world.Settings;
        if (!s.HasKey(key) || s.GetFloat(key) != volume)
        {
            s.SetFloat(key, volume);
            s.Flush();
        }
        ApplyVolumes(world);
    }

    /// <summary>A volume 0..1 from the settings (1 until set).</summary>
    public static float Volume(World world, string key)
    {
        float v = world.Settings.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    private static bool IsVolume(string key) =>
        key == SettingKeys.MasterVolume || key == SettingKeys.EngineVolume || key == SettingKeys.EffectsVolume;

    private static void ApplyVolumes(World world)
    {
        var audio = AudioSystem.Of(world);
        audio.MasterVolume = Volume(world, SettingKeys.MasterVolume);
        audio.EngineVolume = Volume(world, SettingKeys.EngineVolume);
        audio.EffectsVolume = Volume(world, SettingKeys.EffectsVolume);
    }

    /// <summary>Keeps an int setting; a settings click is rare, it goes to disk at once so that a killed game keeps it.</summary>
    public static void Keep(World world, string key, int value)
    {
        var s = world.Settings;
        if (s.HasKey(key) && s.GetInt(key, -1) == value) return;
        s.SetInt(key, value);
        s.Flush();
    }
}
