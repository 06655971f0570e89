using System.Globalization;
using HeavyYard.Game;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// Every checked-in playthrough, whole, after its level has loaded: the bytes allocated from frame
/// 60 to the end, in a second run (the first makes the code and the process's caches). The steady
/// figures elsewhere are 0; what this shows is what the level's events cost (a hook taking a load,
/// a delivery, the finish and its saving), so a new event's garbage shows up here.
/// </summary>
public static class PlaythroughAllocBench
{
    private const int From = 60;

    public static void Run()
    {
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
        var folder = Path.Combine(ScriptedLevel.RepositoryRoot(), "tests", "playthroughs");
        long total = 0;
        int frames = 0;
        foreach (var script in Directory.GetFiles(folder, "*.txt").OrderBy(f => f, StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(script);
            int run = RunLength(script);
            Play(library, name, script, run);
            long bytes = Play(library, name, script, run);
            total += bytes;
            frames += run - From;
            Figures.Print($"alloc.playthrough.{name}.bytes", bytes, "bytes",
                string.Create(CultureInfo.InvariantCulture, $"over {run - From} frames"));
        }
        Figures.Print("alloc.playthroughs.bytes_per_frame", total / (double)Math.Max(1, frames), "bytes/frame",
            "every playthrough's events together");
    }

    /// <summary>Plays the script to its end; the bytes its frames from <see cref="From"/> allocated.</summary>
    private static long Play(AssetLibrary library, string name, string script, int run)
    {
        var host = new HeadlessHost(rethrow: false);
        string scene = "dozer";
        if (name.StartsWith("freedrive", StringComparison.Ordinal)) scene = "freedrive";
        else host.Prefs.SetInt(PrefKeys.TruckLevelID, int.Parse(name[(name.LastIndexOf('_') + 1)..], CultureInfo.InvariantCulture));
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load(scene);
        ScriptedLevel.Weigh(host, script, From, run, out _, out double bytesPerFrame);
        return (long)Math.Round(bytesPerFrame * (run - From));
    }

    /// <summary>The frames the script was written for: its "# run: N" line.</summary>
    private static int RunLength(string script)
    {
        foreach (var line in File.ReadLines(script))
            if (line.StartsWith("# run: ", StringComparison.Ordinal)) return int.Parse(line[7..], CultureInfo.InvariantCulture);
        throw new InvalidDataException(script + " has no '# run: <frames>' line");
    }
}
