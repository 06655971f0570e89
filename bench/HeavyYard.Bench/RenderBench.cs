using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace HeavyYard.Bench;

/// <summary>
/// Runs the real game under Xvfb at 1280x720 on the busiest level and, in turns with it, the raw
/// reference (bench/HeavyYard.RawRender: Raylib-cs alone drawing the same meshes from the same camera
/// with a plain sun-and-ambient shader, the same anti-aliasing): frames per second of each and their
/// ratio at each quality, start-up to the first drawn frame (the game's main menu against a raw
/// window's first frame) and resident memory in play against the raw program's. Each pair runs
/// back to back, so a busy machine slows both alike; the figures are medians with the middle half.
/// </summary>
public static class RenderBench
{
    // The level with the most draw calls at quality 1 (the sites bench counts every level's draws:
    // the crane's trailer loading on the quay, about 300).
    internal const int BusiestLevel = 7;
    private const int Pairs = 3, StartPairs = 5;
    private const string MenuScene = "giris";

    public static void Run()
    {
        if (!HasXvfb())
        {
            Console.WriteLine("render.fps.q1 n/a fps # xvfb-run is not installed");
            return;
        }
        var dll = GameDll();
        var raw = RawDll();
        var dump = Path.Combine(Path.GetTempPath(), $"heavyyard-raw-{Environment.ProcessId}.bin");
        try
        {
            RawSceneDump.Write(dump, "dozer", BusiestLevel, 300);
            string level = BusiestLevel.ToString(CultureInfo.InvariantCulture);
            double[] gameRss = new double[Pairs], rawRss = new double[Pairs], gcHeap = new double[Pairs], cHeap = new double[Pairs];
            string gameFramesForRss = "600", rawFramesForRss = "600";
            for (int q = 0; q <= 2; q++)
            {
                string qs = q.ToString(CultureInfo.InvariantCulture);
                double[] game = new double[Pairs], bare = new double[Pairs], ratio = new double[Pairs];
                double drawBytes = 0;
                for (int i = 0; i < Pairs; i++)
                {
                    var t = Timing(dll, "--scene", "dozer", "--level", level, "--quality", qs, "--frames", "600");
                    var r = Raw(raw, "draw", dump, qs, "600");
                    game[i] = t.GetProperty("fps").GetDouble();
                    bare[i] = r["fps"];
                    ratio[i] = game[i] / bare[i];
                    drawBytes = Math.Max(drawBytes, t.GetProperty("drawBytesPerFrame").GetDouble());
                }
                if (q == 1) { gameFramesForRss = FramesFor(game); rawFramesForRss = FramesFor(bare); }
                PrintSpread($"render.fps.q{q}", (double[])game.Clone(), "fps");
                PrintSpread($"render.raw.fps.q{q}", bare, "fps");
                PrintSpread($"render.ratio.q{q}", ratio, "x");
                if (q == 1) Figures.Print("render.draw.bytes_per_frame", drawBytes, "B");
            }
            // Resident memory after the same time of play on each side, at quality 1.
            for (int i = 0; i < Pairs; i++)
            {
                var t = Timing(dll, "--scene", "dozer", "--level", level, "--quality", "1", "--frames", gameFramesForRss);
                var r = Raw(raw, "draw", dump, "1", rawFramesForRss);
                gameRss[i] = t.GetProperty("rssMb").GetDouble();
                rawRss[i] = r["rssMb"];
                gcHeap[i] = t.GetProperty("gcCommittedMb").GetDouble();
                cHeap[i] = t.GetProperty("cHeapMb").GetDouble();
            }
            var rssRatio = new double[Pairs];
            for (int i = 0; i < Pairs; i++) rssRatio[i] = gameRss[i] / rawRss[i];
            PrintSpread("rss.mb", gameRss, "MB");
            PrintSpread("rss.raw.mb", rawRss, "MB");
            PrintSpread("rss.ratio", rssRatio, "x");
            // Two parts of the game's figure it holds itself (the rest: code, the GL driver's own, thread stacks).
            PrintSpread("rss.gc_committed.mb", gcHeap, "MB");
            PrintSpread("rss.c_heap.mb", cHeap, "MB");
        }
        finally { File.Delete(dump); }
        RunDriving();
        RunStartup(StartPairs);
    }

    /// <summary>
    /// Frame times while driving at quality 2: the first truck level's playthrough replayed in the
    /// window (a scripted run steps fixed frames, so every run drives the same way). The mean frame
    /// rate hides the frames that take much longer than the rest; the 99th percentile and the longest show them.
    /// </summary>
    public static void RunDriving()
    {
        var script = RepoFile(Path.Combine("tests", "playthroughs", "truck_level_0.txt"));
        var dll = GameDll();
        double[] p50 = new double[Pairs], p95 = new double[Pairs], p99 = new double[Pairs], max = new double[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            var t = Timing(dll, "--scene", "dozer", "--level", "0", "--quality", "2", "--input", script, "--frames", "600");
            p50[i] = t.GetProperty("frameP50Ms").GetDouble();
            p95[i] = t.GetProperty("frameP95Ms").GetDouble();
            p99[i] = t.GetProperty("frameP99Ms").GetDouble();
            max[i] = t.GetProperty("frameMaxMs").GetDouble();
        }
        PrintSpread("render.drive.q2.frame.p50.ms", p50, "ms");
        PrintSpread("render.drive.q2.frame.p95.ms", p95, "ms");
        PrintSpread("render.drive.q2.frame.p99.ms", p99, "ms");
        PrintSpread("render.drive.q2.frame.max.ms", max, "ms");
    }

    /// <summary>
    /// Start-up alone ("startup" on the command line, more pairs): the game's first drawn menu frame
    /// against a raw window's first frame, run in turns.
    /// </summary>
    public static void RunStartup() => RunStartup(15);

