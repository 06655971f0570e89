using HeavyYard.Runtime;
using RWorld = HeavyYard.Runtime.Core.World;

namespace HeavyYard.Bench;

/// <summary>What sleeping bodies cost the physics step: a yard of 10 boxes at rest against one of 3,000.</summary>
public static class SleepBench
{
    /// <summary>
    /// Boxes at rest and asleep, 10 and 3,000 of them, timed in alternating rounds: a sleeping body
    /// should cost the step next to nothing, so the two steps should cost about the same.
    /// </summary>
    public static void Run()
    {
        var small = SleepingYard(10);
        var large = SleepingYard(3000);
        Action smallStep = () => small.Step(PhysicsBench.Dt);
        Action largeStep = () => large.Step(PhysicsBench.Dt);
        Figures.WarmUp(PhysicsBench.WarmupSeconds, () => { smallStep(); largeStep(); });
        const int rounds = 15, steps = 200;
        var st = new double[rounds];
        var lt = new double[rounds];
        var growth = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            st[r] = Figures.MicrosPer(steps, smallStep);
            lt[r] = Figures.MicrosPer(steps, largeStep);
            growth[r] = lt[r] / st[r];
        }
        var (sMid, slo, shi) = Figures.Spread(st);
        var (lMid, llo, lhi) = Figures.Spread(lt);
        var (gMid, glo, ghi) = Figures.Spread(growth);
        Figures.Print("physics.sleeping10.us", sMid, "us", slo, shi);
        Figures.Print("physics.sleeping3000.us", lMid, "us", llo, lhi);
        Figures.Print("physics.sleeping.growth", gMid, "ratio", glo, ghi);
        Figures.Print("physics.sleeping3000.awake", large.Physics.J.RigidBodies.Active.Length, "bodies");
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
