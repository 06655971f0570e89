using System.Diagnostics;
using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// The crane level with the most bodies (11, Precision Set-Down: the carrier, the boom head's body,
/// the hook block, the container and four cones) replayed from its playthrough script, measured while
/// the container hangs on the hook and is lifted, slewed and turned: headless frame cost and
/// allocation over repeated runs, the world's physics step beside it, and the rendered frames per
/// second of the same input under Xvfb.
/// </summary>
public static class CraneLiftBench
{
    private const int Level = 11;
    private const int From = 1700, To = 2900; // the container is on the hook from frame 1641 to the set-down

    public static void Run()
    {
        var script = ScriptedLevel.PlaythroughScript($"crane_level_{Level}.txt");
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
        var runs = new double[7];
        double bytes = 0;
        HeadlessHost? last = null;
        Figures.WarmUp(3, () => ScriptedLevel.Play(library, Level, script, From, To, out _, out _));
        for (int i = 0; i < runs.Length; i++) last = ScriptedLevel.Play(library, Level, script, From, To, out runs[i], out bytes);
        var (median, low, high) = Figures.Spread(runs);
        Figures.Print("crane.lift.frame.us", median, "us/frame", low, high);
        Figures.Print("crane.lift.frame.alloc.bytes", bytes, "bytes/frame");

        var physics = last!.World.Physics;
        for (int i = 0; i < 50; i++) physics.FixedStep(GameTime.DefaultFixedStep);
        double stepUs = Figures.MicrosPer(500, () => physics.FixedStep(GameTime.DefaultFixedStep));
        Figures.Print("crane.lift.physics.step.us", stepUs, "us/step");
        Figures.Print("crane.lift.overhead.ratio", median / (stepUs * HeadlessHost.FrameSeconds / GameTime.DefaultFixedStep), "x");

        var fps = RenderBench.FpsOf("--scene", "dozer", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--quality", "1", "--input", script, "--frames", To.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (fps is double f) Figures.Print("crane.lift.render.fps.q1", f, "fps");
        else Console.WriteLine("crane.lift.render.fps.q1 n/a fps # xvfb-run is not installed");
    }
}
