using System.Diagnostics;
using System.Globalization;
using HeavyYard.Game;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// The backhoe level "Over the Wall" with every part of the backhoe moving at once (all three
/// joysticks deflected and both key groups held, each turned round every two seconds so nothing
/// rests at an end stop), and the combined dump-truck job "Load and Tip" replayed from its
/// playthrough: headless frame cost with its spread, allocation, and rendered frames per second at
/// quality 1 under Xvfb.
/// </summary>
public static class BackhoeBench
{
    private const int BackhoeLevel = 20, JobLevel = 23;
    private const int From = 400, To = 1400;

    private static string[] EveryPartMoving()
    {
        var lines = new List<string>
        {
            "10 key LeftShift down", "10 key LeftControl down",
            "10 key Q down", "10 key Y down", "10 key Z down", "10 key U down", "10 key N down",
        };
        for (int f = 20, k = 0; f < To + 200; f += 120, k++)
        {
            string s = (k % 2 == 0 ? "0.8" : "-0.8");
            lines.Add($"{f} joystick dozer {s} {s}");
            lines.Add($"{f} joystick sagdozer {s} {s}");
            lines.Add($"{f} joystick arkasagdozer {s} {s}");
            // The key pairs turn round with the sticks: up keys, then down keys.
            string[] up = { "Q", "Y", "Z", "U", "N" }, down = { "E", "G", "X", "O", "M" };
            var (on, off) = k % 2 == 0 ? (up, down) : (down, up);
            foreach (var key in off) lines.Add($"{f} key {key} up");
            foreach (var key in on) lines.Add($"{f} key {key} down");
        }
        return lines.ToArray();
    }

    public static void Run()
    {
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
        var dir = Directory.CreateTempSubdirectory("heavyyard-earth-bench-").FullName;
        var backhoe = Path.Combine(dir, "backhoe.txt");
        File.WriteAllLines(backhoe, EveryPartMoving());
        var job = ScriptedLevel.PlaythroughScript("dumptruck_level_23.txt");
        try
        {
            Measure(library, "backhoe.level20", BackhoeLevel, backhoe);
            Measure(library, "dumptruck.level23", JobLevel, job);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void Measure(AssetLibrary library, string name, int level, string script)
    {
        ScriptedLevel.Play(library, level, script, From, To, out _, out _); // warm-up: JIT, caches, pools
        var samples = new double[5];
        double bytes = 0;
        for (int i = 0; i < samples.Length; i++) ScriptedLevel.Play(library, level, script, From, To, out samples[i], out bytes);
        var (median, low, high) = Figures.Spread(samples);
        Figures.Print($"{name}.frame.us", median, "us/frame", low, high);
        Figures.Print($"{name}.frame.alloc.bytes", bytes, "bytes/frame");

        var fps = RenderBench.FpsOf("--scene", "dozer", "--level", level.ToString(CultureInfo.InvariantCulture), "--quality", "1",
            "--input", script, "--frames", To.ToString(CultureInfo.InvariantCulture));
        if (fps is double f) Figures.Print($"{name}.render.fps.q1", f, "fps");
        else Console.WriteLine($"{name}.render.fps.q1 n/a fps # xvfb-run is not installed");
    }
}
