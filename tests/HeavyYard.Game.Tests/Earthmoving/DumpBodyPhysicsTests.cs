using System.Numerics;
using HeavyYard.Game.Earthmoving;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>The load in the dump body is real rigid bodies: friction holds it until the body tips past its angle.</summary>
public class DumpBodyPhysicsTests
{
    private static EarthYard Loaded() => new(@"
  - prefab: earthmoving/dumptruck
    position: [0, 0.05, 0]
  - { prefab: earthmoving/rock, name: R1, position: [-0.5, 1.8, -2.2] }
  - { prefab: earthmoving/rock, name: R2, position: [0.5, 1.8, -1.2] }
  - { prefab: earthmoving/rock, name: R3, position: [-0.4, 1.8, -0.2] }
  - { prefab: earthmoving/rock, name: R4, position: [0.4, 1.8, 0.8] }
");

    private static readonly string[] Rocks = { "R1", "R2", "R3", "R4" };

    /// <summary>Rocks still on the body's floor, in the body's own frame (between the hinge and the headboard).</summary>
    private static int InBody(EarthYard y)
    {
        var bed = y.Node("DumpTruck/BedHinge");
        int n = 0;
        foreach (var r in Rocks)
        {
            var p = bed.InverseTransformPoint(y.Node(r).Position);
            if (p.Z > 0f && p.Z < 4.6f && p.Y > 0f && p.Y < 1.2f && MathF.Abs(p.X) < 1.15f) n++;
        }
        return n;
    }

    /// <summary>Tips the body to a share of its travel, through the truck's own controller.</summary>
    private static void TipTo(EarthYard y, float input)
    {
        var c = y.Get<DumpTruckController>("DumpTruck");
        c.dumpBedSpeed = 0.2f;
        while (c._dumpBedTilt < input - 1e-4f)
        {
            y.Host.SetJoystick("dozer", 0f, 1f);
            y.Host.Step();
        }
        y.Host.SetJoystick("dozer", 0f, 0f);
    }

    [Fact]
    public void Level_the_load_stays_put_and_rides_with_the_truck()
    {
        using var y = Loaded();
        y.Host.Step(120);
        Assert.Equal(4, InBody(y));
        y.Host.SetAxis(InputState.Vertical, 1f);   // pull away hard and stop again: the load holds
        y.Host.Step(180);
        y.Host.SetAxis(InputState.Vertical, 0f);
        y.Host.KeyDown(KeyCode.Space);
        y.Host.Step(180);
        Assert.True(y.Node("DumpTruck").Position.Z > 5f, "the truck drove off");
        Assert.Equal(4, InBody(y));
    }

    [Fact]
    public void Tipped_below_the_friction_angle_the_load_stays_and_past_it_slides_out_over_the_tail()
    {
        using var y = Loaded();
        y.Host.Step(120);
        var part = y.Get<MechanicalPart>("DumpTruck/BedHinge");
        // Rock on steel at 0.5: the load holds up to about 26.6 degrees.
        TipTo(y, 0.3f);                               // 15.6 degrees
        y.Host.Step(180);
        Assert.Equal(4, InBody(y));
        Assert.InRange(part.MovementInput, 0.29f, 0.31f);

        var thump = y.Get<AudioSource>("DumpTruck/BedHinge/Thump");
        Assert.Equal(0, thump.PlayCount);
        TipTo(y, 1f);                                 // 52 degrees: the body stops with a clank
        y.Host.SetJoystick("dozer", 0f, 1f);          // held on against the end: no second clank
        y.Host.Step(30);
        y.Host.SetJoystick("dozer", 0f, 0f);
        Assert.Equal(1, thump.PlayCount);
        y.Host.Step(240);
        Assert.Equal(0, InBody(y));
        foreach (var r in Rocks)
        {
            var p = y.Node(r).Position;
            Assert.True(p.Z < -3.0f && p.Y < 0.6f, $"{r} is not on the ground behind the truck: {p}");
        }
    }
}
