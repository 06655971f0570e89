using System.Numerics;
using HeavyYard.Game.Earthmoving;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>The backhoe loader prefab's rear arm, legs and front loader, worked as a player works them.</summary>
public class BackhoeTests
{
    // The parts move once a physics step: amounts are the steps' time times the rate.
    private const float Step = GameTime.DefaultFixedStep;
    private const string Hyd = "Backhoe/Hydraulics";
    private const string Boom = "Backhoe/SideShift/Swing/Boom";

    [Fact]
    public void A_key_triple_moves_its_part_only_with_the_enabling_key_held_and_sets_the_working_pitch()
    {
        using var y = EarthYard.Backhoe();
        y.Host.Step(2);
        var rear = y.Get<RearArron>(Hyd);
        float boom = rear.myRotation_Arrow2.X;
        Assert.Equal(30f, boom, 2);

        y.Hold(30, KeyCode.I);                    // direction key alone
        y.Hold(30, KeyCode.LeftShift);            // enabling key alone
        y.Hold(30, KeyCode.LeftControl, KeyCode.I); // the front group's enabling key
        Assert.Equal(boom, rear.myRotation_Arrow2.X, 3);

        y.Host.KeyDown(KeyCode.LeftShift);
        y.Host.KeyDown(KeyCode.I);
        float t = y.StepTime(30);
        Assert.Equal(boom + t * rear.speedRear_Arrow2, rear.myRotation_Arrow2.X, 2);
        Assert.Equal(RearArron.WorkingPitch, rear.audioF!.Pitch);
        y.Host.KeyUp(KeyCode.I);
        y.Host.Step();
        Assert.Equal(1f, rear.audioF.Pitch);     // releasing the direction key resets the pitch
        y.Host.KeyUp(KeyCode.LeftShift);
    }

    [Fact]
    public void A_pivoting_segment_stops_at_its_limit_and_a_leg_exactly_on_its_end()
    {
        using var y = EarthYard.Backhoe();
        y.Host.Step(2);
        var rear = y.Get<RearArron>(Hyd);
        y.Hold(60 * 10, KeyCode.LeftShift, KeyCode.I);  // boom up for 10 s: far past its 45 degrees
        Assert.Equal(rear.maxValue_Arrow2, rear.myRotation_Arrow2.X);
        y.Hold(60 * 9, KeyCode.LeftShift, KeyCode.E);   // both legs down, and held there
        Assert.Equal(rear.rearPos_L, y.Node("Backhoe/LegRL").LocalPosition);
        Assert.Equal(rear.rearPos_R, y.Node("Backhoe/LegRR").LocalPosition);
    }

    [Fact]
    public void Lowered_rear_legs_lift_the_rear_wheels_on_the_pads()
    {
        using var y = EarthYard.Backhoe();
        y.Host.Step(120);
        var body = y.Node("Backhoe");
        float before = body.Position.Y;
        y.Hold(60 * 8, KeyCode.LeftShift, KeyCode.E);
        y.Host.Step(60);
        Assert.True(body.Position.Y > before + 0.05f, $"rear not lifted: {before} -> {body.Position.Y}");
        Assert.True(y.Get<Rigidbody>("Backhoe").Velocity.Length() < 0.05f, "the machine settles on its legs");
    }

    [Fact]
    public void Joysticks_rewrite_the_arm_flags_so_only_the_leg_shift_and_boom_root_buttons_work()
    {
        using var y = EarthYard.Backhoe();
        y.Host.Step(2);
        var rear = y.Get<RearArron>(Hyd);
        var dipper = rear.myRotation_Arrow3;
        rear.bomikiileriac();                      // dipper button: rewritten by "arkasagdozer"
        y.Host.Step(20);
        Assert.Equal(dipper, rear.myRotation_Arrow3);

        var shift = y.Node("Backhoe/SideShift").LocalPosition;
        rear.arkakepcesabitsag();                  // side shift right: a held button
        float t = y.StepTime(20);
        rear.arkakepcesabitsagdur();
        Assert.Equal(shift.X + t * rear.speedRear_Arron, y.Node("Backhoe/SideShift").LocalPosition.X, 3);

        float boom = rear.myRotation_Arrow2.X;
        y.Host.PressButton("Backhoe/BackhoeControls/Buttons/BoomDown");
        y.Host.SetJoystick("sagdozer", 0f, -0.8f); // boom down on the stick as well: two moves a step
        t = y.StepTime(10);
        y.Host.ReleaseButton("Backhoe/BackhoeControls/Buttons/BoomDown");
        y.Host.SetJoystick("sagdozer", 0f, 0f);
        Assert.Equal(boom - 2 * t * rear.speedRear_Arrow2, rear.myRotation_Arrow2.X, 2);

        y.Host.SetJoystick("sagdozer", 0.3f, 0f);  // exactly on the dead zone
        y.Host.Step(20);
        Assert.Equal(0f, MathUtil.Wrap180(rear.myRotation_Arrow1.Y));
    }

