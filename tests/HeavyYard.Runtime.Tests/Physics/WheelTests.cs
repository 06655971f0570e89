/*
 * Puts a fixture-built truck through settling, driving, braking, steering and lifted-wheel
 * situations and checks the wheels' forces, speeds and poses. A step is 0.02 s, so 50 steps are
 * one second. Most tests first let the truck settle, so that the drop onto its wheels does not mix
 * into the measurement, then set wheel inputs, which stay in force over the following steps, and
 * compare the motion with a limit. The load-share test needs no world and calls WheelModel
 * directly.
 */
using System.Numerics;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Physics;
using Xunit.Abstractions;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Measured values are written here as well as asserted, so that a failed limit can be judged
    /// against the real numbers.
    /// </summary>
    private readonly ITestOutputHelper _out;
    public WheelTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void Truck_settles_on_flat_ground_without_creeping()
    {
        var host = Host();
        Ground(host.World);
        var (o, rb, wheels) = Truck(host.World, new Vector3(0, 0.3f, 0));
        Steps(host, 100);
        Vector3 p0 = o.Transform.Position;
        _out.WriteLine($"settled at {p0}, v={rb.Velocity}, grounded={wheels.Count(w => w.IsGrounded)}");
        foreach (var w in wheels) _out.WriteLine($"  sprung {w.SprungMass:F0} ext {w.Extension:F3} rpm {w.Rpm:F3}");
        // The first 100 steps (2 s) are for settling and are not judged; the truck may then drift
        // less than 1 cm over these 10 s.
        Steps(host, 500);
        Vector3 p1 = o.Transform.Position;
        _out.WriteLine($"after 10 s at {p1}");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        Assert.True(Vector3.Distance(p0, p1) < 0.01f, $"crept {Vector3.Distance(p0, p1)}");
    }

    [Fact]
    public void Motor_torque_accelerates_and_brakes_stop_the_truck()
    {
        var host = Host();
        Ground(host.World, size: 2000f);
        var (o, rb, wheels) = Truck(host.World, new Vector3(0, 0.3f, 0));
        Steps(host, 50);
        // Drives wheels 2 to 5 and leaves out the front pair, 0 and 1, which the steering test
        // turns.
        for (int i = 2; i < 6; i++) wheels[i].MotorTorque = 3000f;
        Steps(host, 250); // 5 s
        float speed = rb.Velocity.Length();
        _out.WriteLine($"after 5 s: v={rb.Velocity} ({speed * 3.6f:F1} km/h) z={o.Transform.Position.Z:F1} rpm={wheels[2].Rpm:F1}");
        Assert.True(rb.Velocity.Z > 5f, $"too slow: {rb.Velocity}");
        // The motor is cut before the brakes go on, so the stopping time shows the brakes alone.
        for (int i = 2; i < 6; i++) wheels[i].MotorTorque = 0f;
        float z0 = o.Transform.Position.Z;
        foreach (var w in wheels) w.BrakeTorque = 6000f;
        int n = 0;
        // The speed may only approach zero, so 0.05 m/s counts as stopped. The cap of 1000 steps
        // ends the loop if the truck never stops, and the check below then fails, as it allows 500
        // steps or 10 s.
        while (rb.Velocity.Length() > 0.05f && n < 1000) { Steps(host, 1); n++; }
        _out.WriteLine($"stopped after {n * 0.02f:F2} s and {o.Transform.Position.Z - z0:F1} m");
        Assert.True(n < 500);
    }

    [Fact]
    public void A_freely_rolling_wheel_turns_at_v_over_its_circumference()
    {
        var host = Host();
        Ground(host.World, size: 2000f);
        var (o, rb, wheels) = Truck(host.World, new Vector3(0, 0.3f, 0));
        Steps(host, 50);
        rb.Velocity = new Vector3(0, 0, 10f);
        // Half a second lets the wheels, which were at rest, pick up the speed of the ground. The
        // truck may lose speed meanwhile, so v is read afterwards and not taken as 10.
        Steps(host, 25);
        float v = rb.Velocity.Z;
        // The wheel radius is 0.5 m, so one turn covers about 3.14 m; at 10 m/s that is 3.18 turns
        // a second, or about 191 rpm.
        float expected = v / (2f * MathF.PI * 0.5f) * 60f;
        _out.WriteLine($"v={v} rpm={wheels[0].Rpm} expected {expected}");
        Assert.InRange(wheels[0].Rpm, expected * 0.95f, expected * 1.05f);
    }

    [Theory]
    [InlineData(8000f, true)]
    [InlineData(0f, false)]
    public void Brakes_hold_the_truck_on_a_ten_degree_slope(float brake, bool holds)
    {
        var host = Host();
        Ground(host.World, tiltDegrees: -10f, size: 400f);
        // The truck gets the same tilt as the ground, so its wheels meet the slope together
        // instead of dropping onto it one axle after another.
        var (o, rb, wheels) = Truck(host.World, new Vector3(0, 0.3f, 0), rotation: MathUtil.Euler(new Vector3(-10f, 0, 0)));
        foreach (var w in wheels) w.BrakeTorque = brake;
        Steps(host, 100);
        Vector3 p0 = o.Transform.Position;
        Steps(host, 500);
        float moved = Vector3.Distance(p0, o.Transform.Position);
        _out.WriteLine($"moved {moved} m in 10 s; v={rb.Velocity}");
        // The case without brakes must roll more than 5 m. It shows that the slope really moves
        // the truck, so that holding still in the other case is owed to the brakes.
        if (holds) Assert.True(moved < 0.05f, $"crept {moved} m");
        else Assert.True(moved > 5f, $"rolled only {moved} m");
    }

    [Fact]
    public void Moving_the_wheel_centres_down_raises_the_body_and_the_visible_wheel_follows_the_ground()
    {
        var host = Host();
        Ground(host.World);
        var (o, _, wheels) = Truck(host.World, new Vector3(0, 0.3f, 0));
        Steps(host, 100);
        float y0 = o.Transform.Position.Y;
        wheels[0].GetWorldPose(out var pose0, out _);
        // The wheels stand on the ground and cannot go lower, so moving their centres down 0.1 m
        // in the body lifts the body by about the same amount.
        foreach (var w in wheels) w.Center = new Vector3(0, -0.1f, 0);
        Steps(host, 100);
        float y1 = o.Transform.Position.Y;
        wheels[0].GetWorldPose(out var pose1, out _);
        Assert.InRange(y1 - y0, 0.08f, 0.12f);
        // The visible wheel stays on the ground: its centre is one radius up.
        Assert.InRange(pose0.Y, 0.48f, 0.52f);
        Assert.InRange(pose1.Y, 0.48f, 0.52f);
    }

    [Fact]
    public void A_positive_steer_angle_turns_the_truck_to_the_right_and_the_wheel_pose_shows_it()
    {
        var host = Host();
        Ground(host.World, size: 2000f);
        var (o, rb, wheels) = Truck(host.World, new Vector3(0, 0.3f, 0));
        Steps(host, 50);
        wheels[0].SteerAngle = wheels[1].SteerAngle = 20f;
        // Read before any step is run: the pose must show the new steer angle at once.
        wheels[0].GetWorldPose(out _, out var rot);
        Vector3 wheelForward = Vector3.Transform(Vector3.UnitZ, rot);
        // A forward vector turned by 20 degrees has X = sin 20 = 0.34, just over the limit; a turn
        // the other way would make it negative.
        Assert.True(wheelForward.X > 0.3f, $"wheel faces {wheelForward}");
        for (int i = 2; i < 6; i++) wheels[i].MotorTorque = 2000f;
        Steps(host, 150);
        Assert.True(o.Transform.Position.X > 1f, $"at {o.Transform.Position}");
        // A positive turn about Y carries +Z, the driving direction, towards +X, which matches the
        // sideways movement checked above.
        Assert.True(rb.AngularVelocity.Y > 0.05f, "turning clockwise seen from above");
    }

    [Fact]
    public void A_wheel_spins_up_under_torque_when_lifted_and_the_brake_stops_it()
    {
        var host = Host();
        var (o, rb, wheels) = Truck(host.World, new Vector3(0, 5f, 0));
        // Kinematic, the truck does not fall, and no ground was made, so the wheel has nothing to
        // touch and only torque and brake act on it.
        rb.IsKinematic = true; // held up in the air
        wheels[2].MotorTorque = 100f;
        Steps(host, 25);
        Assert.False(wheels[2].IsGrounded);
        Assert.True(wheels[2].Rpm > 10f);
        wheels[2].MotorTorque = 0f;
        wheels[2].BrakeTorque = 1000f;
        Steps(host, 10);
        // Compared exactly: the brake has to stop the wheel at zero, not leave it swinging between
        // small forward and backward speeds.
        Assert.Equal(0f, wheels[2].Rpm);
    }

    public static TheoryData<float[], float[], string> Layouts => new()
    {
        // x and z of each wheel from the centre of mass
        { new[] { -1f, 1f, -1f, 1f }, new[] { 2f, 2f, -2f, -2f }, "centred: even shares" },
        { new[] { -1f, 1f, -1f, 1f, -1f, 1f }, new[] { 2.9f, 2.9f, -0.8f, -0.8f, -2.2f, -2.2f }, "a tractor: front axle carries more" },
        { new[] { -1f, 1f, -1f, 1f, -1f, 1f }, new[] { -1.9f, -1.9f, -3.2f, -3.2f, -4.5f, -4.5f }, "a semi-trailer: all axles behind" },
        { new[] { 0f, 0f }, new[] { 1f, -1f }, "in a line" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Load_shares_add_up_to_the_mass_and_every_wheel_carries_some(float[] xs, float[] zs, string layout)
    {
        const float mass = 6500f;
        var shares = new float[xs.Length];
        // The result is written into the array passed in, one share in kilograms for each wheel,
        // in the order of xs and zs.
        WheelModel.LoadShares(xs, zs, mass, shares);
        Assert.InRange(shares.Sum(), mass * 0.999f, mass * 1.001f);
        // Each wheel must carry at least half of an even share. With six wheels that is 0.5 * 6500
        // / 6, about 542 kg; the 0.001 allows for rounding.
        Assert.All(shares, s => Assert.True(s >= 0.5f * mass / xs.Length - 1e-3f, $"{layout}: a wheel carries {s:F0} kg"));
        // Where the wheels can balance the body, they do: no tipping moment left.
        bool balanceable = zs.Min() < 0f && zs.Max() > 0f;
        // The semi-trailer layout has every z below zero, so no set of positive loads can balance
        // it and the moment check is left out for it.
        if (balanceable)
        {
            float mx = 0f, mz = 0f;
            for (int i = 0; i < xs.Length; i++) { mx += shares[i] * xs[i]; mz += shares[i] * zs[i]; }
            Assert.InRange(mx, -1f, 1f);
            Assert.InRange(mz, -1f, 1f);
        }
    }

    [Fact]
    public void A_wheel_whose_tyre_starts_inside_a_box_does_not_throw_the_truck()
    {
        var host = Host();
        Ground(host.World, size: 400f);
        var (o, rb, wheels) = Truck(host.World, new Vector3(0, 0.3f, 0));
        Steps(host, 50);
        // A heavy block appears right in the front left wheel, up into the mount.
        var block = Box(host.World, o.Transform.TransformPoint(new Vector3(-1.1f, 0.6f, 2.6f)), new Vector3(0.8f, 1.2f, 0.8f), mass: 5000f);
        // A kinematic block does not give way, so whatever the overlap causes has to show in the
        // truck.
        block.body.IsKinematic = true;
        float fastest = 0f;
        for (int i = 0; i < 100; i++)
        {
            Steps(host, 1);
            // The peak over all steps is kept, because a truck that was thrown could be slow again
            // by the last one.
            fastest = MathF.Max(fastest, rb.Velocity.Length());
            Assert.True(float.IsFinite(o.Transform.Position.Y));
        }
        _out.WriteLine($"fastest {fastest:F2} m/s, at {o.Transform.Position}");
        Assert.True(fastest < 3f, $"thrown at {fastest:F1} m/s");
        Assert.True(o.Transform.Position.Y < 2f, $"thrown up to {o.Transform.Position}");
    }
}
