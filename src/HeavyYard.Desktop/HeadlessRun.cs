/*
 * Builds a run on scripted input, loads the first scene, then steps the host by a fixed frame time
 * until a quit request or the frame limit, and returns the exit code.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>No window, no sound, fixed 1/60 s frames: the whole game in CI.</summary>
internal static class HeadlessRun
{
    public static int Run(DesktopOptions o)
    {
        var prefs = PreferencesStore.Open(PreferencesStore.DefaultPath());
        GameRun run;
        // With devices null, Create makes a ScriptedInputBackend even when no script was given.
        try { run = GameRun.Create(o, prefs, devices: null, wallClock: null); }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine($"HeavyYard: bad input script line: {e.Message}");
            return 2;
        }
        using (run)
        {
            var world = run.World;
            GameSetup.RegisterScenes(world, GameSetup.AssetsDir(o));
            GameSetup.ApplyOptions(world, o);
            int code = GameSetup.LoadFirstScene(world, o);
            // Returns 1 or 2 before Finish, so no report is written; the using still disposes the
            // run.
            if (code != 0) return code;
            var host = run.CreateHost(presenter: null);
            // Lets the tests reach the crash path of a real run.
            bool crashTest = Environment.GetEnvironmentVariable("HEAVYYARD_CRASH_TEST") == "1";
            // Without a --frames count, ShouldStop waits for a quit request.
            while (!run.ShouldStop(world.Time.FrameCount))
            {
                host.RunFrame(Host.FrameSeconds);
                if (crashTest && world.Time.FrameCount == 3) throw new InvalidOperationException("crash test asked for by HEAVYYARD_CRASH_TEST");
            }
            return run.Finish(null);
        }
    }
}
