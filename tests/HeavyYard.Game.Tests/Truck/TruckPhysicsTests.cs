using System.Numerics;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;
using Xunit.Abstractions;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>
/// The real truck and trailer measured as a driver would feel them: standing still, braking, moving
/// off at full lock, backing up, kerbs and a field of obstacles driven over at random.
/// </summary>
public class TruckPhysicsTests
{
    private readonly ITestOutputHelper _out;
    public TruckPhysicsTests(ITestOutputHelper output) { _out = output; }

    private const float G = 9.81f;

    private static float Pitch(Transform t) => MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    private static List<WheelCollider> WheelsOf(TruckYard y, string path)
    {
        var list = new List<WheelCollider>();
        y.World.Find(path)!.GetComponentsInChildren(list, true);
        return list;
    }

    private static float WheelForce(List<WheelCollider> wheels)
    {
        float sum = 0f;
        foreach (var w in wheels) { w.GetGroundHit(out var hit); sum += hit.Force; }
        return sum;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_trailer_settles_level_on_all_its_wheels(bool coupled)
    {
        using var y = TruckYard.WithTrailer();
        y.Host.Step(10);
        if (coupled) y.Host.TapKey(KeyCode.C);
        var trailer = y.World.Find("Trailer")!.Transform;
        var tail = y.World.Find("Trailer/RearBumper")!.Transform;
        y.Host.StepSeconds(3f);
        Vector3 p0 = tail.Position, k0 = trailer.Position;
        float pitch0 = Pitch(trailer);
        float drift = 0f, sway = 0f;
        for (int f = 0; f < 60; f++)
        {
            y.Host.Step();
            drift = MathF.Max(drift, MathF.Max(Vector3.Distance(p0, tail.Position), Vector3.Distance(k0, trailer.Position)));
            sway = MathF.Max(sway, MathF.Abs(Pitch(trailer) - pitch0));
        }
        _out.WriteLine($"drift {drift * 1000:F2} mm, pitch {pitch0:F3}° ±{sway:F4}°");
        Assert.True(drift < 1e-3f, $"the trailer still moves: {drift * 1000:F2} mm");
        Assert.True(sway < 0.05f, $"the trailer still rocks: {sway:F3}°");

        var wheels = WheelsOf(y, "Trailer");
        var body = y.Body("Trailer");
        float shares = 0f;
        foreach (var w in wheels)
        {
            w.GetGroundHit(out var hit);
            _out.WriteLine($"  {w.Object.Name}: share {w.SprungMass:F0} kg, load {hit.Force / G:F0} kg");
            Assert.True(w.IsGrounded && hit.Force > 0f, w.Object.Name + " carries nothing");
            shares += w.SprungMass;
        }
        Assert.InRange(shares, body.Mass * 0.98f, body.Mass * 1.02f);
        if (coupled)
        {
            // Nothing else touches the ground: the wheels of the rig carry all of it.
            float weight = (body.Mass + y.Body().Mass) * G;
            float carried = WheelForce(wheels) + WheelForce(WheelsOf(y, "Truck"));
            Assert.InRange(carried, weight * 0.98f, weight * 1.02f);
        }
    }

    private sealed class ContactLog : Component
    {
        public int Stays;
        public float Impulse;
        protected override void OnCollisionStay(Collision collision)
        {
            Stays++;
            Impulse += collision.Impulse;
        }
    }

    [Fact]
    public void Raised_legs_leave_the_ground_and_the_rig_pulls_away()
    {
        using var y = TruckYard.WithTrailer();
        var leg = y.World.Find("Trailer/Legs/LegL")!.AddComponent<ContactLog>();
        y.Host.Step(30);
        Assert.True(leg.Stays > 0 && leg.Impulse > 0f, "standing, the leg rests on the ground");
        y.Host.TapKey(KeyCode.C);
        y.Host.StepSeconds(2f); // the legs go up in 0.7 s
        leg.Stays = 0;
        leg.Impulse = 0f;
        y.Host.StepSeconds(1f);
        Assert.Equal(0f, leg.Impulse);
        Assert.Equal(0, leg.Stays);
        var start = y.Body().Transform.Position;
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.StepSeconds(5f);
        float moved = Vector3.Distance(start, y.Body().Transform.Position);
        _out.WriteLine($"rig moved {moved:F1} m in 5 s");
        Assert.True(moved > 6f, $"the rig barely moves: {moved:F1} m");
    }

    [Fact]
    public void The_service_brake_from_the_speed_cap_brakes_like_a_loaded_truck_and_never_lets_go()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.KeyDown(KeyCode.UpArrow);
        Assert.True(y.Host.RunUntil(() => y.Speed() > c.maxMotor - 0.5f, 60 * 60));
        y.Host.KeyUp(KeyCode.UpArrow);
        float v0 = y.ForwardSpeed();
        y.Host.KeyDown(KeyCode.DownArrow);
        int frames = 0, released = 0;
        while (y.ForwardSpeed() > 0.5f && frames < 60 * 30)
        {
            y.Host.Step();
            frames++;
            if (c.wheelColFL!.BrakeTorque <= 0f || c.wheelColBR2!.BrakeTorque <= 0f) released++;
        }
        float seconds = frames / 60f, decel = (v0 - 0.5f) / seconds;
        _out.WriteLine($"from {v0:F1} m/s: {seconds:F2} s, {decel:F2} m/s², released on {released} frames");
        Assert.Equal(0, released);
        Assert.True(decel >= 5.5f, $"brakes too weak: {decel:F2} m/s²");
    }

