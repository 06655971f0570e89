using System.Globalization;
using HeavyYard.Game;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>
/// What the trailer aids cost on the loading dock (level 4), where the rig backs up for most of its
/// script: headless frame time and allocation with the trailer aids and the goal arrow on against off
/// (the reverse "R" and the beeps on in both), and the rendered frame rate under
/// Xvfb with the rear-view picture on against off. The two sides run in turns; medians with the
/// middle half.
/// </summary>
public static class AidsBench
{
    private const int Level = 4;
    private const int From = 120, To = 420; // coupled, backing towards the dock
    private const int Pairs = 7, RenderPairs = 5;
    private static readonly string[] Aids = { SettingKeys.AidRearView, SettingKeys.AidGuides, SettingKeys.AidGoal };

    public static void Run()
    {
        var script = ScriptedLevel.PlaythroughScript($"truck_level_{Level}.txt");
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
        Figures.WarmUp(3.0, () => { Play(library, script, true); Play(library, script, false); });

        double[] on = new double[Pairs], off = new double[Pairs], ratio = new double[Pairs];
        double bytesOn = 0, bytesOff = 0;
        for (int i = 0; i < Pairs; i++)
        {
            (on[i], double b1) = Play(library, script, true);
            (off[i], double b0) = Play(library, script, false);
            ratio[i] = on[i] / off[i];
            bytesOn = Math.Max(bytesOn, b1); bytesOff = Math.Max(bytesOff, b0);
        }
        Print("aids.level4.frame.on.us", on, "us/frame");
        Print("aids.level4.frame.off.us", off, "us/frame");
        Print("aids.level4.frame.ratio", ratio, "x");
        Figures.Print("aids.level4.alloc.on.bytes", bytesOn, "bytes/frame");
        Figures.Print("aids.level4.alloc.off.bytes", bytesOff, "bytes/frame");

        if (!RenderBench.HasXvfb())
        {
            Console.WriteLine("aids.level4.render.ratio n/a x # xvfb-run is not installed");
            return;
        }
        var dll = RenderBench.GameDll();
        string level = Level.ToString(CultureInfo.InvariantCulture);
        double[] fpsOn = new double[RenderPairs], fpsOff = new double[RenderPairs], fpsRatio = new double[RenderPairs];
        for (int i = 0; i < RenderPairs; i++)
        {
            fpsOn[i] = Fps(dll, null, level, script);
            fpsOff[i] = Fps(dll, "{ \"ints\": { \"AidRearView\": 0 } }", level, script);
            fpsRatio[i] = fpsOn[i] / fpsOff[i];
        }
        Print("aids.level4.render.inset.fps.q1", fpsOn, "fps");
        Print("aids.level4.render.noinset.fps.q1", fpsOff, "fps");
        Print("aids.level4.render.ratio", fpsRatio, "x");
    }

    private static double Fps(string dll, string? settings, string level, string script) =>
        RenderBench.TimingWithSettings(dll, settings, "--scene", "dozer", "--level", level, "--quality", "1", "--input", script, "--frames", "420")
            .GetProperty("fps").GetDouble();

    private static (double Us, double Bytes) Play(AssetLibrary library, string script, bool aidsOn)
    {
        ScriptedLevel.Play(library, Level, script, From, To, out double us, out double bytes, s =>
        {
            foreach (var key in Aids) s.SetInt(key, aidsOn ? 1 : 0);
        });
        return (us, bytes);
    }

    private static void Print(string name, double[] samples, string unit)
    {
        var (m, lo, hi) = Figures.Spread(samples);
        Figures.Print(name, m, unit, lo, hi);
    }
}
