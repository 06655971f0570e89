/*
 * Turns the validator's findings into console text and an exit code: 1 when the assets folder is
 * missing or a problem is found, 0 otherwise, with failures on the error stream and the success
 * line on standard output.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>--validate: checks every scene, prefab and material file and prints each problem with its file and line.</summary>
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
        // Used only in the summary lines; the error list alone decides the result, so a folder
        // without problems passes whatever this count is.
        var files = SceneValidator.AssetFiles(assets).Count;
        var errors = SceneValidator.ValidateAll(GameSetup.Library(assets));
        foreach (var e in errors) Console.Error.WriteLine(e.Message);
        if (errors.Count > 0)
        {
            Console.Error.WriteLine($"{errors.Count} problem(s) in {files} file(s) under {assets}");
            return 1;
        }
        Console.WriteLine($"{files} file(s) under {assets}: no problems");
        return 0;
    }
}