    private static void RunStartup(int pairs)
    {
        if (!HasXvfb())
        {
            Console.WriteLine("startup.ms n/a ms # xvfb-run is not installed");
            return;
        }
        var dll = GameDll();
        var raw = RawDll();
        double[] start = new double[pairs], rawStart = new double[pairs], startRatio = new double[pairs];
        double[] windowOpen = new double[pairs], ready = new double[pairs];
        // One start unmeasured first, as a player's first: the starts measured are the next ones,
        // which find the first frame's draw states it kept and draw them while the world loads.
        Timing(dll, "--scene", MenuScene, "--frames", "2");
        for (int i = 0; i < pairs; i++)
        {
            var t = Timing(dll, "--scene", MenuScene, "--frames", "2");
            start[i] = t.GetProperty("firstFrameMs").GetDouble();
            windowOpen[i] = t.GetProperty("windowOpenMs").GetDouble();
            ready[i] = t.GetProperty("readyMs").GetDouble();
            rawStart[i] = Raw(raw, "startup")["firstFrameMs"];
            startRatio[i] = start[i] / rawStart[i];
        }
        // Where the game's start-up goes: the window open, then the world ready (the fonts and the
        // renderers are made between the two, while the world may still be loading).
        PrintSpread("startup.window.ms", windowOpen, "ms");
        PrintSpread("startup.ready.ms", ready, "ms");
        PrintSpread("startup.ms", start, "ms");
        PrintSpread("startup.raw.ms", rawStart, "ms");
        PrintSpread("startup.ratio", startRatio, "x");
    }

    /// <summary>
    /// Seconds of play before resident memory is read. Not a count of frames: .NET recompiles hot code
    /// through the first seconds of a run (and the game hands that memory back after them), so a
    /// count of frames would read each side at another moment, one that moves with the machine's speed.
    /// </summary>
    internal const double RssAfterSeconds = 10;

    /// <summary>The frames one side draws in <see cref="RssAfterSeconds"/> at its measured rate (after the uncounted first 60).</summary>
    private static string FramesFor(double[] fps)
    {
        var (median, _, _) = Figures.Spread((double[])fps.Clone());
        return Math.Max(600, (int)(median * RssAfterSeconds) + 60).ToString(CultureInfo.InvariantCulture);
    }

    private static void PrintSpread(string name, double[] samples, string unit)
    {
        var (m, lo, hi) = Figures.Spread(samples);
        Figures.Print(name, m, unit, lo, hi);
    }

    /// <summary>Frames per second of one windowed run under Xvfb, or null without Xvfb.</summary>
    internal static double? FpsOf(params string[] args) =>
        HasXvfb() ? Timing(GameDll(), args).GetProperty("fps").GetDouble() : null;

    internal static JsonElement Timing(string dll, params string[] args) => TimingWithSettings(dll, null, args);

    /// <summary>One windowed run's timing; <paramref name="settingsJson"/>, when given, is its settings store.</summary>
    // Named apart: as an overload of Timing it took every run's "--scene" for a settings store.
    internal static JsonElement TimingWithSettings(string dll, string? settingsJson, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-bench-").FullName;
        try
        {
            if (settingsJson != null)
            {
                Directory.CreateDirectory(Path.Combine(dir, "config", "heavyyard"));
                File.WriteAllText(Path.Combine(dir, "config", "heavyyard", "settings.json"), settingsJson);
            }
            var report = Path.Combine(dir, "report.json");
            var all = new List<string>(args) { "--report", report };
            RunUnderXvfb(dll, all, dir);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return doc.RootElement.GetProperty("timing").Clone();
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>One run of the raw reference: its "key value" pairs.</summary>
    private static Dictionary<string, double> Raw(string dll, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-raw-").FullName;
        try
        {
            var words = RunUnderXvfb(dll, args, dir).Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var values = new Dictionary<string, double>();
            for (int i = 0; i + 1 < words.Length; i += 2) values[words[i]] = double.Parse(words[i + 1], CultureInfo.InvariantCulture);
            return values;
        }
        finally { Directory.Delete(dir, true); }
    }

    private static string RunUnderXvfb(string dll, IEnumerable<string> args, string dir)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dir;
        // Settings, logs and crash reports beside the store, never in the real home.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        // The game's cache (the first frame's draw states) lasts the bench's run, as a player's
        // lasts between starts; the GL driver's shader cache stays where it was.
        psi.Environment["XDG_CACHE_HOME"] = BenchCache.Value;
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR") is { Length: > 0 } mesa ? mesa
            : Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } cache ? cache
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(180_000)) { p.Kill(true); throw new TimeoutException($"{Path.GetFileName(dll)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} exited {p.ExitCode}: {err.Result}");
        return output;
    }

    private static readonly Lazy<string> BenchCache = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-bench-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        return dir;
    });

    internal static string GameDll() => BuiltDll(Path.Combine("src", "HeavyYard.Desktop"), "HeavyYard.dll");

    private static string RawDll() => BuiltDll(Path.Combine("bench", "HeavyYard.RawRender"), "HeavyYard.RawRender.dll");

    private static string RepoFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HeavyYard.sln"))) return Path.Combine(d.FullName, relative);
        throw new DirectoryNotFoundException("HeavyYard.sln not found above " + AppContext.BaseDirectory);
    }

    private static string BuiltDll(string project, string file)
    {
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        for (var d = tfm; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "HeavyYard.sln"))) continue;
            var dll = Path.Combine(d.FullName, project, "bin", tfm.Parent!.Name, tfm.Name, file);
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"build {project} first", dll);
        }
        throw new DirectoryNotFoundException("HeavyYard.sln not found above " + AppContext.BaseDirectory);
    }

    internal static bool HasXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run")));
}
