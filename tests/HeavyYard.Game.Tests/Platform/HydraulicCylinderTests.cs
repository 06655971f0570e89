using System.Numerics;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Platform;

public class HydraulicCylinderTests
{
    [Fact]
    public void After_the_arm_moves_in_a_frame_barrel_and_rod_face_each_other_with_their_own_up()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var body = w.CreateObject("body");
        var arm = w.CreateObject("arm", body.Transform);
        var barrel = w.CreateObject("barrel", body.Transform).Transform;
        var rod = w.CreateObject("rod", arm.Transform).Transform;
        rod.LocalPosition = new Vector3(0, 0, 2);
        barrel.LocalRotation = MathUtil.Euler(0, 0, 30); // rolled: the roll must survive the aiming
        var cyl = body.AddComponent<HydraulicCylinder>();
        cyl.Cylinder = barrel; cyl.Rod = rod;
        // the arm swings in the per-frame hook; the cylinder must follow in the same frame
        arm.AddComponent<Swing>();
        Vector3 upHint = barrel.Up;
        host.Step();

        Vector3 along = Vector3.Normalize(rod.Position - barrel.Position);
        Assert.True(Vector3.Dot(barrel.Forward, along) > 0.9999f);
        Assert.True(Vector3.Dot(rod.Forward, -along) > 0.9999f);
        // its own up was the hint (right is square to it), not the world's (right would be level)
        Assert.InRange(Vector3.Dot(barrel.Right, upHint), -1e-4f, 1e-4f);
        Assert.True(MathF.Abs(Vector3.Dot(barrel.Right, Vector3.UnitY)) > 0.2f);
    }

    [Fact]
    public void A_pair_with_a_node_missing_is_left_alone()
    {
        var host = new HeadlessHost();
        var a = host.World.CreateObject("a").Transform;
        HydraulicCylinder.Aim(a, null);
        HydraulicCylinder.Aim(null, a);
        Assert.Equal(Quaternion.Identity, a.Rotation);
    }

    private sealed class Swing : Component
    {
        protected override void OnFrame() => Transform.LocalRotation = MathUtil.Euler(-40, 25, 0);
    }
}