    [Fact]
    public void At_full_lock_part_throttle_moves_the_truck_off()
    {
        using var y = TruckYard.Flat();
        y.Host.Step(30);
        var start = y.Body().Transform.Position;
        y.Host.SetAxis(InputState.Horizontal, 1f);
        y.Host.SetAxis(InputState.Vertical, 0.3f);
        y.Host.StepSeconds(5f);
        float moved = Vector3.Distance(start, y.Body().Transform.Position);
        _out.WriteLine($"moved {moved:F2} m in 5 s");
        Assert.True(moved >= 2f, $"stalled: {moved:F2} m");
    }

    private static float StoppingDistance(TruckYard y, float speed)
    {
        y.Host.Step(10);
        y.Host.TapKey(KeyCode.C);
        y.Host.StepSeconds(1.5f);
        y.Host.KeyDown(KeyCode.UpArrow);
        Assert.True(y.Host.RunUntil(() => y.ForwardSpeed() > speed, 60 * 60));
        y.Host.KeyUp(KeyCode.UpArrow);
        var from = y.Body().Transform.Position;
        y.Host.KeyDown(KeyCode.DownArrow);
        Assert.True(y.Host.RunUntil(() => y.ForwardSpeed() < 0.3f, 60 * 30));
        return Vector3.Distance(from, y.Body().Transform.Position);
    }

    [Fact]
    public void The_rig_with_trailer_brakes_stops_shorter_than_without()
    {
        float with, without;
        using (var y = TruckYard.WithTrailer()) with = StoppingDistance(y, 12f);
        using (var y = TruckYard.WithTrailer())
        {
            y.Trailer.brakeShare = 0f;
            y.Trailer.parkBrake = 0f;
            without = StoppingDistance(y, 12f);
        }
        _out.WriteLine($"from 12 m/s: {with:F1} m with trailer brakes, {without:F1} m without");
        Assert.True(with < without * 0.8f, $"{with:F1} m against {without:F1} m");
    }