    [Fact]
    public void Cylinder_halves_face_each_other_after_the_parts_move()
    {
        using var y = EarthYard.Backhoe();
        y.Host.Step(2);
        y.Host.SetJoystick("sagdozer", 0.9f, -0.9f);
        y.Host.SetJoystick("arkasagdozer", 0.9f, 0.9f);
        y.Host.SetJoystick("dozer", 0f, 0.9f);
        y.Host.Step(40);
        var rear = y.Get<RearArron>(Hyd);
        var front = y.Get<FrontArrow>(Hyd);
        foreach (var (a, b) in new[] { (rear.Piston1B, rear.Piston2B), (rear.Piston1D, rear.Piston2D), (rear.Piston1C, rear.Piston2C), (rear.Piston1F, rear.Piston2F), (front.Pis1T, front.Pis2T), (front.Pis1C, front.Pis2C) })
        {
            var d = Vector3.Normalize(b!.Position - a!.Position);
            Assert.True(Vector3.Dot(a.Forward, d) > 0.9999f, $"{a.Object.Name} does not face {b.Object.Name}");
            Assert.True(Vector3.Dot(b.Forward, -d) > 0.9999f, $"{b.Object.Name} does not face {a.Object.Name}");
        }
    }

    [Fact]
    public void The_loader_stick_raises_lowers_and_tilts_with_the_linkage_turning_back()
    {
        using var y = EarthYard.Backhoe();
        y.Host.Step(2);
        var f = y.Get<FrontArrow>(Hyd);
        Assert.Equal(Vector3.Zero, f.armRot);       // arm and plate snap to zero at start
        float det = f.DetRot.X;

        y.Host.SetJoystick("dozer", 0f, 0.9f);      // up: the arm raises (its angle shrinks), read and used in one step
        float moved = y.StepTime(30) * f.armSpeed;
        Assert.Equal(-moved, f.armRot.X, 2);
        Assert.Equal(moved, f.plateRot.X, 2);       // the plate turns back by as much
        Assert.Equal(det + moved, f.DetRot.X, 2);

        y.Host.SetJoystick("dozer", 0.9f, 0f);      // right: the plate angle grows
        float t = y.StepTime(10);
        Assert.Equal(moved + t * f.plateSpeed, f.plateRot.X, 2);
        y.Host.SetJoystick("dozer", 0f, -0.9f);     // down: lowers to just short of the limit, never past
        y.Host.Step(60 * 8);
        Assert.InRange(f.armRot.X, f.maxArmAngle - Step * f.armSpeed, f.maxArmAngle);
    }

    [Fact]
    public void Front_bucket_and_jaw_clamp_at_their_limits_and_the_front_legs_stop_on_their_ends()
    {
        using var y = EarthYard.Backhoe();
        y.Host.Step(2);
        var bucket = y.Get<FrontBucket>(Hyd);
        var jaw = y.Get<Ticks>(Hyd);
        var legs = y.Get<FrontLift>(Hyd);
        var rear = y.Get<RearArron>(Hyd);
        Assert.Equal(300f, jaw.myRotation.X, 1);      // read back from the authored pose

        y.Hold(60 * 3, KeyCode.LeftControl, KeyCode.U, KeyCode.N, KeyCode.E);
        Assert.Equal(bucket.maxValue, bucket.myRotation.X);   // clamped, not skipped
        Assert.Equal(jaw.maxValue, jaw.myRotation.X);
        Assert.Equal(1f, rear.audioF!.Pitch);                 // the keys' release set the shared pitch back
        y.Hold(60 * 5, KeyCode.LeftControl, KeyCode.E);
        Assert.Equal(legs.rearPos_L, y.Node("Backhoe/FrontLegL").LocalPosition);
        Assert.Equal(legs.rearPos_R, y.Node("Backhoe/FrontLegR").LocalPosition);

        y.Hold(60 * 3, KeyCode.LeftControl, KeyCode.O, KeyCode.M);
        Assert.Equal(bucket.minValue, bucket.myRotation.X);
        Assert.Equal(jaw.minValue, jaw.myRotation.X);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_buckets_move_as_far_in_every_physics_step_whatever_the_frame_rate(int fps)
    {
        // The buckets are colliders of the machine's own body. Moved by frames, 60 frames a second
        // against 50 steps made one step in six see two frames of travel (at 30 every other step saw
        // none), and a bucket shoved what it touched at twice its speed.
        using var y = EarthYard.Backhoe();
        y.Host.Step(60);
        var body = y.Node("Backhoe");
        var front = y.Node("Backhoe/LoaderArm/Plate/LoaderBucket");
        var rear = y.Node("Backhoe/SideShift/Swing/Boom/Dipper/DipperExt/Bucket");
        var moves = new List<(float Front, float Rear)>();
        Vector3 lastFront = default, lastRear = default;
        StepProbe.Add(y.World, () =>
        {
            Vector3 f = body.InverseTransformPoint(front.Position), r = body.InverseTransformPoint(rear.Position);
            moves.Add((Vector3.Distance(f, lastFront), Vector3.Distance(r, lastRear)));
            lastFront = f;
            lastRear = r;
        });
        y.Host.SetJoystick("dozer", 0f, 0.9f);      // loader arm up
        y.Host.SetJoystick("sagdozer", 0.9f, 0f);   // rear arm swings
        for (int i = 0; i < fps; i++) y.World.Step(1f / fps);

        var steady = moves.Skip(3).ToList();
        Assert.InRange(steady.Count, 45, 50);
        float frontLow = steady.Min(m => m.Front), frontHigh = steady.Max(m => m.Front);
        float rearLow = steady.Min(m => m.Rear), rearHigh = steady.Max(m => m.Rear);
        Assert.True(frontLow > 0.005f && frontHigh < frontLow * 1.02f, $"loader bucket {frontLow:F4}..{frontHigh:F4} m a step");
        Assert.True(rearLow > 0.005f && rearHigh < rearLow * 1.02f, $"rear bucket {rearLow:F4}..{rearHigh:F4} m a step");
    }
}
