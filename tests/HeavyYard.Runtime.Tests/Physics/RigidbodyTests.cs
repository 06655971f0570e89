/*
 * Checks free fall, falling bodies in a parent-child pair, and rest on the ground, by stepping a
 * small scene and comparing poses with tolerances.
 */
using System.Numerics;
using HeavyYard.Runtime;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_body_falls_half_g_t_squared_in_one_second()
    {
        var host = Host();
        var (o, _) = Box(host.World, new Vector3(0, 100, 0), Vector3.One);
        Steps(host, 50); // 50 × 0.02 s
        float fallen = 100f - o.Transform.Position.Y;
        // Half of 9.81 over one second is 4.905 m. Adding up 50 steps with the speed taken at the
        // start or end of each differs from that by 1/50, which the 2% band matches.
        Assert.InRange(fallen, 4.905f * 0.98f, 4.905f * 1.02f);
    }

    [Fact]
    public void A_body_under_a_falling_body_falls_on_its_own_not_with_its_parent_too()
    {
        // The parent's pose write moves the child's transform; that must not count as a move from code.
        var host = Host();
        var (parent, _) = Box(host.World, new Vector3(0, 100, 0), Vector3.One);
        // Three metres aside, the unit boxes cannot touch. Were the parent's fall added to its
        // own, the child would drop about 9.8 m.
        var (child, _) = Box(host.World, new Vector3(3, 100, 0), Vector3.One, name: "Child", parent: parent.Transform);
        Steps(host, 50);
        Assert.InRange(100f - parent.Transform.Position.Y, 4.905f * 0.98f, 4.905f * 1.02f);
        Assert.InRange(100f - child.Transform.Position.Y, 4.905f * 0.98f, 4.905f * 1.02f);
        Assert.Equal(3f, child.Transform.Position.X, 3);
    }

    [Fact]
    public void A_box_rests_on_the_ground_without_drift()
    {
        var host = Host();
        Ground(host.World);
        var (o, _) = Box(host.World, new Vector3(1, 0.5f, 2), new Vector3(1, 1, 1), mass: 10f);
        Steps(host, 50);
        // The reference pose is taken after one second of settling, so only later creep counts.
        Vector3 settled = o.Transform.Position;
        Steps(host, 500);
        Vector3 p = o.Transform.Position;
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.True(Vector3.Distance(settled, p) < 0.005f, $"drifted from {settled} to {p}");
        Assert.True(MathF.Abs(Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity)) > 0.9999f);
    }
}
