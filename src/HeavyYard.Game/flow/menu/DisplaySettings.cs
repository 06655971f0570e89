using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// The player's window choices, kept in the settings and handed to the window (<see cref="World.Display"/>):
/// the game only stores them; the window applies them at once and at the next start.
/// </summary>
public static class DisplaySettings
{
    public const int MaxSide = 16384;
    public const int MinCap = 15, MaxCap = 1000;

    /// <summary>The stored choice; a size or cap no window could have reads as the default, and <paramref name="log"/> hears why.</summary>
    public static DisplayChoice Read(PreferencesStore settings, GameLog? log = null)
    {
        var d = DisplayChoice.Default;
        int w = settings.GetInt(SettingKeys.WindowWidth, d.Width), h = settings.GetInt(SettingKeys.WindowHeight, d.Height);
        if (w < DisplaySizes.MinWidth || h < DisplaySizes.MinHeight || w > MaxSide || h > MaxSide)
        {
            log?.Write($"stored window size {w} x {h} is no window size; using {d.Width} x {d.Height}");
            (w, h) = (d.Width, d.Height);
        }
        int cap = settings.GetInt(SettingKeys.FrameCap, 0);
        if (cap != 0 && (cap < MinCap || cap > MaxCap))
        {
            log?.Write($"stored frame cap {cap} is out of range; the frame rate is not capped");
            cap = 0;
        }
        return new DisplayChoice(settings.GetInt(SettingKeys.FullScreen, 0) == 1, w, h, settings.GetInt(SettingKeys.VSync, 1) != 0, cap);
    }

    /// <summary>Hands the stored choice to the window.</summary>
    public static void Apply(World world) => world.Display.Apply(Read(world.Settings, world.Log));

    /// <summary>Between a window and full screen (F11), kept for the next runs.</summary>
    public static void ToggleFullScreen(World world)
    {
        PlayerSettings.Keep(world, SettingKeys.FullScreen, Read(world.Settings).FullScreen ? 0 : 1);
        Apply(world);
    }

    /// <summary>
    /// The next window size the screen offers below (<paramref name="step"/> &lt; 0) or above the stored
    /// one, kept and applied; at either end it stays. A stored size the list lacks steps to its neighbour.
    /// </summary>
    public static void StepSize(World world, int step)
    {
        var sizes = world.Display.Sizes;
        if (sizes.Count == 0) return;
        var now = Read(world.Settings);
        long area = (long)now.Width * now.Height;
        int to = -1;
        if (step > 0) { for (int i = 0; i < sizes.Count; i++) if (Area(sizes[i]) > area) { to = i; break; } }
        else { for (int i = sizes.Count - 1; i >= 0; i--) if (Area(sizes[i]) < area) { to = i; break; } }
        if (to < 0) return;
        PlayerSettings.Keep(world, SettingKeys.WindowWidth, sizes[to].Width);
        PlayerSettings.Keep(world, SettingKeys.WindowHeight, sizes[to].Height);
        Apply(world);
    }

    /// <summary>
    /// The size the player dragged the window to, kept for the next runs (the window has it already, so
    /// nothing is applied). Never while full screen: leaving it goes back to the window as it was. A size
    /// no window could have is not kept.
    /// </summary>
    public static bool KeepWindowSize(World world, int width, int height)
    {
        var now = Read(world.Settings);
        if (now.FullScreen || width < DisplaySizes.MinWidth || height < DisplaySizes.MinHeight || width > MaxSide || height > MaxSide) return false;
        if (now.Width == width && now.Height == height) return false;
        PlayerSettings.Keep(world, SettingKeys.WindowWidth, width);
        PlayerSettings.Keep(world, SettingKeys.WindowHeight, height);
        world.Log.Write($"window size {width} x {height} kept");
        return true;
    }

    private static long Area((int Width, int Height) s) => (long)s.Width * s.Height;
}
