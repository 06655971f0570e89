using System.Numerics;
using HeavyYard.Game.Tests.Earthmoving;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// The gamepad's triggers drive every wheeled or tracked machine through the pedal axis: the right
/// one is an analog throttle (half a pull, a slower machine), the left one an analog brake.
/// </summary>
public class TriggerDrivingTests
{
    private static (float Half, float Full, float SpeedBefore, float SpeedAfter, float AfterKey) Drive(string prefab, string root)
    {
        float Run(float pull, bool brakeKey, out float before, out float after)
        {
            using var y = new EarthYard($@"
  - prefab: {prefab}
    position: [0, 0.05, -150]
");
            y.Host.Step(60);
            var t = y.Node(root);
            var start = t.Position;
            y.Host.SetAxis(InputState.RightTrigger, pull);
            y.Host.Step(60 * 3);
            float run = Vector3.Dot(t.Position - start, t.Forward);
            before = Speed(y, t);
            y.Host.SetAxis(InputState.RightTrigger, float.NaN);
            if (brakeKey) y.Host.KeyDown(KeyCode.DownArrow);
            else y.Host.SetAxis(InputState.LeftTrigger, 1f);
            y.Host.Step(45);
            after = Speed(y, t);
            return run;
        }
        float half = Run(0.5f, false, out _, out _);
        float full = Run(1f, false, out float b, out float a);
        Run(1f, true, out _, out float k);
        return (half, full, b, a, k);
    }

    // Forward speed from a tenth of a second's travel (five physics steps), so a kinematic dozer
    // reads as well as a wheeled machine.
    private static float Speed(EarthYard y, Transform t)
    {
        var p = t.Position;
        y.Host.Step(6);
        return Vector3.Dot(t.Position - p, t.Forward) * 10f;
    }

    [Theory]
    [InlineData("truck", "Truck")]
    [InlineData("crane", "Crane")]
    [InlineData("earthmoving/dozer", "Dozer")]
    [InlineData("earthmoving/backhoe", "Backhoe")]
    [InlineData("earthmoving/loader", "Loader")]
    [InlineData("earthmoving/dumptruck", "DumpTruck")]
    public void Right_trigger_is_an_analog_throttle_and_the_left_one_brakes(string prefab, string root)
    {
        var d = Drive(prefab, root);
        Assert.True(d.Full > 1f, $"a full pull ran {d.Full:0.00} m in 3 s");
        Assert.True(d.Half > 0.1f && d.Half < d.Full * 0.85f, $"half a pull ran {d.Half:0.00} m against {d.Full:0.00} m");
        Assert.True(d.SpeedAfter < d.SpeedBefore * 0.8f, $"the left trigger left {d.SpeedAfter:0.00} of {d.SpeedBefore:0.00} m/s");
        // A full pull brakes as the brake key does: one pedal axis for every machine.
        Assert.Equal(d.AfterKey, d.SpeedAfter, 3);
    }
}

/// <summary>A pulled trigger is also a pad button; while the machine drives by the pedals it must press no key.</summary>
public class TriggerKeyTests
{
    [Fact]
    public void Throttle_on_the_trigger_leaves_the_dump_body_down_and_the_bumper_raises_it()
    {
        using var y = new EarthYard(@"
  - prefab: earthmoving/dumptruck
    position: [0, 0.05, -150]
");
        y.Host.Step(60);
        var bed = y.Node("DumpTruck/BedHinge");
        var rest = bed.LocalRotation;
        y.Host.PadDown(PadButton.RT);
        y.Host.SetAxis(InputState.RightTrigger, 1f);
        y.Host.Step(120);
        Assert.True(Quaternion.Dot(rest, bed.LocalRotation) > 0.9999f, "the throttle tipped the body");
        y.Host.PadUp(PadButton.RT);
        y.Host.SetAxis(InputState.RightTrigger, float.NaN);
        y.Host.PadDown(PadButton.RB);
        y.Host.Step(120);
        Assert.True(Quaternion.Dot(rest, bed.LocalRotation) < 0.999f, "RB left the body down");
    }

    [Fact]
    public void Braking_on_the_left_trigger_leaves_the_sport_torque_off_and_the_keyboard_shift_still_works()
    {
        using var y = new EarthYard(@"
  - prefab: truck
    position: [0, 0.05, -150]
");
        y.Host.Step(60);
        var truck = y.World.FindComponent<HeavyYard.Game.Truck.ZetTruckController>()!;
        y.Host.SetAxis(InputState.RightTrigger, 1f);
        y.Host.Step(60);
        y.Host.SetAxis(InputState.RightTrigger, float.NaN);
        y.Host.PadDown(PadButton.LT);
        y.Host.SetAxis(InputState.LeftTrigger, 1f);
        y.Host.Step(30);
        Assert.True(truck.spotrMotor_Bool, "the brake trigger engaged the sport torque");
        y.Host.KeyDown(KeyCode.LeftShift);
        y.Host.Step(2);
        Assert.False(truck.spotrMotor_Bool, "Left Shift from the keyboard left the sport torque off");
    }
}
