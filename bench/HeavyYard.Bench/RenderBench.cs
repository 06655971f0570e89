using System.Diagnostics;
using System.Text.Json;

namespace HeavyYard.Bench;

/// <summary>
/// Runs the real game under Xvfb at 1280x720 and reads the frame timing from its --report:
/// frames per second in the play scene at each quality, start-up to the first drawn menu frame,
/// and resident memory in play after 600 frames.
/// </summary>
public static class RenderBench
{
    private const string PlayScene = "dozer";
    private const string MenuScene = "giris";

    public static void Run()
    {
        if (!HasXvfb())
        {
            Console.WriteLine("render.fps.q1 n/a fps # xvfb-run is not installed");
            return;
        }
        var dll = GameDll();
        double rss = 0;
        for (int q = 0; q <= 2; q++)
        {
            var t = Timing(dll, "--scene", PlayScene, "--quality", q.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "600");
            Figures.Print($"render.fps.q{q}", t.GetProperty("fps").GetDouble(), "fps");
            if (q == 1) rss = t.GetProperty("rssMb").GetDouble();
            if (q == 1) Figures.Print("render.draw.bytes_per_frame", t.GetProperty("drawBytesPerFrame").GetDouble(), "B");
        }
        var starts = new List<double>();
        for (int i = 0; i < 3; i++) starts.Add(Timing(dll, "--scene", MenuScene, "--frames", "2").GetProperty("firstFrameMs").GetDouble());
        starts.Sort();
        Figures.Print("startup.ms", starts[1], "ms");
        Figures.Print("rss.mb", rss, "MB");
    }

    /// <summary>Frames per second of one windowed run under Xvfb, or null without Xvfb.</summary>
    internal static double? FpsOf(params string[] args) =>
        HasXvfb() ? Timing(GameDll(), args).GetProperty("fps").GetDouble() : null;

    private static JsonElement Timing(string dll, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-bench-").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }) psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--report");
            psi.ArgumentList.Add(report);
            psi.Environment["XDG_DATA_HOME"] = dir;
            // Settings, logs and crash reports beside the store, never in the real home.
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
            psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(180_000)) { p.Kill(true); throw new TimeoutException("the game did not finish"); }
            if (p.ExitCode != 0) throw new InvalidOperationException($"the game exited {p.ExitCode}: {err.Result}");
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.GetProperty("timing").Clone();
        }
        finally { Directory.Delete(dir, true); }
    }

    private static string GameDll()
    {
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        for (var d = tfm; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "HeavyYard.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "HeavyYard.Desktop", "bin", tfm.Parent!.Name, tfm.Name, "HeavyYard.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("build src/HeavyYard.Desktop first", dll);
        }
        throw new DirectoryNotFoundException("HeavyYard.sln not found above " + AppContext.BaseDirectory);
    }

    private static bool HasXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run")));
}
