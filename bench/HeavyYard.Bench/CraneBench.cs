using System.Diagnostics;
using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// The crane yard with the crane powered and every motion running at once (slewing, luffing,
/// telescoping, cabin tilt and slide, outrigger beams and jacks): headless frame cost and allocation,
/// and the rendered frames per second of the same input under Xvfb.
/// </summary>
public static class CraneBench
{
    private const string Scene = "craneyard";
    private const int From = 400, To = 1400;

    // Power on, lift the cabin (slewing needs it), then hold every group key with both direction keys.
    private static readonly string[] Script =
    {
        "10 key E down", "12 key E up",
        "20 key LeftControl down", "20 key UpArrow down", "200 key LeftControl up",
        "202 key Z down", "202 key X down", "202 key C down", "202 key LeftControl down",
        "202 key R down", "202 key B down", "202 key N down", "202 key LeftArrow down",
    };

    public static void Run()
    {
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
        var path = Path.Combine(Directory.CreateTempSubdirectory("heavyyard-crane-bench-").FullName, "crane.txt");
        File.WriteAllLines(path, Script);
        try
        {
            Play(library, path, out _, out _); // warm-up: JIT, caches, pools
            Play(library, path, out double us, out double bytes);
            Figures.Print("crane.frame.us", us, "us/frame");
            Figures.Print("crane.frame.alloc.bytes", bytes, "bytes/frame");

            var fps = RenderBench.FpsOf("--scene", Scene, "--quality", "1", "--input", path, "--frames", To.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (fps is double f) Figures.Print("crane.render.fps.q1", f, "fps");
            else Console.WriteLine("crane.render.fps.q1 n/a fps # xvfb-run is not installed");
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }

    /// <summary>Plays the script headless; times and weighs the frames From..To.</summary>
    private static void Play(AssetLibrary library, string scriptPath, out double microsPerFrame, out double bytesPerFrame)
    {
        var host = new HeadlessHost(rethrow: false);
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load(Scene);
        var script = InputScript.Load(scriptPath);
        void Frame()
        {
            script.ApplyUpTo(host.Frame + 1, host.World, host.Input);
            host.World.Step(HeadlessHost.FrameSeconds);
        }
        while (host.Frame < From) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (host.Frame < To) Frame();
        sw.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(To - From);
        microsPerFrame = sw.Elapsed.TotalMilliseconds * 1000.0 / (To - From);
    }
}
