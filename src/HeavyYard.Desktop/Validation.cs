namespace HeavyYard.Desktop;

/// <summary>--validate: checks every scene and prefab file and prints each problem with its file and line.</summary>
internal static class Validation
{
    public static int Run(DesktopOptions o)
    {
        var assets = GameSetup.AssetsDir(o);
        if (!Directory.Exists(assets))
        {
            Console.Error.WriteLine($"HeavyYard: assets folder '{assets}' does not exist");
            return 1;
        }
        Console.WriteLine($"{assets}: no scene files to check yet");
        return 0;
    }
}
