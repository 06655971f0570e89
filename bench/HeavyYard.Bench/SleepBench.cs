using HeavyYard.Runtime;
using RWorld = HeavyYard.Runtime.Core.World;

namespace HeavyYard.Bench;

/// <summary>What sleeping bodies cost the physics step: a yard of 10 boxes at rest against one of 3,000.</summary>
public static class SleepBench
{
    /// <summary>
    /// Boxes at rest and asleep, 10 and 3,000 of them, through the runtime and as the same yard in
    /// bare Jitter2, timed in alternating rounds: a sleeping body should cost the step next to
    /// nothing, so the two steps should cost about the same. What Jitter2 itself adds for sleepers is
    /// the floor; `layer` is the runtime's step less the bare one, what the runtime adds on top, and
    /// `layer.per_body` what each of the 2,990 more sleepers adds to it (the layer at 10 is near zero,
    /// so a ratio of the two would be noise).
    /// </summary>
    public static void Run()
    {
        var small = SleepingYard(10);
        var large = SleepingYard(3000);
        var smallBare = PhysicsBench.BareBoxes(10, TimeSpan.FromSeconds(1));
        var largeBare = PhysicsBench.BareBoxes(3000, TimeSpan.FromSeconds(1));
        for (int i = 0; i < 200; i++) { smallBare.Step(PhysicsBench.Dt, false); largeBare.Step(PhysicsBench.Dt, false); }
        Action smallStep = () => small.Step(PhysicsBench.Dt);
        Action largeStep = () => large.Step(PhysicsBench.Dt);
        Action smallBareStep = () => smallBare.Step(PhysicsBench.Dt, false);
        Action largeBareStep = () => largeBare.Step(PhysicsBench.Dt, false);
        Figures.WarmUp(PhysicsBench.WarmupSeconds, () => { smallStep(); largeStep(); smallBareStep(); largeBareStep(); });
        const int rounds = 15, steps = 200;
        var st = new double[rounds];
        var lt = new double[rounds];
        var sb = new double[rounds];
        var lb = new double[rounds];
        var growth = new double[rounds];
        var bareGrowth = new double[rounds];
        var layerSmall = new double[rounds];
        var layerLarge = new double[rounds];
        var perBody = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            st[r] = Figures.MicrosPer(steps, smallStep);
            lt[r] = Figures.MicrosPer(steps, largeStep);
            sb[r] = Figures.MicrosPer(steps, smallBareStep);
            lb[r] = Figures.MicrosPer(steps, largeBareStep);
            growth[r] = lt[r] / st[r];
            bareGrowth[r] = lb[r] / sb[r];
            layerSmall[r] = st[r] - sb[r];
            layerLarge[r] = lt[r] - lb[r];
            perBody[r] = (layerLarge[r] - layerSmall[r]) * 1000.0 / 2990;
        }
        Print("physics.sleeping10.us", st, "us");
        Print("physics.sleeping3000.us", lt, "us");
        Print("physics.sleeping.growth", growth, "ratio");
        Print("physics.sleeping10.bare.us", sb, "us");
        Print("physics.sleeping3000.bare.us", lb, "us");
        Print("physics.sleeping.bare.growth", bareGrowth, "ratio");
        Print("physics.sleeping10.layer.us", layerSmall, "us");
        Print("physics.sleeping3000.layer.us", layerLarge, "us");
        Print("physics.sleeping.layer.per_body", perBody, "ns");
        Figures.Print("physics.sleeping3000.awake", large.Physics.J.RigidBodies.Active.Length, "bodies");
        Figures.Print("physics.sleeping3000.bare.awake", largeBare.RigidBodies.Active.Length, "bodies");
    }

    private static void Print(string name, double[] samples, string unit)
    {
        var (mid, lo, hi) = Figures.Spread(samples);
        Figures.Print(name, mid, unit, lo, hi);
    }

    private static RWorld SleepingYard(int n)
    {
        var world = new RWorld(new WorldOptions { EchoLogToStderr = false });
        var ground = world.CreateObject("Ground");
        var g = ground.AddComponent<GroundCollider>();
        g.SizeX = g.SizeZ = 400f;
        g.Cells = 16;
        for (int i = 0; i < n; i++)
        {
            using (world.DeferCreation())
            {
                var box = world.CreateObject("Box" + i);
                box.Transform.Position = PhysicsBench.GridPosition(i);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>().Mass = 100f;
            }
        }
        // At rest a second and a little more: every box is asleep.
        for (int i = 0; i < 200; i++) world.Step(PhysicsBench.Dt);
        return world;
    }

}
