using HeavyYard.Runtime.Store;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Whether the window opens with anti-aliasing. That is fixed when the window opens, before the
/// player's settings arrive with the world, so the last run leaves the choice its quality wanted in a
/// one-line file beside the cached draw states; without it the window follows the default quality.
/// </summary>
internal static class WindowSampling
{
    public const string FileName = "window-msaa.txt";

    public static string FilePath => PreferencesStore.CacheFile(FileName);

    /// <summary>The kept choice, or null when there is none to trust (no file, unreadable, not "0" or "1").</summary>
    public static bool? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return File.ReadAllText(path).Trim() switch { "1" => true, "0" => false, _ => null };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Keeps the choice for the next start; false when it cannot be written (the start then falls back to the default).</summary>
    public static bool Keep(string path, bool msaa)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, msaa ? "1\n" : "0\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The window's choice: the command line's quality when given, else the kept one, else the default quality's.</summary>
    public static bool Choose(int? commandLineQuality, bool? kept) =>
        commandLineQuality is int q ? QualityProfile.For(q).Msaa : kept ?? QualityProfile.For(1).Msaa;
}
