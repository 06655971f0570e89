using System.Diagnostics;

namespace HeavyYard.Desktop.Tests;

/// <summary>Runs the built game (HeavyYard.dll beside the Desktop project's build output) as a process.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "HeavyYard.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("HeavyYard.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game's dll, built in the same configuration as the tests.</summary>
    public static string GameDll
    {
        get
        {
            // tests/HeavyYard.Desktop.Tests/bin/<Configuration>/<tfm>/
            var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var config = tfmDir.Parent!.Name;
            var path = Path.Combine(RepoRoot, "src", "HeavyYard.Desktop", "bin", config, tfmDir.Name, "HeavyYard.dll");
            if (!File.Exists(path)) throw new FileNotFoundException("the game is not built", path);
            return path;
        }
    }

    public static string FixtureAssets => Path.Combine(AppContext.BaseDirectory, "Fixtures", "assets");

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>Runs the game with a private store folder; with xvfb, inside a virtual X server.</summary>
    /// <param name="env">Variables to set for the game; a null value removes one.</param>
    public static Result Run(string dataHome, IEnumerable<string> args, bool xvfb = false, int timeoutMs = 120_000, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo
        {
            FileName = xvfb ? "xvfb-run" : Dotnet,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataHome,
        };
        if (xvfb)
        {
            // The X authority file in the run's own folder: xvfb-run then makes no temporary folder of
            // its own, whose clean-up now and then fails under parallel runs and turns the game's exit
            // code into xvfb-run's 5.
            foreach (var a in new[] { "-a", "-f", Path.Combine(dataHome, ".Xauthority"), "-s", "-screen 0 1280x720x24", Dotnet }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        // Settings, logs and crash reports beside the store, never in the real home.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dataHome, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dataHome, "state");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(dataHome, "cache");
        // The GL driver's shader cache stays where it was (it follows XDG_CACHE_HOME): a cold one
        // would cost every windowed run seconds of shader compiles.
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Environment.GetEnvironmentVariable("MESA_SHADER_CACHE_DIR") is { Length: > 0 } mesa ? mesa
            : Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } cache ? cache
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        psi.Environment.Remove("HEAVYYARD_ASSETS");
        foreach (var (name, value) in env ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static bool HasXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return true;
        return false;
    }
}

/// <summary>A temporary folder that is removed again.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() { Path = Directory.CreateTempSubdirectory("heavyyard-test-").FullName; }
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}
