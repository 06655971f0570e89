using System.Diagnostics;
using HeavyYard.Game;
using HeavyYard.Runtime;
using Jitter2.Dynamics;

namespace HeavyYard.Bench;

/// <summary>
/// The truck level with the most bodies (level 5: truck, semi-trailer on its joint, the crate on
/// the bed, cones; twelve wheel colliders), played by its own input script: headless frame cost
/// and allocation while the rig drives, and beside it, in turns, bare Jitter2 stepping the same
/// bodies with the same wheel model (the wheels' ground query and impulses, then the solver) and
/// nothing of the runtime or the game around it. The rendered frame rate of the same run comes
/// from Xvfb.
/// </summary>
public static class TruckLevelBench
{
    private const int Level = 5;
    private const int From = 200, To = 900; // coupled and driving up the yard
    private const int Block = 25;

    public static void Run()
    {
        var script = ScriptedLevel.PlaythroughScript($"truck_level_{Level}.txt");
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());

        // Warm-up by time: whole plays of the script, both sides, until 3 s have gone.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3.0) Play(library, script, null, null, null);

        var frame = new List<double>();
        var bare = new List<double>();
        var ratio = new List<double>();
        var host = Play(library, script, frame, bare, ratio);
        var f = Figures.Spread(frame.ToArray());
        var b = Figures.Spread(bare.ToArray());
        var r = Figures.Spread(ratio.ToArray());
        Figures.Print("truck.level5.frame.us", f.Median, "us/frame", f.Low, f.High);
        Figures.Print("truck.level5.frame.alloc.bytes", _bytesPerFrame, "bytes/frame");
        Figures.Print("truck.level5.bare.us", b.Median, "us/frame", b.Low, b.High);
        Figures.Print("truck.level5.overhead.ratio", r.Median, "x", r.Low, r.High);
        Figures.Print("truck.level5.bodies", host.World.Physics.BodyCount, "bodies");

        var fps = RenderBench.FpsOf("--scene", "dozer", "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--quality", "1", "--input", script, "--frames", "900");
        if (fps is double fp) Figures.Print("truck.level5.render.fps.q1", fp, "fps");
        else Console.WriteLine("truck.level5.render.fps.q1 n/a fps # xvfb-run is not installed");
    }

    private static double _bytesPerFrame;

    /// <summary>
    /// Plays the script headless. From..To, in blocks: the game's frames timed, then the same number of
    /// physics steps by bare Jitter2 with the wheels (poses and velocities put back afterwards, so the
    /// drive goes on as if they had not run), per frame of game time.
    /// </summary>
    private static HeadlessHost Play(AssetLibrary library, string scriptPath, List<double>? frameUs, List<double>? bareUs, List<double>? ratio)
    {
        var host = new HeadlessHost(rethrow: false);
        host.Prefs.SetInt("TruckLevelID", Level);
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load("dozer");
        var script = InputScript.Load(scriptPath);
        var physics = host.World.Physics;
        void Frame()
        {
            script.ApplyUpTo(host.Frame + 1, host.World, host.Input);
            host.World.Step(HeadlessHost.FrameSeconds);
        }
        while (host.Frame < From) Frame();
        var saved = new RigidBodyData[64];
        long allocated = 0;
        var sw = new Stopwatch();
        Figures.SettleGc();
        while (host.Frame < To)
        {
            int steps0 = physics.StepCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < Block && host.Frame < To; i++) Frame();
            double game = sw.Elapsed.TotalMilliseconds * 1000.0 / Block;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            int steps = physics.StepCount - steps0;

            var bodies = physics.J.RigidBodies;
            if (saved.Length < bodies.Count) saved = new RigidBodyData[bodies.Count * 2];
            for (int i = 0; i < bodies.Count; i++) saved[i] = bodies[i].Data;
            sw.Restart();
            for (int s = 0; s < steps; s++)
            {
                physics.SolveWheels(GameTime.DefaultFixedStep);
                physics.J.Step(GameTime.DefaultFixedStep, multiThread: false);
            }
            double raw = sw.Elapsed.TotalMilliseconds * 1000.0 / Block;
            for (int i = 0; i < bodies.Count; i++) Restore(ref bodies[i].Data, saved[i]);
            frameUs?.Add(game);
            bareUs?.Add(raw);
            ratio?.Add(game / raw);
        }
        _bytesPerFrame = allocated / (double)(To - From);
        return host;
    }

    private static void Restore(ref RigidBodyData d, in RigidBodyData s)
    {
        d.Position = s.Position;
        d.Orientation = s.Orientation;
        d.Velocity = s.Velocity;
        d.AngularVelocity = s.AngularVelocity;
    }
}
