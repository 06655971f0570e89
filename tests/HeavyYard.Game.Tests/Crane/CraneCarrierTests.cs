/*
 * Runs the crane's carrier through the physics simulation and checks its wheel torques, steering
 * angles, speed, lamps and readout. Tests build a yard, set keys or axes, step the host until the
 * smoothed input or the speed has reached the needed state, and then compare the wheels with the
 * tuning fields of the car. Those fields are read from the car rather than repeated as numbers, so
 * most checks follow a retuned prefab; the ranges for ride height and turning circle are fixed.
 * Switching the crane on takes the driving controls away, which the last test relies on.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>The carrier of the real crane prefab on its six wheels: rest, drive, brakes, reverse, steering.</summary>
public class CraneCarrierTests
{
    [Fact]
    public void At_rest_on_flat_ground_the_carrier_neither_sinks_jitters_nor_drifts()
    {
        using var y = CraneYard.Flat();
        // Two seconds let the suspension settle, so the landing after the spawn is not measured as
        // jitter or drift.
        y.Host.Step(120);
        var start = y.Body.Transform.Position;
        // The extremes start at the opposite ends of the float range so that the first sample
        // replaces both.
        float maxSpeed = 0f, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 60 * 10; i++)
        {
            y.Host.Step();
            maxSpeed = MathF.Max(maxSpeed, y.Speed);
            minY = MathF.Min(minY, y.Body.Transform.Position.Y);
            maxY = MathF.Max(maxY, y.Body.Transform.Position.Y);
        }
        Assert.True(maxSpeed < 0.005f, $"jitter {maxSpeed} m/s");
        Assert.True(maxY - minY < 0.002f, $"bounce {maxY - minY} m");
        Assert.True(Vector3.Distance(start, y.Body.Transform.Position) < 0.002f, "drift");
        Assert.All(y.Wheels, w => Assert.True(w.IsGrounded));
        // The tyres stand on the ground, not in it.
        Assert.InRange(y.Car.wTransL1!.Position.Y, 0.58f, 0.66f);
        // Without input at a standstill, the wheels carry the holding brake T.
        Assert.All(y.Wheels, w => Assert.Equal(y.Car.T, w.BrakeTorque));
        Assert.Equal("0", y.Car.speedCraneText!.Value);
    }

    [Fact]
    public void The_hand_brake_holds_the_carrier_on_a_ten_degree_slope_and_lights_the_brake_lamps()
    {
        // The ground and the carrier get the same ten degree pitch, so the wheels meet the slope
        // together.
        using var y = new CraneYard(CraneYard.Ground(10f) + CraneYard.CraneAt(0, 0, 0, pitch: 10f));
        var c = y.Car;
        c.T = 0f; // only the hand brake may hold it
        y.Host.KeyDown(KeyCode.Space);
        y.Host.Step(60);
        var start = y.Body.Transform.Position;
        y.Host.Step(60 * 8);
        Assert.True(Vector3.Distance(start, y.Body.Transform.Position) < 0.02f, "held by the hand brake");
        Assert.All(y.Wheels, w => Assert.Equal(c.maxBrace, w.BrakeTorque));
        Assert.True(c.brakeLightL!.Enabled && c.brakeLightR!.Enabled);
        Assert.Equal(HeavyYard.Game.Crane.ZetCompactCar.HandbrakeOn, c.brakeIm!.Color);

        y.Host.KeyUp(KeyCode.Space);
        y.Host.Step();
        Assert.False(c.brakeLightL.Enabled);
        // This flag is true again after the release, while the brake lamps have already gone out.
        Assert.True(c.bracKey_Bool);
        y.Host.Step(60 * 3);
        // With T set to zero nothing holds the carrier once the key is up, so it must travel more
        // than a metre in three seconds.
        Assert.True(Vector3.Distance(start, y.Body.Transform.Position) > 1f, "released, it rolls");
        Assert.True(y.Speed <= c.maxMotor + 0.01f, "the speed cap holds downhill without input");
    }

    [Fact]
    public void Full_throttle_reaches_the_speed_cap_and_the_readout_shows_whole_kmh()
    {
        using var y = CraneYard.Flat();
        var c = y.Car;
        y.Host.KeyDown(KeyCode.UpArrow);
        // The throttle axis ramps up over several frames; full motor torque can be expected only
        // once it has reached 1.
        y.Host.Step(40);
        Assert.All(y.Wheels, w => Assert.Equal(c.motor, w.MotorTorque));
        Assert.True(y.Host.RunUntil(() => y.Speed > c.maxMotor * 0.97f, 60 * 40), "reaches the cap");
        y.Host.Step(120);
        Assert.InRange(y.Speed, c.maxMotor * 0.97f, c.maxMotor + 0.01f);
        // The cast drops the fraction instead of rounding: 8.5 m/s is 30.6 km/h and reads "30".
        Assert.Equal(((int)(y.Speed * 3.6f)).ToString(), c.speedCraneText!.Value);
    }

    [Fact]
    public void Pulling_back_brakes_the_rear_axle_at_a_1_8th_then_reverse_drives_back_under_its_cap_once_wheel_L1_is_below_5_rpm()
    {
        using var y = CraneYard.Flat();
        var c = y.Car;
        y.Host.KeyDown(KeyCode.UpArrow);
        Assert.True(y.Host.RunUntil(() => y.Speed > 8f, 60 * 20));
        y.Host.KeyUp(KeyCode.UpArrow);
        // Half pull separates the scaled brake from a full one, and the carrier is still rolling
        // forward fast enough not to enter reverse.
        y.Host.SetAxis(InputState.Vertical, -0.5f);
        y.Host.Step(30);
        Assert.True(c.wColL1!.Rpm > 20f);
        Assert.False(c.revers_Bool);
        // The smoothed input is read back from the car, so the expected torques use the value it
        // worked with.
        float v = c.m_Vertical;
        Assert.Equal(MathF.Abs(v) * c.brace, c.wColL1.BrakeTorque, 1);
        Assert.Equal(MathF.Abs(v) * c.brace, c.wColR2!.BrakeTorque, 1);
        // The rear axle gets the front brake divided by 1.8. At an input of -0.5 the front wheels
        // brake at 0.5 of brace and the rear at about 0.28.
        Assert.Equal(c.brace * (MathF.Abs(v) / 1.8f), c.wColL3!.BrakeTorque, 1);
        // The motor torque already points backwards while the brakes are on, half of motor at an
        // input of -0.5.
        Assert.Equal(v * c.motor, c.wColR3!.MotorTorque, 1);

        y.Host.SetAxis(InputState.Vertical, -1f);
        Assert.True(y.Host.RunUntil(() => c.revers_Bool, 60 * 20), "enters reverse");
        Assert.True(c.wColL1.Rpm < 5f);
        // The brakes are checked one frame after reverse is entered, when the wheels must be free
        // to drive backwards.
        y.Host.Step();
        Assert.All(y.Wheels, w => Assert.Equal(0f, w.BrakeTorque));
        float fastest = 0f;
        // Forward speed is negative when backing up, so the minimum is the fastest reverse speed.
        for (int i = 0; i < 60 * 6; i++) { y.Host.Step(); fastest = MathF.Min(fastest, y.ForwardSpeed); }
        Assert.True(fastest < -0.5f * c.maxReverse, $"backing up at {fastest}");
        Assert.True(fastest > -c.maxReverse - 0.05f, $"{-fastest} m/s backing up, over the reverse cap");
    }

    [Fact]
    public void Coasting_gets_the_rolling_brake_and_a_standstill_the_holding_brake()
    {
        using var y = CraneYard.Flat();
        var c = y.Car;
        y.Host.KeyDown(KeyCode.UpArrow);
        Assert.True(y.Host.RunUntil(() => y.Speed > 5f, 60 * 20));
        y.Host.KeyUp(KeyCode.UpArrow);
        // The throttle fades to zero after the key is released; the rolling brake is expected only
        // once it is exactly zero and the wheels still turn.
        Assert.True(y.Host.RunUntil(() => c.m_Vertical == 0f, 60));
        Assert.True(c.wColL1!.Rpm > 6f);
        Assert.All(y.Wheels, w => Assert.Equal(c.M, w.BrakeTorque));
        Assert.True(y.Host.RunUntil(() => y.Speed < 0.05f, 60 * 120), "coasts to a stop");
        y.Host.Step(30);
        // The same lack of input now gives T instead of M, because the carrier has stopped.
        Assert.All(y.Wheels, w => Assert.Equal(c.T, w.BrakeTorque));
    }

    /// <summary>
    /// An input of 1 turns the front two axles by steerFor and the rear by minus steerBack; -0.5
    /// gives minus half of steerFor and plus half of steerBack, which covers both signs and a
    /// partial turn.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    public void The_front_two_axles_steer_together_and_the_rear_axle_counter_steers(float h)
    {
        using var y = CraneYard.Flat();
        var c = y.Car;
        y.Host.SetAxis(InputState.Horizontal, h);
        // The steering input is smoothed, so the angles are compared only after it has landed
        // exactly on h.
        Assert.True(y.Host.RunUntil(() => c.m_Horizontal == h, 60));
        Assert.Equal(h * c.steerFor, c.wColL1!.SteerAngle, 3);
        Assert.Equal(h * c.steerFor, c.wColR2!.SteerAngle, 3);
        Assert.Equal(-(h * c.steerBack), c.wColL3!.SteerAngle, 3);
        Assert.Equal(-(h * c.steerBack), c.wColR3!.SteerAngle, 3);
    }

    [Fact]
    public void Full_lock_at_full_throttle_turns_the_carrier_clockwise_in_a_tight_circle()
    {
        using var y = CraneYard.Flat();
        y.Host.SetAxis(InputState.Horizontal, 1f);
        y.Host.SetAxis(InputState.Vertical, 1f);
        y.Host.Step(60 * 8);
        // Zero degrees is along +Z and positive angles turn clockwise seen from above. The result
        // wraps at 180, so a turn of 200 degrees reads -160, which is why values below -90 pass as
        // well.
        float heading = MathF.Atan2(y.Body.Transform.Forward.X, y.Body.Transform.Forward.Z) * MathUtil.Rad2Deg;
        Assert.True(heading > 20f || heading < -90f, $"heading {heading}");
    }

    [Fact]
    public void At_full_lock_the_front_axle_runs_a_circle_of_a_compact_all_wheel_steered_crane()
    {
        // A compact three-axle crane turns in 12-14 m kerb to kerb. Here axle 2 steers as far as axle
        // 1, so it scrubs and the circle comes out a little wider; the counter-steered rear axle keeps
        // it far tighter than front steering alone (about 21 m).
        using var y = CraneYard.Flat();
        var c = y.Car;
        y.Host.SetAxis(InputState.Horizontal, 1f);
        y.Host.SetAxis(InputState.Vertical, 1f);
        // The first 15 seconds bring the carrier up to its steady circle; the run-in would
        // otherwise widen the measured path.
        y.Host.Step(60 * 15);
        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        for (int i = 0; i < 60 * 15; i++)
        {
            y.Host.Step();
            // The midpoint between the two front wheels traces the path of the axle, without the
            // track width.
            var axle = (c.wColL1!.Transform.Position + c.wColR1!.Transform.Position) / 2f;
            low = Vector2.Min(low, new Vector2(axle.X, axle.Z));
            high = Vector2.Max(high, new Vector2(axle.X, axle.Z));
        }
        // The box around the path gives the circle's diameter along X and Z if the path closes. At
        // 3 m/s, 15 seconds cover 45 m, against about 42 m around a 13.5 m circle.
        var across = high - low;
        Assert.InRange(across.X, 12.5f, 15f);
        Assert.InRange(across.Y, 12.5f, 15f);
        Assert.InRange(y.Speed, 2f, 4f); // a walking-plus pace: the scrub holds it back, it does not stall
    }

    [Fact]
    public void While_the_crane_works_the_wheels_keep_their_last_values_and_the_readout_and_pitch_still_update()
    {
        using var y = CraneYard.Flat();
        var c = y.Car;
        y.Host.SetAxis(InputState.Horizontal, 1f);
        y.Host.Step(40);
        y.PowerKey();
        float steer = c.wColL1!.SteerAngle;
        y.Host.SetAxis(InputState.Horizontal, -1f);
        y.Host.Step(40);
        // The opposite lock was held for 40 frames, yet neither the wheel angle nor the smoothed
        // input moved.
        Assert.Equal(steer, c.wColL1.SteerAngle);
        Assert.Equal(1f, c.m_Horizontal);
        float pitch = c.motorSound!.Pitch;
        y.Host.Step(60);
        Assert.NotEqual(pitch, c.motorSound.Pitch);

        // The sport key's press is missed while driving is off, and so is its release.
        y.Host.KeyDown(KeyCode.LeftShift);
        y.Host.Step();
        // The flag is still true, so the press made while the crane was on did not toggle it.
        Assert.True(c.spotrMotor_Bool);
        y.PowerKey();
        y.Host.KeyUp(KeyCode.LeftShift);
        y.Host.Step();
        Assert.True(c.spotrMotor_Bool);
        // A fresh press with driving available again does flip the flag.
        y.Host.KeyDown(KeyCode.LeftShift);
        y.Host.Step();
        Assert.False(c.spotrMotor_Bool);
    }
}
