using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// The garage (turntable, orbit camera, the truck on show) and the main menu (the scrolling skyline):
/// headless frame cost with its spread over repeated blocks, allocation per frame in steady state, and
/// the garage's rendered frames per second at quality 1 under Xvfb.
/// </summary>
public static class GarageBench
{
    private const int Block = 200, Blocks = 15;

    public static void Run()
    {
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
        foreach (var scene in new[] { "Garage", "giris" })
        {
            var host = new HeadlessHost(rethrow: false);
            host.Prefs.SetInt("ilkoyun", 1);
            YamlSceneSource.RegisterAll(host.World.Scenes, library);
            host.Load(scene);
            Figures.WarmUp(1.5, () => host.Step(1));
            var samples = new double[Blocks];
            for (int i = 0; i < Blocks; i++) samples[i] = Figures.MicrosPer(Block, () => host.Step(1));
            var (median, low, high) = Figures.Spread(samples);
            string name = scene.ToLowerInvariant();
            Figures.Print($"{name}.frame.us", median, "us/frame", low, high);
            Figures.Print($"{name}.frame.alloc.bytes", Figures.BytesPer(1000, () => host.Step(1)), "bytes/frame");
            host.Dispose();
        }
        var fps = RenderBench.FpsOf("--scene", "Garage", "--quality", "1", "--frames", "600");
        if (fps is double f) Figures.Print("garage.render.fps.q1", f, "fps");
        else Console.WriteLine("garage.render.fps.q1 n/a fps # xvfb-run is not installed");
    }
}
