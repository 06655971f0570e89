using System.Numerics;
using HeavyYard.Runtime;
using Xunit.Abstractions;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

public class WheelTests
{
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
        foreach (var w in wheels) _out.WriteLine($"  sprung {w.SprungMass:F0} ext {w.extension:F3} rpm {w.Rpm:F3}");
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
        for (int i = 2; i < 6; i++) wheels[i].MotorTorque = 3000f;
        Steps(host, 250); // 5 s
        float speed = rb.Velocity.Length();
        _out.WriteLine($"after 5 s: v={rb.Velocity} ({speed * 3.6f:F1} km/h) z={o.Transform.Position.Z:F1} rpm={wheels[2].Rpm:F1}");
        Assert.True(rb.Velocity.Z > 5f, $"too slow: {rb.Velocity}");
        for (int i = 2; i < 6; i++) wheels[i].MotorTorque = 0f;
        float z0 = o.Transform.Position.Z;
        foreach (var w in wheels) w.BrakeTorque = 6000f;
        int n = 0;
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
        Steps(host, 25);
        float v = rb.Velocity.Z;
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
        var (o, rb, wheels) = Truck(host.World, new Vector3(0, 0.3f, 0), rotation: MathUtil.Euler(new Vector3(-10f, 0, 0)));
        foreach (var w in wheels) w.BrakeTorque = brake;
        Steps(host, 100);
        Vector3 p0 = o.Transform.Position;
        Steps(host, 500);
        float moved = Vector3.Distance(p0, o.Transform.Position);
        _out.WriteLine($"moved {moved} m in 10 s; v={rb.Velocity}");
        if (holds) Assert.True(moved < 0.05f, $"crept {moved} m");
        else Assert.True(moved > 5f, $"rolled only {moved} m");
    }
}
