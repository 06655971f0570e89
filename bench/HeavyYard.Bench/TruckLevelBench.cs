using System.Diagnostics;
using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// The truck level with the most bodies (level 5: truck, semi-trailer on its joint, the crate on
/// the bed, cones; twelve wheel colliders), played by its own input script: headless frame cost
/// and allocation while the rig drives, the bare physics step of the same bodies beside it, and
/// the rendered frames per second of the same run under Xvfb.
/// </summary>
public static class TruckLevelBench
{
    private const int Level = 5;
    private const int From = 200, To = 900; // coupled and driving up the yard

    public static void Run()
    {
        var script = Path.Combine(RepoRoot(), "tests", "playthroughs", $"truck_level_{Level}.txt");
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());

        Play(library, script, out _, out _); // warm-up: JIT, caches, pools
        var host = Play(library, script, out double us, out double bytes);
        Figures.Print("truck.level5.frame.us", us, "us/frame");
        Figures.Print("truck.level5.frame.alloc.bytes", bytes, "bytes/frame");

        // The bare physics step of the same bodies, carrying on from where the run stopped.
        var physics = host.World.Physics;
        for (int i = 0; i < 50; i++) physics.FixedStep(GameTime.DefaultFixedStep);
        double stepUs = Figures.MicrosPer(500, () => physics.FixedStep(GameTime.DefaultFixedStep));
        double perFrame = stepUs * HeadlessHost.FrameSeconds / GameTime.DefaultFixedStep;
        Figures.Print("truck.level5.physics.step.us", stepUs, "us/step");
        Figures.Print("truck.level5.overhead.ratio", us / perFrame, "x");
        Figures.Print("truck.level5.bodies", physics.BodyCount, "bodies");

        var fps = RenderBench.FpsOf("--scene", "dozer", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--quality", "1", "--input", script, "--frames", "900");
        if (fps is double f) Figures.Print("truck.level5.render.fps.q1", f, "fps");
        else Console.WriteLine("truck.level5.render.fps.q1 n/a fps # xvfb-run is not installed");
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HeavyYard.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("HeavyYard.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Plays the script headless; times and weighs the frames From..To.</summary>
    private static HeadlessHost Play(AssetLibrary library, string scriptPath, out double microsPerFrame, out double bytesPerFrame)
    {
        var host = new HeadlessHost(rethrow: false);
        host.Prefs.SetInt("TruckLevelID", Level);
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load("dozer");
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
        return host;
    }
}
