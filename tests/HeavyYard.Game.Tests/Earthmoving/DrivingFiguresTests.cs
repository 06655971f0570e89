using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>
/// The backhoe and the dump truck drive like site machines: a top speed of 25 to 40 km/h, a few
/// seconds to walking-plus pace, a firm stop on the hand brake and no creep at rest; and a wheeled
/// machine meets a cone in its path, wheels' width and all.
/// </summary>
public class DrivingFiguresTests
{
    [Theory]
    [InlineData("backhoe", "Backhoe", 35f, 40f, 3.5f, 6.5f, 12f)]
    [InlineData("dumptruck", "DumpTruck", 33f, 39f, 2.5f, 6f, 16f)]
    public void Pull_away_top_speed_braking_and_rest(string prefab, string name, float topLow, float topHigh, float to20Low, float to20High, float stopMax)
    {
        using var y = new EarthYard($@"
  - prefab: earthmoving/{prefab}
    position: [0, 0.05, -150]
");
        y.Host.Step(60);
        var body = y.Get<Rigidbody>(name);
        var t = body.Transform;
        float Speed() => Vector3.Dot(body.Velocity, t.Forward) * 3.6f;

        y.Host.SetAxis(InputState.Vertical, 1f);
        float to20 = -1f, top = 0f;
        for (int f = 1; f <= 60 * 12; f++)
        {
            y.Host.Step();
            top = MathF.Max(top, Speed());
            if (to20 < 0f && Speed() >= 20f) to20 = f / 60f;
        }
        Assert.InRange(top, topLow, topHigh);
        Assert.InRange(to20, to20Low, to20High);

        y.Host.SetAxis(InputState.Vertical, 0f);
        y.Host.KeyDown(KeyCode.Space);
        float from = t.Position.Z;
        y.Host.Step(60 * 6);
        Assert.InRange(t.Position.Z - from, 2f, stopMax);
        Assert.True(MathF.Abs(Speed()) < 0.05f, "stopped");

        float rest = t.Position.Z;
        y.Host.KeyUp(KeyCode.Space);
        y.Host.Step(60 * 5);
        Assert.True(MathF.Abs(t.Position.Z - rest) < 0.01f, $"crept {t.Position.Z - rest} m at rest");
    }

    [Theory]
    [InlineData("backhoe", "Backhoe", 27f, 30f)]
    [InlineData("dumptruck", "DumpTruck", 9f, 10.5f)]
    public void Backing_up_tops_out_at_its_own_cap(string prefab, string name, float low, float high)
    {
        using var y = new EarthYard($@"
  - prefab: earthmoving/{prefab}
    position: [0, 0.05, 150]
");
        y.Host.Step(60);
        var body = y.Get<Rigidbody>(name);
        y.Host.SetAxis(InputState.Vertical, -1f);
        float top = 0f;
        for (int f = 0; f < 60 * 20; f++)
        {
            y.Host.Step();
            top = MathF.Max(top, -Vector3.Dot(body.Velocity, body.Transform.Forward) * 3.6f);
        }
        Assert.InRange(top, low, high);
    }

    [Theory]
    [InlineData("earthmoving/dumptruck", "DumpTruck", 0f)]
    [InlineData("earthmoving/dumptruck", "DumpTruck", 1.0f)]   // in a wheel's path, outside the chassis box
    [InlineData("crane", "Crane", 0f)]                         // under the deck box, which stops over a cone's top
    [InlineData("crane", "Crane", 1.0f)]
    public void A_wheeled_machine_knocks_a_cone_it_drives_into(string prefab, string name, float x)
    {
        using var y = new EarthYard($@"
  - prefab: {prefab}
    position: [0, 0.05, 0]
  - {{ prefab: levels/flow_cone, name: Cone, position: [{x}, 0, 9] }}
");
        y.Host.Step(60);
        var cone = y.Node("Cone");
        var at = cone.Position;
        y.Host.SetAxis(InputState.Vertical, 0.5f);
        y.Host.Step(60 * 8);
        Assert.True(y.Node(name).Position.Z > 9f, "the machine drove past the cone's place");
        Assert.True(Vector3.Distance(at, cone.Position) > 1f, "the machine drove through the cone: " + cone.Position);
    }

    [Fact]
    public void The_tipping_pits_stop_block_holds_a_dump_truck_backing_into_it_flat_out()
    {
        using var y = new EarthYard(@"
  - prefab: earthmoving/dumptruck
    position: [0, 0.05, 6]
  - prefab: earthmoving/tip_pit
    position: [0, 0, -10]
");
        y.Host.Step(60);
        var truck = y.Node("DumpTruck");
        y.Host.SetAxis(InputState.Vertical, -1f);
        y.Host.Step(60 * 10);
        // the rear tyres (0.6 m round the axle 1.7 m behind the origin) stand at the block's face, 9.83 m down
        Assert.InRange(truck.Position.Z, -7.8f, -7.3f);
        Assert.True(MathF.Abs(truck.Position.Y) < 0.1f, "the truck stayed on the ground: " + truck.Position);
    }
}
