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
        var script = InputScript.Load(scriptPath);
        void Frame()
        {
            script.ApplyUpTo(host.Frame + 1, host.World, host.Input);
            host.World.Step(HeadlessHost.FrameSeconds);
        }
        while (host.Frame < from) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (host.Frame < to) Frame();
        sw.Stop();
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(to - from);
        microsPerFrame = sw.Elapsed.TotalMilliseconds * 1000.0 / (to - from);
        return host;
    }
}
