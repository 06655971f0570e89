using System.Numerics;
using HeavyYard.Game.Selection;
using HeavyYard.Game.Tests.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Selection;

/// <summary>The camera key cycles every machine's level camera, and each view keeps the machine in sight while it drives.</summary>
public class CameraModesTests
{
    /// <summary>Where a world point falls on a 16:9 view of the camera's field: (-1..1, -1..1) is on screen; null behind it.</summary>
    private static Vector2? Projected(Camera camera, Vector3 point)
    {
        var local = camera.Transform.InverseTransformPoint(point);
        if (local.Z <= camera.Near) return null;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        return new Vector2(local.X / (local.Z * tan * 16f / 9f), local.Y / (local.Z * tan));
    }

    [Theory]
    [InlineData(1)]   // truck and trailer
    [InlineData(6)]   // crane
    [InlineData(12)]  // dozer
    [InlineData(14)]  // excavator
    [InlineData(18)]  // backhoe
    [InlineData(21)]  // dump truck
    public void Each_mode_keeps_the_machine_in_view_over_a_drive_and_the_key_comes_back_to_the_preset(int level)
    {
        var play = new PlayFixture(level);
        var host = play.Host;
        host.Step(40); // the level's opening moments, as a player meets them
        var modes = host.World.FindComponent<CameraModes>()!;
        var camera = RenderRegistry.Of(host.World).MainCamera!;
        Assert.Equal(CameraMode.Preset, modes.Mode);

        foreach (var mode in new[] { CameraMode.Preset, CameraMode.Cab, CameraMode.Orbit, CameraMode.TopDown })
        {
            if (mode != CameraMode.Preset) { host.KeyDown(KeyCode.F5); host.Step(); host.KeyUp(KeyCode.F5); }
            Assert.Equal(mode, modes.Mode);
            var target = modes.Target!;
            var start = target.Position;
            host.Input.SetAxis("Vertical", 1f);
            for (int f = 0; f < 120; f++)
            {
                if (f == 60) host.Input.SetAxis("Horizontal", 1f);
                host.Step();
                if (f < 30) continue; // the preset eases in after a switch
                if (mode == CameraMode.Cab)
                {
                    // From the cab the machine's middle is behind the eye: the eye rides with the cab.
                    var eye = modes.Cab!.InverseTransformPoint(camera.Transform.Position);
                    Assert.True(eye.Length() < 4f && eye.Z > 0f, $"{mode} frame {f}: the eye left the cab ({eye})");
                    Assert.True(Vector3.Dot(camera.Transform.Forward, modes.Cab.Forward) > 0.9f, $"{mode} frame {f}: the eye does not look ahead");
                    continue;
                }
                if (mode == CameraMode.Orbit)
                    Assert.True(camera.Transform.Position.Y > target.Position.Y + 3f, $"{mode} frame {f}: the eye is down at the ground");
                var p = Projected(camera, target.Position);
                Assert.True(p is { } v && MathF.Abs(v.X) < 1f && MathF.Abs(v.Y) < 1f, $"{mode} frame {f}: the machine is off screen at {p}");
            }
            host.Input.SetAxis("Vertical", 0f);
            host.Input.SetAxis("Horizontal", 0f);
            host.Step(30);
            if (level == 1) Assert.True(Vector3.Distance(start, target.Position) > 3f, $"{mode}: the truck did not drive");
        }

        host.KeyDown(KeyCode.F5); host.Step(); host.KeyUp(KeyCode.F5);
        Assert.Equal(CameraMode.Preset, modes.Mode);
        Assert.True(camera.Object.GetComponent<ChaseCamera>()!.Enabled);

        // A restart starts in the level's own preset again.
        host.KeyDown(KeyCode.F5); host.Step(); host.KeyUp(KeyCode.F5);
        host.World.FindComponent<Success>()!.Retry();
        host.Step(3);
        Assert.Equal(CameraMode.Preset, host.World.FindComponent<CameraModes>()!.Mode);
        Assert.True(RenderRegistry.Of(host.World).MainCamera!.Object.GetComponent<ChaseCamera>()!.Enabled);
    }
}