    [Fact]
    public void A_parked_trailer_holds_on_its_brakes_when_pushed()
    {
        using var y = TruckYard.WithTrailer(trailerZ: TruckYard.FifthWheelZ - 6f);
        y.Host.Step(30);
        var body = y.Body("Trailer");
        var p0 = body.Transform.Position;
        body.AddForce(new Vector3(0, 0, -20000f)); // a shove of 20 kN for one step
        y.Host.StepSeconds(2f);
        Assert.True(Vector3.Distance(p0, body.Transform.Position) < 0.05f, "the parked trailer rolled away");
    }

    [Fact]
    public void Backing_up_stays_under_the_reverse_cap()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.Step(30);
        y.Host.KeyDown(KeyCode.DownArrow);
        float fastest = 0f;
        for (int f = 0; f < 60 * 15; f++)
        {
            y.Host.Step();
            fastest = MathF.Min(fastest, y.ForwardSpeed());
        }
        _out.WriteLine($"fastest backing up {-fastest:F2} m/s (cap {c.maxReverse})");
        Assert.True(fastest < -0.5f * c.maxReverse, "it backs up");
        Assert.True(fastest > -c.maxReverse - 0.05f, $"{-fastest:F2} m/s backing up");
    }

    [Fact]
    public void The_crane_carrier_backs_up_under_its_reverse_cap_too()
    {
        using var y = HeavyYard.Game.Tests.Crane.CraneYard.Flat();
        y.Host.Step(30);
        y.Host.KeyDown(KeyCode.DownArrow);
        float fastest = 0f;
        for (int f = 0; f < 60 * 15; f++)
        {
            y.Host.Step();
            fastest = MathF.Min(fastest, y.ForwardSpeed);
        }
        Assert.True(fastest < -0.5f * y.Car.maxReverse, "it backs up");
        Assert.True(fastest > -y.Car.maxReverse - 0.05f, $"{-fastest:F2} m/s backing up");
    }

    private static string Kerb(float z, float height = 0.15f, float width = 8f, float length = 3f) => $@"
  - name: Kerb
    position: [0, {F(height / 2f)}, {F(z + length / 2f)}]
    components:
      - BoxCollider: {{ Size: [{F(width)}, {F(height)}, {F(length)}] }}
