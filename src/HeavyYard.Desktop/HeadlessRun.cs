using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>No window, no sound, fixed 1/60 s frames: the whole game in CI.</summary>
internal static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(DesktopOptions o)
    {
        var prefs = PreferencesStore.Open(PreferencesStore.DefaultPath());
        GameRun run;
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
            if (code != 0) return code;
            while (!run.ShouldStop(world.Time.FrameCount))
            {
                run.BeforeFrame();
                world.Step(FrameSeconds);
            }
            run.Finish(null);
        }
        return 0;
    }
}
