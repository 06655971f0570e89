/*
 * Checks the crane's controls on the real prefab, each test in a CraneYard of its own that is
 * disposed at the end. The yard lets the hook out while it is being built, so a test that needs it
 * stowed calls StowHook. Keys are held for a number of frames, 60 to the second, while the crane
 * moves in physics steps, 50 to the second, so expected travel is speed times seconds held. Keys
 * pass through the crane's gates; the button methods are called directly and several tests show
 * them skipping those gates.
 */
using HeavyYard.Game.Crane;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>Power, slewing, luffing, the hold buttons and joysticks of the real crane prefab.</summary>
public class CraneSuperstructureTests
{
    [Fact]
    public void Powering_on_locks_the_carrier_lights_the_panel_and_folds_the_boom_rest()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.Host.Step(30);
        Assert.False(c.panelCrane[0].Enabled);
        y.PowerKey();
        Assert.True(c.onCraneCom_Bool);
        Assert.False(y.Car.powerCarBool);
        Assert.Equal(1.05f, y.Car.pitchSoundCrane);
        Assert.All(c.panelCrane, im => Assert.True(im.Enabled));
        Assert.True(c.displayRot!.Enabled && c.distanceArrow!.Enabled && c.panelInfoText!.Enabled);
        // Euler angles may be read back as 0 to 360, so the angle is wrapped first: 292 becomes
        // -68.
        Assert.Equal(-68f, MathUtil.Wrap180(c.boomStand!.LocalEulerAngles.X), 2);

        // Driving is locked out: the axes reach no wheel.
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(60);
        // The torque is read while the arrow is still held; after its release a zero would prove
        // nothing.
        Assert.All(y.Wheels, w => Assert.Equal(0f, w.MotorTorque));
        y.Host.KeyUp(KeyCode.UpArrow);