";

    private static string F(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Keeps the truck at a speed with the throttle, as a driver would.</summary>
    private static void Cruise(TruckYard y, float speed) =>
        y.Host.SetAxis(InputState.Vertical, Math.Clamp((speed - y.ForwardSpeed()) * 2f, 0f, 1f));

    [Fact]
    public void A_wheel_rolls_up_a_fifteen_centimetre_kerb_at_walking_pace()
    {
        using var y = new TruckYard(TruckYard.Ground() + TruckYard.TruckAt(0, 0, 0) + Kerb(6f, length: 30f));
        var fl = y.Controller().wheelColFL!;
        y.Host.Step(30);
        float highest = 0f, bodyStart = y.Body().Transform.Position.Y, jolt = 0f;
        fl.GetWorldPose(out var pose, out _);
        for (int f = 0; f < 60 * 8; f++)
        {
            Cruise(y, 2f);
            y.Host.Step();
            if (fl.GetGroundHit(out var hit)) highest = MathF.Max(highest, hit.Point.Y);
            fl.GetWorldPose(out var now, out _);
            jolt = MathF.Max(jolt, MathF.Abs(now.Y - pose.Y));
            pose = now;
        }
        var truck = y.Body().Transform.Position;
        _out.WriteLine($"front wheel rose to {highest:F3} m, at most {jolt * 100:F1} cm in a frame; truck at {truck}");
        // The tyre meets the kerb's edge and rolls up it, rather than stepping up where its centre passes.
        Assert.True(jolt < 0.06f, $"the wheel stepped {jolt * 100:F1} cm in one frame");
        Assert.InRange(highest, 0.13f, 0.2f);
        Assert.True(truck.Z > 6f, $"the truck stopped at the kerb: z = {truck.Z:F2}");
        Assert.True(truck.Y > bodyStart + 0.1f, "the truck stands on the kerb");
    }

    [Fact]
    public void Random_drives_over_cones_crates_and_kerbs_never_launch_anything()
    {
        var field = new System.Text.StringBuilder(TruckYard.Ground() + TruckYard.TruckAt(0, 0, 0));
        var obstacles = new List<(string Name, Vector3 At)>();
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3(-3f + (i % 4) * 2f, 0f, 8f + (i / 4) * 3f);
            string name = (i % 3 == 2 ? "Crate" : "Cone") + i;
            obstacles.Add((name, at));
            field.Append($"  - {{ prefab: levels/{(i % 3 == 2 ? "flow_crate" : "flow_cone")}, name: {name}, position: [{F(at.X)}, 0, {F(at.Z)}] }}\n");
        }
        field.Append(Kerb(20f, 0.15f, 12f).Replace("name: Kerb", "name: KerbA"));
        field.Append(Kerb(26f, 0.25f, 12f).Replace("name: Kerb", "name: KerbB"));
        using var y = new TruckYard(field.ToString());
        var truck = y.Body();
        var bodies = new List<Rigidbody> { truck };
        foreach (var (name, _) in obstacles) bodies.Add(y.World.Find(name)!.GetComponent<Rigidbody>()!);
        var last = new Vector3[bodies.Count];
        var rng = new Random(1234);
        // Nothing may move further in a frame than twice the truck's top speed allows (two physics
        // steps can fall in one frame).
        float limit = 2f * 2f * y.Controller().maxMotor * 0.02f;
        const int drives = 300;
        for (int d = 0; d < drives; d++)
        {
            truck.Transform.SetPositionAndRotation(new Vector3((float)(rng.NextDouble() * 6 - 3), 0f, 0f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * 0.6 - 0.3)));
            truck.Velocity = truck.Transform.Forward * (float)(1 + rng.NextDouble() * 9);
            truck.AngularVelocity = Vector3.Zero;
            for (int i = 0; i < obstacles.Count; i++)
            {
                var b = bodies[i + 1];
                b.Transform.SetPositionAndRotation(obstacles[i].At, Quaternion.Identity);
                b.Velocity = b.AngularVelocity = Vector3.Zero;
            }
            float steer = (float)(rng.NextDouble() * 2 - 1), throttle = (float)rng.NextDouble();
            y.Host.SetAxis(InputState.Horizontal, steer);
            y.Host.SetAxis(InputState.Vertical, throttle);
            y.Host.Step();
            for (int i = 0; i < bodies.Count; i++) last[i] = bodies[i].Transform.Position;
            for (int f = 0; f < 90; f++)
            {
                y.Host.Step();
                for (int i = 0; i < bodies.Count; i++)
                {
                    var p = bodies[i].Transform.Position;
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"drive {d}: {bodies[i].Object.Name} is at {p}");
                    float step = Vector3.Distance(p, last[i]);
                    Assert.True(step <= limit, $"drive {d} (steer {steer:F2}, throttle {throttle:F2}), frame {f}: {bodies[i].Object.Name} jumped {step:F2} m to {p}");
                    Assert.True(p.Y < 8f, $"drive {d}: {bodies[i].Object.Name} thrown up to {p}");
                    last[i] = p;
                }
            }
        }
    }

    [Fact]
    public void Swapped_ride_height_limits_bound_the_range_between_them_with_one_log_line()
    {
        using var y = new TruckYard(TruckYard.Ground() + @"
  - prefab: truck
    overrides:
      "":ZetTruckController"": { minWheelUp: 0.08, maxWheelUp: -0.12 }
");
        y.Hold(KeyCode.R, 30);
        y.Hold(KeyCode.F, 30);
        Assert.Equal(1, y.Host.Log.Count(l => l.Contains("minWheelUp")));
        y.Hold(KeyCode.F, 30);
        Assert.InRange(y.Controller().maxminWheelUp, -0.12f, 0.08f);
    }
}
