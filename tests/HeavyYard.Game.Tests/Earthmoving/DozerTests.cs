using System.Numerics;
using HeavyYard.Game.Earthmoving;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>The large dozer prefab: its blade buttons, its track drive, and what it does to crates and walls.</summary>
public class DozerTests
{
    private const float Frame = HeadlessHost.FrameSeconds;

    private static EarthYard Yard(string extra = "", string rotation = "[0, 0, 0]") => new($@"
  - prefab: earthmoving/dozer
    position: [0, 0, 0]
    rotation: {rotation}
" + extra);

    private static float Yaw(Transform t) => MathUtil.Wrap180(MathUtil.ToEuler(t.LocalRotation).Y);

    [Fact]
    public void A_held_button_turns_the_blade_at_twenty_degrees_a_second_and_both_cancel()
    {
        using var y = Yard();
        y.Host.Step(2);
        var b = y.Get<buyukdozer>("Dozer");
        var blade = y.Node("Dozer/BladeMount");
        b.butonsag();
        y.Host.Step(60);
        Assert.Equal(20f, Yaw(blade), 1);
        b.butonsol();
        y.Host.Step(60);                          // both held: no net turn
        Assert.Equal(20f, Yaw(blade), 1);
        b.butonsagdur();
        y.Host.Step(30);                          // the left one keeps turning from the next frame
        Assert.Equal(10f, Yaw(blade), 1);
        b.butonsoldur();
    }

    [Fact]
    public void Releasing_a_button_squares_the_body_node_with_the_world_whatever_the_heading()
    {
        using var y = Yard(rotation: "[0, 37, 0]");
        y.Host.Step(2);
        var b = y.Get<buyukdozer>("Dozer");
        var govde = b.govde!;
        Assert.InRange(MathUtil.Angle(govde.Rotation, Quaternion.Identity), 36f, 38f);
        b.butonsol();
        b.butonsag();
        y.Host.Step(10);
        b.butonsoldur();                          // the other is still held
        Assert.InRange(MathUtil.Angle(govde.Rotation, Quaternion.Identity), 0f, 0.01f);
        Assert.True(b.sag);
        b.butonsagdur();
    }

    [Fact]
    public void The_tracks_build_up_to_ten_kilometres_an_hour_and_stop_within_a_metre()
    {
        using var y = Yard();
        y.Host.Step(2);
        var drive = y.Get<DozerDrive>("Dozer");
        y.Host.SetAxis("Vertical", 1f);
        y.Host.StepSeconds(4f);
        Assert.Equal(drive.forwardSpeed, drive.Speed, 3);
        float z = drive.Transform.Position.Z;
        y.Host.SetAxis("Vertical", 0f);
        y.Host.StepSeconds(2f);
        Assert.Equal(0f, drive.Speed);
        Assert.InRange(drive.Transform.Position.Z - z, 0.9f, 1.6f);   // the lever falls back, then 4 m/s²
    }

    [Fact]
    public void It_shoves_a_crate_ahead_and_stops_at_a_wall_without_entering_it()
    {
        using var y = Yard(@"
  - { prefab: levels/flow_crate, name: Crate, position: [0, 0, 7] }
  - { name: Wall, position: [0, 1, 20], components: [ BoxCollider: { Size: [8, 2, 0.5] } ] }
");
        y.Host.Step(2);
        var drive = y.Get<DozerDrive>("Dozer");
        var guard = y.Get<HullGuard>("Dozer");
        var crate = y.Node("Crate");
        y.Host.SetAxis("Vertical", 1f);
        float minGap = float.MaxValue, maxFront = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            y.Host.Step();
            float gap = (crate.Position.Z - 0.5f) - (drive.Transform.Position.Z + 3.5f);   // blade face 3.5 m ahead
            if (crate.Position.Z > 7.05f) minGap = MathF.Min(minGap, gap);
            maxFront = MathF.Max(maxFront, crate.Position.Z + 0.5f);
        }
        Assert.True(crate.Position.Z > 12f, "the crate was shoved ahead: " + crate.Position);
        // meeting it at 10 km/h the contact gives by about one step's travel, never more
        Assert.True(minGap > -0.15f, "the blade never ran into the crate: " + minGap);
        Assert.True(maxFront < 19.75f + 0.05f, "the crate was not shoved into the wall: " + maxFront);
        Assert.True(guard.BlockedMoves > 0);
        Assert.Equal("Wall", guard.LastBlocker!.Object.Name);
    }

    [Fact]
    public void The_blade_carries_a_crate_at_its_own_pace_rather_than_kicking_it_ahead()
    {
        // 60 frames a second against 50 steps: a drive moved by frames makes one step in five see two
        // frames of travel, twice the blade's speed, and the crate leaps off the blade and falls back.
        using var y = Yard(@"
  - { prefab: levels/flow_crate, name: Crate, position: [0, 0, 7] }
");
        y.Host.Step(2);
        var drive = y.Get<DozerDrive>("Dozer");
        var crate = y.Get<Rigidbody>("Crate");
        y.Host.SetAxis("Vertical", 1f);
        float peak = 0f, maxGap = 0f;
        for (int i = 0; i < 60 * 8; i++)
        {
            y.Host.Step();
            peak = MathF.Max(peak, crate.Velocity.Length());
            float gap = (crate.Transform.Position.Z - 0.5f) - (drive.Transform.Position.Z + 3.5f);   // blade face 3.5 m ahead
            if (crate.Transform.Position.Z > 7.5f) maxGap = MathF.Max(maxGap, gap);
        }
        Assert.True(crate.Transform.Position.Z > 12f, "the crate was shoved ahead: " + crate.Transform.Position);
        Assert.True(peak < drive.forwardSpeed * 1.1f, $"the crate was kicked to {peak:F2} m/s by a blade at {drive.forwardSpeed} m/s");
        Assert.True(maxGap < 0.2f, $"the crate left the blade by {maxGap:F2} m");
    }
}
