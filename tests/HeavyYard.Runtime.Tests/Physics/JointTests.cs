using System.Numerics;
using HeavyYard.Runtime;
using Xunit.Abstractions;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

public class JointTests
{
    private readonly ITestOutputHelper _out;
    public JointTests(ITestOutputHelper output) { _out = output; }

    [Theory]
    [InlineData(90f)]
    [InlineData(-45f)]
    public void A_hinge_motor_reaches_its_target_velocity(float target)
    {
        var host = Host();
        host.World.Physics.Gravity = Vector3.Zero;
        var (o, rb) = Box(host.World, Vector3.Zero, new Vector3(2f, 0.2f, 0.2f), mass: 10f);
        var hinge = o.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(target, 500f);
        Steps(host, 100);
        _out.WriteLine($"velocity {hinge.Velocity} deg/s, body {rb.AngularVelocity}");
        Assert.InRange(hinge.Velocity, target - MathF.Abs(target) * 0.01f, target + MathF.Abs(target) * 0.01f);
        // Positive speed turns the body positively about the axis.
        Assert.InRange(rb.AngularVelocity.Y * 180f / MathF.PI, target - MathF.Abs(target) * 0.01f, target + MathF.Abs(target) * 0.01f);
        Assert.True(Vector3.Distance(o.Transform.Position, Vector3.Zero) < 0.01f);
    }

