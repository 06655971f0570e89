using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>What headless and windowed runs share: the assets, the scenes, the options that act before the first load.</summary>
internal static class GameSetup
{
    /// <summary>--assets, else $HEAVYYARD_ASSETS, else the assets copied beside the program.</summary>
    public static string AssetsDir(DesktopOptions o) =>
        Path.GetFullPath(o.AssetsDir ?? AssetLocator.Find(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "assets"));

    public static AssetLibrary Library(string assetsDir) => new(assetsDir, GameComponents.CreateRegistry());

    /// <summary>Every scene file, by its name.</summary>
    public static void RegisterScenes(World world, string assetsDir) => YamlSceneSource.RegisterAll(world.Scenes, Library(assetsDir));

    /// <summary>--level and --quality act before the first scene loads.</summary>
    public static void ApplyOptions(World world, DesktopOptions o)
    {
        if (o.Level is int level) world.Prefs.SetInt(HeavyYard.Game.Flow.PrefKeys.TruckLevelID, level);
        if (o.Quality is int q)
        {
            // Stored like the menu's choice, so the scenes, which apply the stored quality, keep it.
            world.Settings.SetInt(HeavyYard.Game.Flow.SettingKeys.Quality, q);
            world.Quality.Level = q;
        }
    }

    /// <summary>Loads the first scene; an unknown name is a usage error (2), an unreadable scene a failure (1).</summary>
    public static int LoadFirstScene(World world, DesktopOptions o)
    {
        if (!world.Scenes.IsRegistered(o.Scene))
        {
            Console.Error.WriteLine($"HeavyYard: unknown scene '{o.Scene}' (known: {string.Join(", ", world.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal))})");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (world.Scenes.TryLoadNow(o.Scene)) return 0;
        Console.Error.WriteLine($"HeavyYard: {world.Scenes.LastError?.Message}");
        return 1;
    }
}
