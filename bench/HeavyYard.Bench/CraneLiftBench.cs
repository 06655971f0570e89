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
        var (median, last) = ScriptedLevel.TimeFrames("crane.lift", library, Level, script, From, To);
        Figures.PhysicsShare("crane.lift", last.World.Physics, median, warmSteps: 50);

        var fps = RenderBench.FpsOf("--scene", "dozer", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--quality", "1", "--input", script, "--frames", To.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (fps is double f) Figures.Print("crane.lift.render.fps.q1", f, "fps");
        else Console.WriteLine("crane.lift.render.fps.q1 n/a fps # xvfb-run is not installed");
    }
}
