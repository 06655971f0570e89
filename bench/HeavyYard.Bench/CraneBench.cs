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
    private const int From = 210, To = 1210;

    // Power on, let the hook out, lift the cabin (slewing needs it), then hold every group key with a direction key.
    private static readonly string[] Script =
    {
        "10 key E down", "12 key E up", "14 key F down", "16 key F up",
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
            // Warm up by time on throw-away runs, so the JIT has settled before the timed one.
            var warm = Yard(library, path);
            Figures.WarmUp(4.0, () => { if (warm.Frame >= To) warm = Yard(library, path); warm.Step(); });

            // Timed: the frames in which the boom telescopes and luffs, the crane slews, the drums turn.
            var run = Yard(library, path);
            while (run.Frame < From) run.Step();
            var samples = new double[20];
            for (int s = 0; s < samples.Length; s++) samples[s] = Figures.MicrosPer((To - From) / samples.Length, run.Step);
            var (median, low, high) = Figures.Spread(samples);
            Figures.Print("crane.frame.us", median, "us/frame", low, high);

            var weighed = Yard(library, path);
            while (weighed.Frame < From) weighed.Step();
            Figures.Print("crane.frame.alloc.bytes", Figures.BytesPer(To - From, weighed.Step), "bytes/frame");

            // The bare physics step of the same bodies, beside it.
            Figures.PhysicsShare("crane", run.Host.World.Physics, median);

            var fps = RenderBench.FpsOf("--scene", Scene, "--quality", "1", "--input", path, "--frames", To.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (fps is double f) Figures.Print("crane.render.fps.q1", f, "fps");
            else Console.WriteLine("crane.render.fps.q1 n/a fps # xvfb-run is not installed");
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }

    private static Played Yard(AssetLibrary library, string scriptPath)
    {
        var host = new HeadlessHost(rethrow: false);
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load(Scene);
        return new Played(host, InputScript.Load(scriptPath));
    }

    /// <summary>The crane yard played by the script, a frame at a time.</summary>
    private sealed class Played(HeadlessHost host, InputScript script)
    {
        public HeadlessHost Host => host;
        public int Frame => host.Frame;

        public void Step()
        {
            script.ApplyUpTo(host.Frame + 1, host.World, host.Input);
            host.World.Step(HeadlessHost.FrameSeconds);
        }
    }
}
