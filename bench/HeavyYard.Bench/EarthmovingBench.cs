using System.Diagnostics;
using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// The busiest earth-moving level (14: the excavator with its five animation layers, three cylinders,
/// the hull guard's probes and three loose pieces) with every part moving at once: tracks ahead, the
/// superstructure slewing, boom, stick and bucket travelling and the door swinging. Headless frame
/// cost and allocation over repeated runs, the bare physics step beside it, and the rendered frames
/// per second of the same input under Xvfb.
/// </summary>
public static class EarthmovingBench
{
    private const int Level = 14;
    private const int From = 60, To = 300; // every part is moving in these four seconds, before the tracks reach the first piece
    private const string Controls = "Levels/Level14/Excavator/Controls/";

    public static void Run()
    {
        var script = Path.Combine(Path.GetTempPath(), "heavyyard-earth-bench.txt");
        File.WriteAllText(script, string.Join('\n',
            $"5 button {Controls}Forward press",
            $"5 button {Controls}SwingUp press",
            $"5 button {Controls}BoomDown press",
            $"5 button {Controls}StickUp press",
            $"5 button {Controls}BucketUp press",
            "30 key F down", "31 key F up") + "\n");
        try
        {
            var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
            var (median, last) = ScriptedLevel.TimeFrames("earth.level14", library, Level, script, From, To);
            Figures.PhysicsShare("earth.level14", last.World.Physics, median, warmSteps: 50);

            var fps = RenderBench.FpsOf("--scene", "dozer", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--quality", "1", "--input", script, "--frames", "600");
            if (fps is double f) Figures.Print("earth.level14.render.fps.q1", f, "fps");
            else Console.WriteLine("earth.level14.render.fps.q1 n/a fps # xvfb-run is not installed");
        }
        finally { File.Delete(script); }
    }
}
