/*
 * Feeds key and axis input to the truck on flat or sloping ground and reads back its speed, wheel
 * torques, brake torques and lamps. A key moves its axis over several frames, so tests step, or
 * wait for m_Vertical, before checking a torque that depends on it. Expected torques come from the
 * controller's own fields, such as motor, maxBrace, M and T, so retuning those does not by itself
 * invalidate the checks. Each test builds and disposes its own yard.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>The drive cycle of the real truck prefab on flat ground and on a slope.</summary>
public class TruckDriveTests
{
    [Fact]
    public void Full_throttle_on_flat_ground_reaches_the_speed_cap_and_no_more()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.Step(30);
        y.Host.KeyDown(KeyCode.UpArrow);
        float max = 0f;
        // Runs 1680 frames, or 28 seconds at 60 a second. The running maximum catches an overshoot
        // on the way, and the later check of the current speed shows that the truck still holds
        // the cap at the end.
        for (int i = 0; i < 60 * 28; i++)
        {
            y.Host.Step();
            max = MathF.Max(max, y.Speed());
        }
        Assert.InRange(max, c.maxMotor * 0.95f, c.maxMotor * 1.05f);
        Assert.InRange(y.Speed(), c.maxMotor * 0.95f, c.maxMotor * 1.05f);
        // The display shows km/h cut to a whole number, not rounded: 10.5 m/s is 37.8 km/h and
        // reads "37".
        Assert.Equal(((int)(y.Speed() * 3.6f)).ToString(), c.speedTruck!.Value);
    }

    [Fact]
    public void Sport_torque_applies_from_the_frame_after_the_key_until_the_frame_of_its_release()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(40); // the axis has reached 1
        Assert.Equal(c.motor, c.wheelColBL1!.MotorTorque);

        y.Host.KeyDown(KeyCode.LeftShift);
        y.Host.Step();
        // The first step after the key change still applies the old torque and the second applies
        // the new one, on press and on release alike. The checks read a different rear wheel from
        // phase to phase, so all four are covered by the end.
        Assert.Equal(c.motor, c.wheelColBL1.MotorTorque);
        y.Host.Step();
        Assert.Equal(c.spotrMotor, c.wheelColBR2!.MotorTorque);
        y.Host.KeyUp(KeyCode.LeftShift);
        y.Host.Step();
        Assert.Equal(c.spotrMotor, c.wheelColBL2!.MotorTorque);
        y.Host.Step();
        Assert.Equal(c.motor, c.wheelColBR1!.MotorTorque);
        Assert.Equal(0f, c.wheelColFL!.MotorTorque); // the front axle is never driven
    }

    [Fact]
    public void The_service_brake_stops_the_truck_and_lights_the_brake_lamps()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.KeyDown(KeyCode.UpArrow);
        Assert.True(y.Host.RunUntil(() => y.Speed() > 15f, 60 * 20));
        y.Host.KeyUp(KeyCode.UpArrow);
        var from = y.Body().Transform.Position;
        y.Host.KeyDown(KeyCode.DownArrow);
        Assert.True(y.Host.RunUntil(() => y.ForwardSpeed() < 0.3f, 60 * 8), "the truck stops");
        float distance = Vector3.Distance(from, y.Body().Transform.Position);
        // From about 15 m/s, stopping in 45 m takes a mean deceleration of 15² / (2 × 45) = 2.5
        // m/s², and stopping in 5 m takes 22.5 m/s². The range thus rejects both a feeble brake
        // and an abrupt halt.
        Assert.InRange(distance, 5f, 45f);
        Assert.True(c.braceBL!.Enabled && c.braceBR!.Enabled);
        Assert.False(c.reversBL!.Enabled);
        y.Host.KeyUp(KeyCode.DownArrow);
        // The released key's axis runs down over a few frames and drives the truck back a little
        // meanwhile; the lamps stay lit until the front wheel turns back a whole rpm.
        bool backedUp = false;
        // backedUp latches: once the front wheel has reached -1 rpm it stays true, and the lamps
        // are no longer required to be lit in the frames that follow.
        for (int f = 0; f < 120; f++)
        {
            y.Host.Step();
            backedUp |= c.wheelColFL!.Rpm <= -1f;
            if (!backedUp) Assert.True(c.braceBL.Enabled, $"frame {f}: the brake lamps went out before the truck backed up");
        }
        Assert.InRange(y.Speed(), 0f, 0.3f);
        // Holds for both outcomes: the lamps are out if the truck ever backed up and still lit if
        // it never did.
        Assert.Equal(!backedUp, c.braceBL.Enabled);
    }

    [Fact]
    public void Holding_back_at_a_standstill_backs_the_truck_up_with_the_reverse_lamps_lit()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.Step(30);
        y.Host.KeyDown(KeyCode.DownArrow);
        y.Host.Step(60 * 4);
        Assert.True(y.ForwardSpeed() < -1f, $"backing up, speed {y.ForwardSpeed()}");
        Assert.True(y.Body().Transform.Position.Z < -2f);
        Assert.True(c.reversBL!.Enabled && c.reversBR!.Enabled);
        Assert.False(c.braceBL!.Enabled);
        Assert.True(c.revers_Bool);
        // The key that brakes a rolling truck drives it backwards here, so no brake torque may be
        // left on the front wheel.
        Assert.Equal(0f, c.wheelColFL!.BrakeTorque);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_positive_horizontal_axis_turns_the_truck_clockwise_seen_from_above(float horizontal)
    {
        using var y = TruckYard.Flat();
        y.Host.KeyDown(KeyCode.UpArrow);
        // Two seconds of straight driving give the truck the speed it needs to turn noticeably
        // once the wheels are steered.
        y.Host.Step(120);
        y.Host.SetAxis(InputState.Horizontal, horizontal);
        y.Host.Step(180);
        float heading = TruckYard.Heading(y.Body().Transform);
        // The heading must share the axis's sign and exceed 15 degrees, so an axis of -1 needs a
        // heading below -15.
        Assert.True(MathF.Sign(heading) == MathF.Sign(horizontal) && MathF.Abs(heading) > 15f, $"heading {heading}");
        Assert.Equal(horizontal * y.Controller().steer, y.Controller().wheelColFR!.SteerAngle, 3);
    }

    [Fact]
    public void The_hand_brake_holds_the_truck_on_a_ten_degree_slope()
    {
        // The ground falls away towards +z; the truck faces down the slope.
        using var y = new TruckYard(TruckYard.Ground(10f) + TruckYard.TruckAt(0, 0, 0, pitch: 10f));
        var c = y.Controller();
        c.T = 0f; // no hold brake: only the hand brake may keep it there
        y.Host.KeyDown(KeyCode.Space);
        y.Host.Step(60);
        // The reference position is taken after a second of settling, so the suspension taking up
        // the load is not mistaken for slipping.
        var start = y.Body().Transform.Position;
        y.Host.Step(60 * 6);
        Assert.True(Vector3.Distance(start, y.Body().Transform.Position) < 0.05f, "held by the hand brake");
        Assert.All(new[] { c.wheelColFL, c.wheelColFR, c.wheelColBL1, c.wheelColBL2, c.wheelColBR1, c.wheelColBR2 },
            w => Assert.Equal(c.maxBrace, w!.BrakeTorque));
        Assert.True(c.braceBL!.Enabled);

        y.Host.KeyUp(KeyCode.Space);
        y.Host.Step(60 * 3);
        // Rolling more than 1 unit once released proves the slope is steep enough to move the
        // truck, so the earlier standstill was the brake's doing.
        Assert.True(Vector3.Distance(start, y.Body().Transform.Position) > 1f, "released, it rolls");
        Assert.False(c.braceBL.Enabled);
    }

    [Fact]
    public void Standing_without_input_holds_the_rear_wheels_and_frees_the_front()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.Step(60);
        // With no input at a standstill, T is the brake torque on the rear wheels.
        Assert.Equal(c.T, c.wheelColBL1!.BrakeTorque);
        Assert.Equal(c.T, c.wheelColBR2!.BrakeTorque);
        Assert.Equal(0f, c.wheelColFL!.BrakeTorque);
    }

    [Fact]
    public void Ride_height_moves_every_wheel_centre_between_its_limits()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        var sound = c.wheelUpSound!;
        y.Host.Step(30);
        float bodyY = y.Body().Transform.Position.Y;
        y.Host.KeyDown(KeyCode.R);
        y.Host.Step();
        Assert.True(sound.IsPlaying && sound.Clip == c.clip1);
        y.Host.Step(60 * 3);
        Assert.Equal(c.minWheelUp, c.maxminWheelUp);
        // Raising the body pushes the wheel centres down, so R runs towards minWheelUp and F
        // towards maxWheelUp. The centre may end up to 0.01 past the lower limit, whereas
        // maxminWheelUp must equal it exactly.
        Assert.InRange(c.wheelColFL!.Center.Y, c.minWheelUp - 0.01f, c.minWheelUp);
        Assert.Equal(c.wheelColBR2!.Center.Y, c.wheelColFL.Center.Y, 5);
        Assert.False(sound.IsPlaying, "at the limit the sound stops");
        Assert.True(y.Body().Transform.Position.Y > bodyY + 0.08f, "the body rose");

        y.Host.KeyUp(KeyCode.R);
        y.Host.KeyDown(KeyCode.F);
        y.Host.Step();
        // A single frame of F leaves the wheels close to the lower limit, but the sound must
        // already be playing again.
        Assert.True(c.wheelColFL.Center.Y > c.minWheelUp - 0.01f && sound.IsPlaying);
        y.Host.Step(60 * 4);
        y.Host.KeyUp(KeyCode.F);
        y.Host.Step();
        Assert.Equal(c.maxWheelUp, c.maxminWheelUp);
        Assert.Equal(c.clip2, sound.LastOneShot);
    }

    [Fact]
    public void The_hand_brake_under_throttle_brakes_all_six_wheels_and_releases_the_rear_at_once_the_front_a_frame_later()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(60);
        y.Host.KeyDown(KeyCode.Space);
        y.Host.Step();
        Assert.All(new[] { c.wheelColFL, c.wheelColFR, c.wheelColBL1, c.wheelColBL2, c.wheelColBR1, c.wheelColBR2 },
            w => Assert.Equal(c.maxBrace, w!.BrakeTorque));
        Assert.Equal(c.motor, c.wheelColBL1!.MotorTorque); // the drive torque stays on
        y.Host.KeyUp(KeyCode.Space);
        y.Host.Step();
        // The throttle is still held, so neither the coasting drag M nor the hold brake T takes
        // over the rear wheels, and the release shows as a plain zero.
        Assert.Equal(0f, c.wheelColBR2!.BrakeTorque);
        Assert.Equal(c.maxBrace, c.wheelColFL!.BrakeTorque);
        y.Host.Step();
        Assert.Equal(0f, c.wheelColFL.BrakeTorque);
    }

    [Fact]
    public void Coasting_drags_the_rear_wheels_and_after_a_braked_stop_no_hold_brake_acts_until_the_lamps_go_off()
    {
        using var y = TruckYard.Flat();
        var c = y.Controller();
        y.Host.KeyDown(KeyCode.UpArrow);
        Assert.True(y.Host.RunUntil(() => y.Speed() > 6f, 60 * 10));
        y.Host.KeyUp(KeyCode.UpArrow);
        // The drag acts only without drive input, so the axis must run down to zero first; the
        // extra step then lets the controller apply it.
        Assert.True(y.Host.RunUntil(() => c.m_Vertical == 0f, 60));
        y.Host.Step();
        // Confirms the truck is still rolling, since at a standstill the rear wheels would carry T
        // instead of M.
        Assert.True(c.wheelColFL!.Rpm > 6f);
        Assert.Equal(c.M, c.wheelColBL1!.BrakeTorque);
        Assert.Equal(0f, c.wheelColFR!.BrakeTorque);

        // A touch of the service brake lights the brake lamps; rolling on, they stay lit, and
        // neither the coasting drag nor the hold brake acts while they are.
        y.Host.KeyDown(KeyCode.DownArrow);
        y.Host.Step(20);
        y.Host.KeyUp(KeyCode.DownArrow);
        Assert.True(y.Host.RunUntil(() => c.m_Vertical == 0f, 60));
        y.Host.Step();
        Assert.True(c.braceBL!.Enabled);
        Assert.True(c.wheelColFL.Rpm > 6f);
        Assert.Equal(0f, c.wheelColBR1!.BrakeTorque);
        Assert.True(y.Host.RunUntil(() => y.Speed() < 0.05f, 60 * 60), "rolling resistance alone brings it to rest");
        // A truck at rest would otherwise have T on its rear wheels; here the torque stays zero
        // because the brake lamps were never put out.
        Assert.Equal(0f, c.wheelColBR1.BrakeTorque);
    }
}
