namespace HeavyYard.Runtime.Scenes;

/// <summary>Finds the game's assets folder: $HEAVYYARD_ASSETS, else an "assets" folder beside or above the program (the repository's in a checkout).</summary>
public static class AssetLocator
{
    public const string EnvironmentVariable = "HEAVYYARD_ASSETS";

    public static string? Find(string? start = null)
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (!Directory.Exists(candidate)) continue;
            if (Directory.Exists(Path.Combine(candidate, "scenes")) || Directory.Exists(Path.Combine(candidate, "prefabs")) ||
                File.Exists(Path.Combine(dir.FullName, "HeavyYard.sln")))
                return candidate;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but says where it looked when nothing is there.</summary>
    public static string FindOrThrow(string? start = null) =>
        Find(start) ?? throw new DirectoryNotFoundException(
            $"no assets folder found from {start ?? AppContext.BaseDirectory} upwards; set {EnvironmentVariable}");
}
