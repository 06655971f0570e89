using System.Diagnostics;
using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// Scene load time per scene: the median warm reload (files cached), the median load with nothing
/// cached but the code warm, and the very first load of the process (JIT included).
/// </summary>
public static class SceneLoadBench
{
    private static readonly string[] Scenes = { "dozer", "giris", "sandbox" };

    public static void Run()
    {
        var assets = AssetLocator.FindOrThrow();
        var library = new AssetLibrary(assets, GameComponents.CreateRegistry());
        foreach (var name in Scenes)
        {
            if (!File.Exists(library.ScenePath(name)))
            {
                Console.WriteLine($"scene.load.ms.{name} n/a ms # assets/scenes/{name}.yaml does not exist yet");
                continue;
            }
            var host = new HeadlessHost(rethrow: false);
            YamlSceneSource.RegisterAll(host.World.Scenes, library);
            var sw = Stopwatch.StartNew();
            host.World.Scenes.LoadNow(name);
            double cold = sw.Elapsed.TotalMilliseconds;
            host.Step();
            for (int i = 0; i < 3; i++) host.World.Scenes.LoadNow(name); // warm-up: JIT and caches
            var times = new List<double>();
            for (int i = 0; i < 15; i++)
            {
                sw.Restart();
                host.World.Scenes.LoadNow(name);
                times.Add(sw.Elapsed.TotalMilliseconds);
                host.Step();
            }
            times.Sort();
            // The same with nothing cached: every file read, parsed and checked again (JIT already warm).
            var fresh = new List<double>();
            for (int i = 0; i < 7; i++)
            {
                var h = new HeadlessHost(rethrow: false);
                YamlSceneSource.RegisterAll(h.World.Scenes, new AssetLibrary(assets, library.Registry));
                sw.Restart();
                h.World.Scenes.LoadNow(name);
                fresh.Add(sw.Elapsed.TotalMilliseconds);
            }
            fresh.Sort();
            // The same from the kept binary copy a returning start reads (the plan not held in memory).
            var keptDir = Directory.CreateTempSubdirectory("heavyyard-bench-plans-").FullName;
            var kept = new List<double>();
            try
            {
                var first = new AssetLibrary(assets, library.Registry) { PlanCacheDir = keptDir };
                var writer = new YamlSceneSource(first, name);
                writer.Prepare();
                writer.WaitForKeptCopy();
                for (int i = 0; i < 9; i++)
                {
                    var h = new HeadlessHost(rethrow: false);
                    var source = new YamlSceneSource(new AssetLibrary(assets, library.Registry) { PlanCacheDir = keptDir }, name);
                    h.World.Scenes.Register(source);
                    sw.Restart();
                    h.World.Scenes.LoadNow(name);
                    if (source.FromCache) kept.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            finally { Directory.Delete(keptDir, recursive: true); }
            kept.Sort();
            Figures.Print($"scene.load.ms.{name}", times[times.Count / 2], "ms");
            Figures.Print($"scene.load.uncached.ms.{name}", fresh[fresh.Count / 2], "ms");
            if (kept.Count > 0) Figures.Print($"scene.load.kept.ms.{name}", kept[kept.Count / 2], "ms");
            Figures.Print($"scene.load.cold.ms.{name}", cold, "ms");
            Figures.Print($"scene.objects.{name}", host.World.Objects.Count, "objects");
        }
    }
}