        // The same key switches off again, which is accepted here because the boom was never
        // raised.
        y.PowerKey();
        Assert.False(c.onCraneCom_Bool);
        Assert.True(y.Car.powerCarBool);
        Assert.False(c.panelCrane[0].Enabled);
        Assert.All(c.lightCrane, l => Assert.False(l.Enabled));
    }

    [Fact]
    public void The_power_key_refuses_to_switch_off_with_the_boom_raised_and_says_why_but_the_button_does()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        y.Hold(60, KeyCode.X, KeyCode.UpArrow);
        Assert.True(c.displayArrow > 0f && c.arrowUp_Float > 0f);

        // The key is pressed by hand instead of through PowerKey, because the message has to be
        // checked while it is still down.
        y.Host.KeyDown(KeyCode.E);
        y.Host.Step();
        Assert.True(c.onCraneCom_Bool, "the key does not switch a raised crane off");
        Assert.Equal(ZetCompactCrane.MsgBoomHome, c.panelInfoText!.Value);
        // The flag reads false while the message panel is out and true once it has slid back.
        Assert.False(c.panelInfo_Bool);
        y.Host.KeyUp(KeyCode.E);
        y.Host.Step(60);
        Assert.True(c.panelInfo_Bool, "released, the panel slides back");

        // The button's method skips the boom check: the boom is still up, yet the power goes off.
        c.sistemgel();
        Assert.False(c.onCraneCom_Bool);
    }

    [Fact]
    public void Slewing_by_keys_needs_the_group_key_the_cabin_lifted_and_the_hook_out()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        var super = c.rotCrane!;
        y.PowerKey();

        // Cabin down: refused, with the cabin message.
        y.Host.KeyDown(KeyCode.Z);
        y.Host.KeyDown(KeyCode.LeftArrow);
        y.Host.Step();
        Assert.Equal(0f, c.rotationImage);
        Assert.Equal(ZetCompactCrane.MsgLiftCabinToSlew, c.panelInfoText!.Value);
        y.Host.KeyUp(KeyCode.LeftArrow);
        y.Host.KeyUp(KeyCode.Z);
        y.Host.Step();

        // The direction key alone does nothing.
        y.LiftCabin(4f);
        // Makes sure the cabin gate is already passed, so that the missing group key is the only
        // reason left for the next refusal.
        Assert.True(c.arrow_FloatCabin > ZetCompactCrane.SlewGate);
        y.Hold(30, KeyCode.LeftArrow);
        Assert.Equal(0f, c.rotationImage);

        y.Hold(60, KeyCode.Z, KeyCode.LeftArrow);
        // The reading runs opposite to the yaw: one second on the left key takes it to -speedRot
        // while the superstructure turns by +speedRot.
        Assert.Equal(-c.speedRot, c.rotationImage, 2);
        Assert.Equal(ZetCompactCrane.OffCenter, c.displayRot!.Value);
        Assert.Equal(c.speedRot, MathUtil.Wrap180(super.LocalEulerAngles.Y), 1);

        y.StowHook();
        y.Hold(30, KeyCode.Z, KeyCode.RightArrow);
        // Had the right key worked, half a second would have brought the reading back to half of
        // -speedRot; it stays where it was.
        Assert.Equal(-c.speedRot, c.rotationImage, 2);
        Assert.Equal(ZetCompactCrane.MsgUnhook, c.panelInfoText.Value);
        Assert.Equal(ZetCompactCrane.SmallFont, c.panelInfoText.FontSize);
    }

    [Fact]
    public void Luffing_stops_at_its_limit_while_the_indicator_runs_on_to_110_and_lowering_works_with_the_hook_stowed()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        // Thirty seconds is enough for both values to run into their limits, which is why they are
        // compared exactly below.
        y.Hold(60 * 30, KeyCode.X, KeyCode.UpArrow);
        Assert.Equal(c.maxValuearrowUp, c.arrowUp_Float);
        Assert.Equal(110f, c.displayArrow);

        y.StowHook();
        float before = c.arrowUp_Float;
        y.Hold(30, KeyCode.X, KeyCode.UpArrow);
        Assert.Equal(before, c.arrowUp_Float);
        Assert.Equal(ZetCompactCrane.MsgUnhook, c.panelInfoText!.Value);
        // With the hook stowed only raising is refused; one second of lowering takes off one
        // second's worth of speedArrowUp.
        y.Hold(60, KeyCode.X, KeyCode.DownArrow);
        Assert.Equal(before - c.speedArrowUp, c.arrowUp_Float, 2);
    }

    [Fact]
    public void Swapped_authored_limits_bound_the_range_between_them_instead_of_throwing()
    {
        using var y = CraneYard.Flat();
        (y.Car.minEngineRPM, y.Car.maxEngineRPM) = (y.Car.maxEngineRPM, y.Car.minEngineRPM);
        var c = y.Crane;
        (c.minValuearrowUp, c.maxValuearrowUp) = (c.maxValuearrowUp, c.minValuearrowUp);
        y.Hold(30, KeyCode.UpArrow);
        // After the swap maxEngineRPM holds the smaller number, so it is the lower bound here.
        Assert.InRange(y.Car.engineRPM, y.Car.maxEngineRPM, y.Car.minEngineRPM);
        y.PowerKey();
        y.Hold(60 * 30, KeyCode.X, KeyCode.UpArrow);
        // The boom stops at the larger limit, which the swap has put into minValuearrowUp.
        Assert.Equal(c.minValuearrowUp, c.arrowUp_Float);
    }

    /// <summary>
    /// The rows sit on both sides of each dead zone, and the edge itself counts as inside: 0.3 on
    /// the first stick and 0.5 on the second move nothing, while 0.31 and 0.51 do.
    /// </summary>
    [Theory]
    [InlineData("vincana", 0.31f, 0f, true)]
    [InlineData("vincana", 0.3f, 0f, false)]
    [InlineData("vincana", 0f, -0.6f, true)]
    [InlineData("vincyan", 0f, -0.5f, false)]
    [InlineData("vincyan", 0f, -0.51f, true)]
    public void A_joystick_beyond_its_dead_zone_drives_the_motion_and_overwrites_the_hold_flags(string stick, float h, float v, bool moves)
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.PowerKey();
        // Taken before the boom angle is set to 10, so the comparison below checks the angle
        // against 10 and not against this copy.
        var before = (c.rotationImage, c.arrowUp_Float, c.arrow1!.LocalPosition);
        c.arrowUp_Float = 10f; // room to lower
        y.Host.SetJoystick(stick, h, v);
        y.Host.Step(3);
        var after = (c.rotationImage, c.arrowUp_Float, c.arrow1.LocalPosition);
        // Movement in any of the three motions counts, so a row does not say which one its stick
        // drives.
        Assert.Equal(moves, after.rotationImage != before.rotationImage || after.arrowUp_Float != 10f || after.LocalPosition != before.LocalPosition);

        // A hold button's flag lasts only until the next joystick reading.
        y.Host.SetJoystick(stick, 0f, 0f);
        c.butongovdesol();
        y.Host.Step();
        Assert.False(c.govdesol);
    }

    [Fact]
    public void Every_press_of_a_hold_button_nudges_the_crane_one_step_even_in_a_frame_without_a_step()
    {
        // The flags are worked in the physics steps, 50 a second against 60 frames: one frame in six
        // runs none. Presses seven frames apart meet every phase of that cycle.
        using var y = CraneYard.Flat();
        var c = y.Crane;
        for (int i = 0; i < 6; i++)
        {
            c.butongovdesol();
            y.Host.Step(7);
        }
        // The 42 frames hold 35 physics steps, yet only six are worked: each press is good for
        // exactly one step of 0.02 seconds.
        Assert.Equal(6 * c.speedRot * 0.02f, c.rotationImage, 3);
        Assert.False(c.govdesol);
    }

    [Fact]
    public void Slewing_by_hold_button_turns_the_crane_the_way_the_right_key_does_without_any_gate()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        y.StowHook();
        // The crane is unpowered, the cabin down and the hook stowed, and the turn happens within
        // the call, without a frame being run.
        c.kod_sol();
        Assert.True(c.rotationImage > 0f);
        Assert.True(MathUtil.Wrap180(c.rotCrane!.LocalEulerAngles.Y) < 0f);
    }

    [Fact]
    public void The_beacons_blink_while_powered_and_go_dark_at_once_when_switched_off_in_their_on_phase()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        var beacon = c.lightCrane[0];
        y.PowerKey(); // two frames
        int wait = (int)MathF.Ceiling(c.speedLight * 60f);
        // PowerKey has used two frames, so the first check falls two frames before the wait ends
        // and the next one four frames after. With a wait of 30 frames the checks come at frames
        // 28 (dark), 34 (lit), 64 (dark) and 94 (lit).
        y.Host.Step(wait - 4);
        Assert.False(beacon.Enabled, "dark for the first wait");
        y.Host.Step(6);
        Assert.All(c.lightCrane, l => Assert.True(l.Enabled));
        y.Host.Step(wait);
        Assert.False(beacon.Enabled);
        y.Host.Step(wait);
        Assert.True(beacon.Enabled);

        c.sistemgel();
        Assert.All(c.lightCrane, l => Assert.False(l.Enabled));
        // Four more waits show that the blinking does not start again after the switch-off.
        y.Host.Step(wait * 4);
        Assert.All(c.lightCrane, l => Assert.False(l.Enabled));
    }

    [Fact]
    public void Working_the_crane_pulls_the_engine_pitch_up_toward_1_95_above_the_powered_idle()
    {
        using var y = CraneYard.Flat();
        var c = y.Crane;
        var engine = y.Car.motorSound!;
        y.PowerKey();
        y.Host.Step(60 * 4);
        float idle = engine.Pitch; // settled near the powered idle target of 1.11
        Assert.InRange(idle, 1.08f, 1.14f);
        y.Hold(60 * 4, KeyCode.X, KeyCode.UpArrow);
        // Hold runs no frame after letting the keys go, so this is still the pitch of the working
        // crane.
        Assert.True(engine.Pitch > idle + 0.02f, $"pitch {engine.Pitch} over idle {idle}");
        Assert.True(engine.Pitch < 1.95f);
    }

    [Theory]
    [InlineData(KeyCode.Z, KeyCode.LeftArrow)]    // slew
    [InlineData(KeyCode.X, KeyCode.UpArrow)]      // luff
    [InlineData(KeyCode.C, KeyCode.UpArrow)]      // telescope
    public void The_boom_head_carries_the_rope_anchor_at_an_even_speed_from_step_to_step(KeyCode group, KeyCode direction)
    {
        // 60 frames a second against 50 steps: a boom moved by frames makes one step in six see two
        // frames of travel, and the hook's anchor runs at twice its speed for that step.
        using var y = CraneYard.Flat();
        var c = y.Crane;
        var head = c.hookC1!.GetComponent<ZetCompactHook>()!.rigArrow!;
        y.PowerKey();
        // Only the slewing row needs the cabin past its gate, but all rows share the same start.
        y.LiftCabin(4f);
        y.Hold(5 * 60, KeyCode.X, KeyCode.UpArrow);   // the boom up 20°: slewing swings the head round wide
        // Pressed directly, since Hold would release them and the speed must be measured with the
        // motion still running.
        y.Host.KeyDown(group);
        y.Host.KeyDown(direction);
        y.Host.Step(30);
        float low = float.MaxValue, high = 0f;
        for (int i = 0; i < 90; i++)
        {
            y.Host.Step();
            // A frame without a physics step gives no new measurement, so about 75 of the 90
            // frames count.
            if (y.World.LastFixedSteps == 0) continue;
            float v = head.Velocity.Length();
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }
        Assert.True(low > 0.05f, $"the head stood still in a step ({low:F3} m/s)");
        // A step that saw two frames of travel would double the speed, far beyond the five per
        // cent allowed here.
        Assert.True(high < low * 1.05f, $"the head's speed ran from {low:F3} to {high:F3} m/s between steps");
    }
}