    [Fact]
    public void Hinge_limits_stop_the_swing()
    {
        var host = Host();
        var anchorBody = host.World.CreateObject("Pivot");
        var (o, rb) = Box(host.World, new Vector3(1, 0, 0), new Vector3(2f, 0.2f, 0.2f), mass: 10f);
        var hinge = o.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 30f);
        Steps(host, 150);
        _out.WriteLine($"angle {hinge.Angle}");
        // The bar falls clockwise seen along +z: a negative turn about the axis, held at the limit.
        Assert.InRange(hinge.Angle, -32f, -28f);
        Assert.True(o.Transform.Position.Y < -0.3f);
    }

    [Fact]
    public void A_body_on_a_limited_linear_axis_stops_at_the_limit_and_swings()
    {
        var host = Host();
        var w = host.World;
        // A kinematic boom head and a hook hanging from it on a rope of 3 m.
        var (boom, boomBody) = Box(w, new Vector3(0, 10, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 100f, name: "Boom");
        boomBody.IsKinematic = true;
        var (hook, hookBody) = Box(w, new Vector3(0, 9, 0), new Vector3(0.4f, 0.4f, 0.4f), mass: 20f, name: "Hook");
        var j = hook.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = boomBody;
        j.AutoConfigureConnectedAnchor = false;
        j.Anchor = Vector3.Zero;
        j.ConnectedAnchor = Vector3.Zero;
        j.XMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Limited;
        j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularYMotion = ConfigurableJointMotion.Locked;
        j.LinearLimit = new SoftJointLimit(3f);
        Steps(host, 100);
        float y = hook.Transform.Position.Y;
        _out.WriteLine($"hangs at {hook.Transform.Position}");
        Assert.InRange(y, 6.9f, 7.1f);
        // Rope paid out every step, like a winch.
        for (int i = 0; i < 50; i++) { j.LinearLimit = new SoftJointLimit(3f + i * 0.02f); Steps(host, 1); }
        Steps(host, 50);
        Assert.InRange(hook.Transform.Position.Y, 5.9f, 6.1f);
        // Moving the boom sideways makes the hook swing under it.
        boom.Transform.Position = new Vector3(2, 10, 0);
        float maxX = 0, minX = 10;
        for (int i = 0; i < 200; i++)
        {
            Steps(host, 1);
            float x = hook.Transform.Position.X;
            maxX = MathF.Max(maxX, x);
            if (i > 20) minX = MathF.Min(minX, x);
        }
        _out.WriteLine($"swing x in [{minX}, {maxX}]");
        Assert.True(maxX > 2.5f, "swung past the boom");
        Assert.True(minX < 1.5f, "swung back");
        float rope = Vector3.Distance(hook.Transform.Position, boom.Transform.Position);
        Assert.InRange(rope, 3.8f, 4.1f);
    }

    [Theory]
    [InlineData(20f, 1f)]     // a hook block let down
    [InlineData(2000f, 1f)]   // a heavy load let down
    [InlineData(2000f, -1f)]  // and hauled up
    public void A_body_held_at_a_limit_that_moves_step_by_step_goes_at_the_limits_speed(float mass, float speed)
    {
        // A limit that only stops the body let it fall free to each new end (up to twice the speed)
        // and stop dead there, in hops; the limit's own speed now reaches the solver.
        var host = Host();
        var w = host.World;
        var (hook, hookBody, j) = Rope(w, boomY: 10f, hookY: 7f, mass, limit: 3f);
        Steps(host, 50);
        var speeds = new List<float>();
        for (int i = 1; i <= 50; i++)
        {
            j.LinearLimit = new SoftJointLimit(3f + i * 0.02f * speed);
            Steps(host, 1);
            speeds.Add(-hookBody.Velocity.Y);
        }
        _out.WriteLine("speeds " + string.Join(" ", speeds.Select(v => v.ToString("0.000"))));
        // Set off at full speed at once, a falling body is left behind and catches up once (a winch
        // runs up for that); from then on it goes with the limit, step after step.
        for (int i = 12; i < speeds.Count; i++) Assert.Equal(speed, speeds[i], 0.01f);
        Assert.Equal(7f - speed, hook.Transform.Position.Y, 0.05f);
        Steps(host, 25);
        Assert.Equal(0f, hookBody.Velocity.Length(), 0.05f);   // held again where the limit stopped
    }

    [Fact]
    public void A_limit_moving_in_pulls_a_resting_body_up_but_one_moving_out_never_pushes_it_down()
    {
        var host = Host();
        var w = host.World;
        Ground(w);
        var (hook, _, j) = Rope(w, boomY: 5f, hookY: 0.2f, mass: 20f, limit: 4.8f);
        Steps(host, 30);
        for (int i = 1; i <= 50; i++) { j.LinearLimit = new SoftJointLimit(4.8f + i * 0.03f); Steps(host, 1); }
        Assert.Equal(0.2f, hook.Transform.Position.Y, 0.02f);  // the slack rope lies on it
        for (int i = 1; i <= 100; i++) { j.LinearLimit = new SoftJointLimit(6.3f - i * 0.03f); Steps(host, 1); }
        Steps(host, 25);
        Assert.Equal(5f - 3.3f, hook.Transform.Position.Y, 0.05f);
    }

    /// <summary>A hook hung from a kinematic boom head by a rope: a joint free only along the vertical, up to the limit.</summary>
    private static (SceneObject Hook, Rigidbody HookBody, ConfigurableJoint Joint) Rope(World w, float boomY, float hookY, float mass, float limit)
    {
        var (_, boomBody) = Box(w, new Vector3(0, boomY, 0), new Vector3(0.5f, 0.5f, 0.5f), mass: 100f, name: "Boom");
        boomBody.IsKinematic = true;
        var (hook, hookBody) = Box(w, new Vector3(0, hookY, 0), new Vector3(0.4f, 0.4f, 0.4f), mass: mass, name: "Hook");
        var j = hook.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = boomBody;
        j.AutoConfigureConnectedAnchor = false;
        j.XMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Limited;
        j.LinearLimit = new SoftJointLimit(limit);
        return (hook, hookBody, j);
    }

    [Fact]
    public void A_trailer_coupling_keeps_the_point_and_allows_yaw_within_its_limit()
    {
        var host = Host();
        var w = host.World;
        w.Physics.Gravity = Vector3.Zero;
        var (truck, truckBody) = Box(w, Vector3.Zero, new Vector3(2, 1, 4), mass: 9000f, name: "Truck");
        var (trailer, trailerBody) = Box(w, new Vector3(0, 0, -5), new Vector3(2, 1, 6), mass: 6000f, name: "Trailer");
        var j = trailer.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = truckBody;
        j.Anchor = new Vector3(0, 0, 3);
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
        j.AngularYLimit = new SoftJointLimit(100f);
        Steps(host, 2);
        Assert.True(j.IsBuilt);
        trailerBody.AngularVelocity = new Vector3(0.5f, 1f, 0.5f);
        Steps(host, 100);
        Vector3 kingpinOnTrailer = trailer.Transform.TransformPoint(new Vector3(0, 0, 3));
        Vector3 kingpinOnTruck = truck.Transform.TransformPoint(j.ConnectedAnchor);
        Assert.True(Vector3.Distance(kingpinOnTrailer, kingpinOnTruck) < 0.05f);
        // Roll and pitch stay locked relative to the truck; yaw is free within 100°.
        Vector3 upT = trailer.Transform.Up, upK = truck.Transform.Up;
        Assert.True(Vector3.Dot(upT, upK) > 0.995f, $"tilted: {upT} vs {upK}");
    }

    [Fact]
    public void Removing_a_joint_lets_the_body_go_without_a_jolt()
    {
        var host = Host();
        var (o, rb) = Box(host.World, new Vector3(0, 5, 0), Vector3.One, mass: 2f);
        var fixedJoint = o.AddComponent<FixedJoint>();
        Steps(host, 50);
        Assert.InRange(o.Transform.Position.Y, 4.95f, 5.05f);
        Assert.True(rb.Velocity.Length() < 0.05f);
        host.World.Destroy(fixedJoint);
        host.Step();
        Steps(host, 1);
        Assert.True(rb.Velocity.Length() < 0.5f);
        Steps(host, 24);
        Assert.True(o.Transform.Position.Y < 4.5f);
    }
}
