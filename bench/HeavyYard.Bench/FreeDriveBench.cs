using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// The free-drive yard with both machines and the trailer present and the crane chosen, powered and
/// running every motion at once: headless frame cost with its spread, allocation per frame, the bare
/// physics step of the same bodies beside it, and the rendered frames per second of the same input.
/// </summary>
public static class FreeDriveBench
{
    private const string Scene = "freedrive";
    private const int From = 260, To = 1260;

    // The crane's button, power on, the hook out, the cabin up, then every group key with a direction key.
    private static readonly string[] Script =
    {
        "10 key F1 down", "12 key F1 up",
        "40 key E down", "42 key E up", "44 key F down", "46 key F up",
        "50 key LeftControl down", "50 key UpArrow down", "230 key LeftControl up",
        "232 key Z down", "232 key X down", "232 key C down", "232 key LeftControl down",
        "232 key R down", "232 key B down", "232 key N down", "232 key LeftArrow down",
    };

    public static void Run()
    {
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
        var path = Path.Combine(Directory.CreateTempSubdirectory("heavyyard-freedrive-bench-").FullName, "freedrive.txt");
        File.WriteAllLines(path, Script);
        try
        {
            var warm = Yard(library, path);
            Figures.WarmUp(4.0, () => { if (warm.Host.Frame >= To) warm = Yard(library, path); Step(warm); });

            var run = Yard(library, path);
            while (run.Host.Frame < From) Step(run);
            var samples = new double[20];
            for (int s = 0; s < samples.Length; s++) samples[s] = Figures.MicrosPer((To - From) / samples.Length, () => Step(run));
            var (median, low, high) = Figures.Spread(samples);
            Figures.Print("freedrive.frame.us", median, "us/frame", low, high);

            var weighed = Yard(library, path);
            while (weighed.Host.Frame < From) Step(weighed);
            Figures.Print("freedrive.frame.alloc.bytes", Figures.BytesPer(To - From, () => Step(weighed)), "bytes/frame");

            Figures.PhysicsShare("freedrive", run.Host.World.Physics, median);

            var fps = RenderBench.FpsOf("--scene", Scene, "--quality", "1", "--input", path, "--frames", To.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (fps is double f) Figures.Print("freedrive.render.fps.q1", f, "fps");
            else Console.WriteLine("freedrive.render.fps.q1 n/a fps # xvfb-run is not installed");
        }
        finally { Directory.Delete(Path.GetDirectoryName(path)!, true); }
    }

    private static (HeadlessHost Host, InputScript Script) Yard(AssetLibrary library, string scriptPath)
    {
        var host = new HeadlessHost(rethrow: false);
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load(Scene);
        return (host, InputScript.Load(scriptPath));
    }

    private static void Step((HeadlessHost Host, InputScript Script) y)
    {
        y.Script.ApplyUpTo(y.Host.Frame + 1, y.Host.World, y.Host.Input);
        y.Host.World.Step(HeadlessHost.FrameSeconds);
    }
}
