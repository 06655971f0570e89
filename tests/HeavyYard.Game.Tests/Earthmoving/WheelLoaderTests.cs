/*
 * Drives a loader in a small yard through simulated axes, keys and pad buttons, then reads its
 * wheel colliders, engine pitch and speed. Each test owns a Rig, which builds the yard, steps it
 * and finds the car, and disposing the Rig disposes the yard. Input acts only as frames are
 * stepped, so each check on it follows a step. Torques and pitches are compared with the car's own
 * fields, while speeds and distances must fall in fixed ranges.
 */
using System.Numerics;
using HeavyYard.Game.Earthmoving;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>The wheel loader prefab on <see cref="CarControllerEX"/>: which wheels steer, drive and brake, the hand brake, the engine note, and how it drives.</summary>
public class WheelLoaderTests
{
    private static EarthYard Yard() => new(@"
  - prefab: earthmoving/loader
    position: [0, 0.05, 0]
");

    private sealed class Rig : IDisposable
    {
        public readonly EarthYard Y = Yard();
        public readonly CarControllerEX Car;
        public Rig()
        {
            Y.Host.Step(2);
            Car = Y.Get<CarControllerEX>("Loader");
        }
        public WheelCollider[] Front => Car.WColForward.ToArray();
        public WheelCollider[] Rear => Car.WColBack.ToArray();
        /// <summary>
        /// Signed speed along the car's nose in metres a second: negative when backing up, with
        /// sideways and vertical motion left out.
        /// </summary>
        public float Speed => Vector3.Dot(Car.rg!.Velocity, Car.Transform.Forward);
        public void Dispose() => Y.Dispose();
    }

    [Fact]
    public void Only_the_front_wheels_steer_and_only_the_rear_ones_drive_and_brake()
    {
        using var r = new Rig();
        Assert.Equal(4, r.Car.wheels.Count);
        Assert.Same(r.Front[0], r.Car.wheels[0].col);                // front first, then rear
        Assert.Same(r.Rear[1], r.Car.wheels[3].col);

        r.Y.Host.SetAxis("Horizontal", 1f);
        // The axis moves towards its target over several frames, so the checks wait for full lock.
        r.Y.Host.Step(30);
        foreach (var w in r.Front) Assert.Equal(r.Car.maxSteer, w.SteerAngle, 3);
        foreach (var w in r.Rear) Assert.Equal(0f, w.SteerAngle);

        // throttle closed: the rear wheels hold, the front ones carry no brake
        foreach (var w in r.Rear) Assert.Equal(r.Car.braking_on_the_go, w.BrakeTorque);
        foreach (var w in r.Front) { Assert.Equal(0f, w.BrakeTorque); Assert.Equal(0f, w.MotorTorque); }

        r.Y.Host.SetAxis("Vertical", -1f);                            // straight to reverse: no braking phase
        r.Y.Host.Step(30);
        foreach (var w in r.Rear) { Assert.Equal(-r.Car.maxAccel, w.MotorTorque, 2); Assert.Equal(0f, w.BrakeTorque); }
        foreach (var w in r.Front) Assert.Equal(0f, w.MotorTorque);
        // The torque is there already; these extra frames let the loader gather speed backwards.
        r.Y.Host.Step(60);
        Assert.True(r.Speed < -0.3f, "it backs up: " + r.Speed);

        r.Y.Host.SetAxis("Vertical", 0f);
        r.Y.Host.Step(30);                                            // the axis has fallen back to 0
        foreach (var w in r.Rear)
        {
            Assert.Equal(r.Car.braking_on_the_go, w.BrakeTorque);
            Assert.True(w.MotorTorque < 0f, "the last motor torque is kept under the brake");
        }
    }

    // A pad's A is the hand brake too, as its left trigger is the pedal.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hand_brake_adds_its_torque_over_the_motor_and_its_release_restores_the_drive_at_once(bool pad)
    {
        using var r = new Rig();
        r.Y.Host.SetAxis("Vertical", 1f);
        r.Y.Host.Step(30);
        if (pad) r.Y.Host.PadDown(PadButton.A); else r.Y.Host.KeyDown(KeyCode.LeftShift);
        r.Y.Host.Step(3);
        foreach (var w in r.Rear) { Assert.Equal(r.Car.maxBrake, w.BrakeTorque); Assert.Equal(r.Car.maxAccel, w.MotorTorque, 2); }
        if (pad) r.Y.Host.PadUp(PadButton.A); else r.Y.Host.KeyUp(KeyCode.LeftShift);
        r.Y.Host.Step();
        // The throttle was held all along, so full motor torque is there one frame after the
        // release, with no build-up to wait for.
        foreach (var w in r.Rear) { Assert.Equal(0f, w.BrakeTorque); Assert.Equal(r.Car.maxAccel, w.MotorTorque, 2); }
    }

    [Fact]
    public void A_rebound_hand_brake_key_is_the_one_that_brakes()
    {
        using var r = new Rig();
        r.Car.handBrakeKey = KeyCode.K; // as the bindings file sets it when a level is built
        r.Y.Host.KeyDown(KeyCode.LeftShift);
        r.Y.Host.Step(3);
        // Compared with maxBrake and not with zero, because a closed throttle already puts
        // braking_on_the_go on the rear wheels.
        foreach (var w in r.Rear) Assert.NotEqual(r.Car.maxBrake, w.BrakeTorque);
        r.Y.Host.KeyUp(KeyCode.LeftShift);
        r.Y.Host.KeyDown(KeyCode.K);
        r.Y.Host.Step(3);
        foreach (var w in r.Rear) Assert.Equal(r.Car.maxBrake, w.BrakeTorque);
    }

    [Fact]
    public void The_engine_note_rises_with_the_throttle_open_and_falls_back_when_it_closes()
    {
        using var r = new Rig();
        var engine = r.Car.audioSourceCar!;
        Assert.True(engine.IsPlaying);
        Assert.Equal(r.Car.startPitch, engine.Pitch, 1);
        r.Y.Host.SetAxis("Vertical", 1f);
        r.Y.Host.StepSeconds(6f);
        // The pitch must come within 0.05 of the maximum without passing it.
        Assert.InRange(engine.Pitch, r.Car.maxPitch - 0.05f, r.Car.maxPitch);
        r.Y.Host.SetAxis("Vertical", 0f);
        r.Y.Host.StepSeconds(5f);
        Assert.InRange(engine.Pitch, r.Car.minPitch, r.Car.minPitch + 0.02f);
    }

    [Fact]
    public void Visible_wheels_spin_with_their_colliders_and_sit_on_the_ground()
    {
        using var r = new Rig();
        r.Y.Host.SetAxis("Vertical", 1f);
        r.Y.Host.StepSeconds(2f);
        var rear = r.Car.wheels[2];
        float before = rear.rotation;
        var pw = r.Y.World.Physics;
        // A frame may run no physics step or several, so the expected turn is worked out from the
        // steps counted, not from the frame time.
        int steps = pw.StepCount;
        float rpm = rear.col.Rpm;
        r.Y.Host.Step();
        float stepped = (pw.StepCount - steps) * pw.StepSeconds;
        // Wrapping keeps the difference right when the angle rolls over, as from 359 to 2, which
        // gives 3.
        float advanced = MathUtil.Wrap360(rear.rotation - before);
        Assert.Equal(stepped * rear.col.Rpm * 6f, advanced, 0);       // 60 rpm would be 360 degrees a second
        Assert.True(rpm > 0f);
        // seated: the wheel's lowest point on the ground
        Assert.InRange(rear.wheelTransform.Position.Y - r.Car.wheelRadius, -0.05f, 0.05f);
    }

    [Fact]
    public void It_drives_like_a_wheel_loader()
    {
        // 0 to 20 km/h, the top speed, and the stop with the throttle closed from 20 km/h
        using var r = new Rig();
        r.Y.Host.SetAxis("Vertical", 1f);
        int frames = 0;
        // 20 km/h is about 5.56 m/s. The frame limit ends the loop if the loader never gets there,
        // and the time check below then fails instead of the test hanging.
        while (r.Speed < 20f / 3.6f && frames < 60 * 30) { r.Y.Host.Step(); frames++; }
        float to20 = frames * HeadlessHost.FrameSeconds;
        Assert.InRange(to20, 4f, 14f);
        r.Y.Host.StepSeconds(16f);                                     // (the yard's ground ends 200 m out)
        Assert.InRange(r.Speed * 3.6f, 25f, 45f);

        // A second loader starts from rest, as the first is by now at top speed and far down the
        // yard. Its loop needs no frame limit, because the first run has shown that 20 km/h is
        // reached.
        using var s = new Rig();
        s.Y.Host.SetAxis("Vertical", 1f);
        while (s.Speed < 20f / 3.6f) s.Y.Host.Step();
        s.Y.Host.SetAxis("Vertical", 0f);
        float z = s.Car.Transform.Position.Z;
        s.Y.Host.StepSeconds(12f);
        // The loader is placed without a turn and never steered, so the distance along Z is its
        // stopping distance.
        Assert.InRange(s.Car.Transform.Position.Z - z, 8f, 30f);
        Assert.InRange(MathF.Abs(s.Speed), 0f, 0.05f);                 // and rests
        Console.WriteLine($"FIGURES loader 0-20 km/h {to20:F1} s, top {r.Speed * 3.6f:F1} km/h, coast-brake stop from 20 km/h {s.Car.Transform.Position.Z - z:F1} m");
    }
}
