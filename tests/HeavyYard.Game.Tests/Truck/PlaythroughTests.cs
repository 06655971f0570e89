using System.Diagnostics;
using System.Text.Json;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>
/// Every truck level's checked-in input script, replayed through the real game's command line in
/// headless mode: the level is won and the report's store shows its stars.
/// </summary>
public class PlaythroughTests
{
    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_levels_script_wins_it_through_the_command_line(int level)
    {
        var script = PlaythroughScripts.FileOf(level);
        Assert.True(File.Exists(script), "no input script for level " + level + ": " + script);
        int frames = RunLength(script);
        using var doc = Replay(level, script, frames);
        var root = doc.RootElement;
        Assert.Equal("dozer", root.GetProperty("scene").GetString());
        Assert.Equal(frames, root.GetProperty("frames").GetInt32());
        var ints = root.GetProperty("store").GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("TotalPassed").GetInt32());
        Assert.Equal(3, ints.GetProperty("Star" + level).GetInt32());
        Assert.False(ints.TryGetProperty("TotalFailed", out _), "the level was not lost");
        // The playing machine is the level's own, and it was frozen at the finish.
        var machine = root.GetProperty("objects").EnumerateArray()
            .Single(o => o.GetProperty("active").GetBoolean() && o.GetProperty("tag").GetString() == "Player" && !o.GetProperty("path").GetString()!.Contains("/Cab"));
        Assert.Equal($"Levels/Level{level}/{PlaythroughScripts.MachineObjectOf(script)}", machine.GetProperty("path").GetString());
        if (level == 5) Assert.Contains("Level Tamamlandı", root.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }

    /// <summary>Levels whose gamepad play differs from the keyboard's (another button, a stick, a trigger): each has a script of pad input alone.</summary>
    public static TheoryData<int> PadLevels => new() { 4, 6, 20, 21, 23 };

    [Theory]
    [MemberData(nameof(PadLevels))]
    public void The_levels_pad_script_wins_it_with_the_gamepad_alone(int level)
    {
        var script = Directory.GetFiles(Path.Combine(PlaythroughScripts.Folder, "pad"), $"*_level_{level}.txt").Single();
        // No key of the keyboard: only the pad's buttons, its sticks (the driving axes, on-screen joysticks) and triggers.
        foreach (var line in File.ReadLines(script))
            Assert.False(line.Split(' ') is [_, "key", ..] or [_, "button", ..] or [_, "mouse", ..], $"{Path.GetFileName(script)}: {line}");
        using var doc = Replay(level, script, RunLength(script));
        var ints = doc.RootElement.GetProperty("store").GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("TotalPassed").GetInt32());
        Assert.Equal(3, ints.GetProperty("Star" + level).GetInt32());
    }

    /// <summary>Plays the level headless through the command line with the script and returns its report.</summary>
    private static JsonDocument Replay(int level, string script, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-playthrough-").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            var (code, stderr) = RunGame(dir, "--headless", "--scene", "dozer", "--level", level.ToString(),
                "--input", script, "--frames", frames.ToString(), "--report", report);
            Assert.True(code == 0, $"exit {code}: {stderr}");
            return JsonDocument.Parse(File.ReadAllText(report));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The frames the script was written for: its "# run: N" line.</summary>
    internal static int RunLength(string script)
    {
        foreach (var line in File.ReadLines(script))
            if (line.StartsWith("# run: ", StringComparison.Ordinal)) return int.Parse(line[7..]);
        throw new InvalidDataException(script + " has no '# run: <frames>' line");
    }

    internal static string GameDll
    {
        get
        {
            // tests/HeavyYard.Game.Tests/bin/<Configuration>/<tfm>/ → src/HeavyYard.Desktop/bin/<Configuration>/<tfm>/
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var repo = Path.GetDirectoryName(AssetLocator.FindOrThrow())!;
            var path = Path.Combine(repo, "src", "HeavyYard.Desktop", "bin", tfm.Parent!.Name, tfm.Name, "HeavyYard.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("the game is not built", path);
            return path;
        }
    }

    internal static (int Code, string StdErr) RunGame(string dataHome, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataHome,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataHome; // a store of its own: a new player
        // Settings, logs and crash reports beside the store, never in the real home.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dataHome, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dataHome, "state");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dataHome, "cache");
        psi.Environment.Remove("HEAVYYARD_ASSETS");
        using var proc = Process.Start(psi)!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(180_000))
        {
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish the script in time: " + string.Join(' ', args));
        }
        proc.WaitForExit();
        _ = stdout.Result;
        return (proc.ExitCode, stderr.Result);
    }
}
