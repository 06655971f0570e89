using System.Diagnostics;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Bench;

/// <summary>What the level benches share: finding the repository's files, and playing a script in a level of "dozer" while timing part of it.</summary>
public static class ScriptedLevel
{
    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HeavyYard.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("HeavyYard.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The checked-in playthrough script of that name.</summary>
    public static string PlaythroughScript(string name) => Path.Combine(RepositoryRoot(), "tests", "playthroughs", name);

    /// <summary>Plays the script headless in the level; times and weighs the frames from..to.</summary>
    public static HeadlessHost Play(AssetLibrary library, int level, string scriptPath, int from, int to,
        out double microsPerFrame, out double bytesPerFrame, Action<PreferencesStore>? settings = null)
    {
        var host = new HeadlessHost(rethrow: false);
        host.Prefs.SetInt(PrefKeys.TruckLevelID, level);
        settings?.Invoke(host.Settings);
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load("dozer");
        Weigh(host, scriptPath, from, to, out microsPerFrame, out bytesPerFrame);
        return host;
    }

    /// <summary>
    /// Plays the script in the loaded host to frame <paramref name="to"/>; times and weighs the frames
    /// from <paramref name="from"/> on, after a blocking collection.
    /// </summary>
    public static void Weigh(HeadlessHost host, string scriptPath, int from, int to, out double microsPerFrame, out double bytesPerFrame)
    {
        var script = InputScript.Load(scriptPath);
        void Frame()
        {
            script.ApplyUpTo(host.Frame + 1, host.World, host.Input);
            host.World.Step(HeadlessHost.FrameSeconds);
        }
        while (host.Frame < from) Frame();
        Figures.SettleGc();
        // A timestamp, not a stopwatch object: the weighed frames hold nothing the bench made.
        long start = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (host.Frame < to) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var elapsed = Stopwatch.GetElapsedTime(start);
        bytesPerFrame = allocated / (double)(to - from);
        microsPerFrame = elapsed.TotalMilliseconds * 1000.0 / (to - from);
    }

    /// <summary>
    /// Plays the frames from..to seven times after a warm-up, prints "PREFIX.frame.us" (with its spread)
    /// and "PREFIX.frame.alloc.bytes", and returns the median and the last run's host.
    /// </summary>
    public static (double Median, HeadlessHost Last) TimeFrames(string prefix, AssetLibrary library, int level, string scriptPath, int from, int to)
    {
        var runs = new double[7];
        double bytes = 0;
        HeadlessHost? last = null;
        Figures.WarmUp(3, () => Play(library, level, scriptPath, from, to, out _, out _));
        for (int i = 0; i < runs.Length; i++) last = Play(library, level, scriptPath, from, to, out runs[i], out bytes);
        var (median, low, high) = Figures.Spread(runs);
        Figures.Print(prefix + ".frame.us", median, "us/frame", low, high);
        Figures.Print(prefix + ".frame.alloc.bytes", bytes, "bytes/frame");
        return (median, last!);
    }
}
