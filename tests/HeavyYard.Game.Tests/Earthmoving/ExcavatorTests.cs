using System.Numerics;
using HeavyYard.Game.Earthmoving;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Animation;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>The excavator prefab: its tracks, belts, modes, the animation parameters its keys and buttons set, and its end stops.</summary>
public class ExcavatorTests
{
    private const float Frame = HeadlessHost.FrameSeconds;

    private static EarthYard Yard(string extra = "") => new(@"
  - prefab: earthmoving/excavator
    position: [0, 0, 0]
" + extra);

    private sealed class Rig : IDisposable
    {
        public readonly EarthYard Y;
        public readonly ExcavatorScript Ex;
        public readonly Animator Anim;
        public Rig(string extra = "")
        {
            Y = Yard(extra);
            Y.Host.Step(2);
            Ex = Y.Get<ExcavatorScript>("Excavator");
            Anim = Ex.anim!;
        }
        public Transform Root => Ex.Transform;
        public Vector3 Pivot(string side) => Y.Node("Excavator/Under/Pivot" + side).Position;
        public float Heading => MathUtil.Wrap180(MathUtil.ToEuler(Root.Rotation).Y);
        public float F(string p) => Anim.GetFloat(p);
        public int I(string p) => Anim.GetInteger(p);
        public void Dispose() => Y.Dispose();
    }

    [Fact]
    public void The_boom_runs_up_at_start_and_its_end_event_records_the_end_and_stops_it()
    {
        using var r = new Rig();
        Assert.Equal("BigOpen", r.Anim.CurrentState(0));
        Assert.Equal(10f, r.F("BigArmSpeed"));      // drive mode: nothing else writes it
        r.Y.Host.Step(30);                           // 4 s of clip at ten times: 0.4 s
        Assert.Equal(2, r.I("BigArmPosition"));
        Assert.Equal(0f, r.F("BigArmSpeed"));
        Assert.Equal(1f, r.Anim.NormalizedTime(0));
        Assert.Equal(-42f, MathUtil.Wrap180(MathUtil.ToEuler(r.Y.Node("Excavator/Upper/Boom").LocalRotation).X), 1);
    }

    [Theory]
    [InlineData(KeyCode.Q, "L", -1f)]   // right track forward: pivots about the left track, turning left
    [InlineData(KeyCode.A, "L", 1f)]    // right track back: about the left track, turning right
    [InlineData(KeyCode.E, "R", 1f)]    // left track forward: about the right track, turning right
    [InlineData(KeyCode.D, "R", -1f)]   // left track back: about the right track, turning left
    public void One_track_pivots_the_machine_about_the_other(KeyCode key, string pivot, float sign)
    {
        using var r = new Rig();
        Vector3 still = r.Pivot(pivot);
        r.Y.Hold(60, key);                            // 61 frames of 30 degrees a second
        Assert.Equal(sign * 30f * 60 * Frame, r.Heading, 1);
        Assert.True(Vector3.Distance(still, r.Pivot(pivot)) < 1e-3f, "the other track stays put");
    }

    [Fact]
    public void A_rebound_track_key_drives_its_track_and_the_old_key_no_longer_does()
    {
        using var r = new Rig();
        r.Ex.rightTrackForward = KeyCode.K; // as the bindings file sets it when a level is built
        r.Y.Hold(30, KeyCode.Q);
        Assert.Equal(0f, r.Heading, 3);
        r.Y.Hold(60, KeyCode.K);
        Assert.Equal(-30f * 60 * Frame, r.Heading, 1);
    }

    [Fact]
    public void Both_tracks_move_it_straight_and_a_pair_against_itself_moves_nothing()
    {
        using var r = new Rig();
        r.Y.Hold(120, KeyCode.Q, KeyCode.E);
        Assert.InRange(r.Heading, -0.6f, 0.6f);
        Assert.InRange(r.Root.Position.Z, 2.3f, 2.7f);    // about 1.25 m/s
        Assert.InRange(MathF.Abs(r.Root.Position.X), 0f, 0.05f);

        Vector3 at = r.Root.Position;
        r.Y.Hold(60, KeyCode.Q, KeyCode.A);
        r.Y.Hold(60, KeyCode.E, KeyCode.D);
        Assert.True(Vector3.Distance(at, r.Root.Position) < 1e-4f);

        r.Y.Hold(120, KeyCode.A, KeyCode.D);              // straight back
        Assert.InRange(r.Root.Position.Z, -0.2f, 0.2f);
        // the buttons do the same as Q+E
        r.Ex.ileriac();
        r.Y.Host.Step(120);
        r.Ex.ileridur();
        Assert.InRange(r.Heading, -0.6f, 0.6f);
        Assert.InRange(r.Root.Position.Z, 2.3f, 2.7f);
    }

    [Fact]
    public void Belts_scroll_on_the_moved_side_only_and_backwards_gives_a_negative_offset_along_V()
    {
        using var r = new Rig();
        r.Y.Hold(30, KeyCode.D);                             // left track back
        Assert.Equal(0f, r.Ex.offsetR);                      // never moved
        Assert.InRange(r.Ex.offsetL, -0.9999f, -0.0001f);
        float expected = -(r.Y.World.Time.Time - Frame) * r.Ex.scrollSpeed % 1f;
        Assert.Equal(expected, r.Ex.offsetL, 4);
        Assert.Equal(new Vector2(0, r.Ex.offsetL), r.Ex.matL!.MainTextureOffset);
        Assert.Equal(Vector2.Zero, r.Ex.matR!.MainTextureOffset);
        // each belt has its own material: the left one moved alone
        Assert.NotSame(r.Ex.matL, r.Ex.matR);

        // the wheels of the moved side spin about their own z at four times the rate
        var idler = r.Y.Node("Excavator/Under/IdlerL");
        var before = idler.LocalRotation;
        r.Y.Hold(9, KeyCode.E);                              // left forward: left wheels negative
        float turned = MathUtil.Angle(before, idler.LocalRotation);
        Assert.Equal(4f * 30f * 9 * Frame, turned, 1);
    }

    [Fact]
    public void Arm_mode_keys_set_speeds_and_positions_and_respect_the_ends()
    {
        using var r = new Rig();
        r.Y.Host.Step(30);                                  // boom up at its end (2)
        r.Y.Host.TapKey(KeyCode.Tab);
        Assert.False(r.Ex.InDriveMode);

        r.Y.Host.KeyDown(KeyCode.W);                        // W at the raised end: speed 0, stays at 2
        r.Y.Host.Step();
        Assert.Equal(2, r.I("BigArmPosition"));
        Assert.Equal(0f, r.F("BigArmSpeed"));
        r.Y.Host.KeyDown(KeyCode.S);                        // both of a pair: stopped
        r.Y.Host.Step();
        Assert.Equal(0f, r.F("BigArmSpeed"));
        r.Y.Host.KeyUp(KeyCode.W);
        r.Y.Host.Step();
        Assert.Equal(1, r.I("BigArmPosition"));
        Assert.Equal(-1f, r.F("BigArmSpeed"));
        r.Y.Host.Step(60 * 5);                              // 4 s of travel: the lowered end
        Assert.Equal(0, r.I("BigArmPosition"));
        Assert.Equal(0f, r.F("BigArmSpeed"));
        r.Y.Host.KeyUp(KeyCode.S);

        r.Y.Hold(5, KeyCode.UpArrow);                       // stick up logs once a frame
        Assert.Contains("kaldırıldı", r.Y.Host.Log);
        r.Y.Host.KeyDown(KeyCode.LeftArrow);
        r.Y.Host.Step();
        Assert.Equal(1f, r.F("ShovelSpeed"));
        r.Y.Host.KeyUp(KeyCode.LeftArrow);
        r.Y.Host.KeyDown(KeyCode.A);
        r.Y.Host.Step();
        Assert.Equal(0.5f, r.F("RotateSpeed"));
        r.Y.Host.KeyDown(KeyCode.D);
        r.Y.Host.Step();
        Assert.Equal(0f, r.F("RotateSpeed"));

        // in arm mode the held buttons' speeds are overwritten in the same frame
        r.Y.Host.KeyUp(KeyCode.A); r.Y.Host.KeyUp(KeyCode.D);
        r.Ex.anakolkaldirac();
        r.Ex.gobeksolacac();
        r.Y.Host.Step();
        Assert.Equal(1, r.I("BigArmPosition"));
        Assert.Equal(0f, r.F("BigArmSpeed"));
        Assert.Equal(0f, r.F("RotateSpeed"));
    }

    [Fact]
    public void Buttons_in_drive_mode_drive_the_parameters_and_release_writes_zero_except_the_stick_twin()
    {
        using var r = new Rig();
        r.Y.Host.Step(30);
        r.Ex.anakolkaldirac();                               // ignores the end it stands at
        r.Y.Host.Step();
        Assert.Equal(1, r.I("BigArmPosition"));
        Assert.Equal(0.5f, r.F("BigArmSpeed"));
        r.Ex.anakolkaldirdur();
        Assert.Equal(0f, r.F("BigArmSpeed"));

        r.Ex.gobeksolacac();
        r.Ex.gobeksagacac();
        r.Y.Host.Step();                                     // sag runs before sol: sol's value wins
        Assert.Equal(0.2f, r.F("RotateSpeed"));
        r.Ex.gobeksagacdur();                                // one release zeroes it while the other is held
        Assert.Equal(0f, r.F("RotateSpeed"));
        r.Y.Host.Step();
        Assert.Equal(0.2f, r.F("RotateSpeed"));
        r.Ex.gobeksoldurac();

        r.Ex.anakolonac();
        r.Y.Host.Step();
        Assert.Equal(-0.4f, r.F("SmallArmSpeed"));
        r.Ex.anakolondur();
        r.Y.Host.Step();
        Assert.Equal(-0.4f, r.F("SmallArmSpeed"));           // its release leaves the speed as it was

        r.Ex.kovakapatac();
        r.Y.Host.Step();
        Assert.Equal(-0.3f, r.F("ShovelSpeed"));
        r.Ex.kovakapatdur();
        Assert.Equal(0f, r.F("ShovelSpeed"));
    }

    [Fact]
    public void Slewing_turns_the_superstructure_and_the_door_follows_DoorOpen()
    {
        using var r = new Rig();
        r.Ex.gobeksolacac();
        r.Y.Host.Step(60);
        r.Ex.gobeksoldurac();
        // 0.2 of an 8 s lap a second, to the left (counter-clockwise from above)
        float yaw = MathUtil.Wrap180(MathUtil.ToEuler(r.Y.Node("Excavator/Upper").LocalRotation).Y);
        Assert.Equal(-360f / 8f * 0.2f * 60 * Frame, yaw, 0);

        var door = r.Y.Node("Excavator/Upper/Cab/Door");
        r.Y.Host.TapKey(KeyCode.F);
        Assert.True(r.Ex.opened);
        Assert.True(r.Anim.GetBool("DoorOpen"));
        r.Y.Host.Step(60);
        Assert.Equal(95f, MathUtil.Wrap180(MathUtil.ToEuler(door.LocalRotation).Y), 0);   // out from the cab's left side
        r.Y.Host.TapKey(KeyCode.F);
        r.Y.Host.Step(60);
        Assert.False(r.Anim.GetBool("DoorOpen"));
        Assert.InRange(MathUtil.Angle(door.LocalRotation, Quaternion.Identity), 0f, 0.5f);
    }

    [Fact]
    public void Tab_in_the_same_frame_as_a_key_reads_that_frame_in_the_old_mode()
    {
        using var r = new Rig();
        r.Y.Host.KeyDown(KeyCode.Tab);
        r.Y.Host.KeyDown(KeyCode.Q);
        r.Y.Host.Step();
        Assert.False(r.Ex.InDriveMode);
        Assert.True(r.Heading < 0f, "Q drove the track in that frame");
        float h = r.Heading;
        r.Y.Host.Step(10);                                   // arm mode now: Q does nothing
        Assert.Equal(h, r.Heading, 4);
    }

    [Fact]
    public void Keys_a_gamepad_presses_hold_the_on_screen_buttons()
    {
        using var r = new Rig();
        r.Y.Host.Step(30);
        r.Y.Host.KeyDown(KeyCode.R);                         // right trigger: boom up button
        r.Y.Host.KeyDown(KeyCode.Z);                         // left bumper: slew left button
        r.Y.Host.Step(2);
        Assert.Equal(0.5f, r.F("BigArmSpeed"));
        Assert.Equal(0.2f, r.F("RotateSpeed"));
        r.Y.Host.KeyUp(KeyCode.R);
        r.Y.Host.KeyUp(KeyCode.Z);
        r.Y.Host.Step();
        Assert.Equal(0f, r.F("BigArmSpeed"));
        Assert.Equal(0f, r.F("RotateSpeed"));
        r.Y.Hold(60, KeyCode.C);                             // right stick click: tracks back
        Assert.True(r.Root.Position.Z < -1f, "backed up: " + r.Root.Position);
        r.Y.Host.PressButton("Excavator/Controls/StickAuto");
        r.Y.Host.Step();
        r.Y.Host.ReleaseButton("Excavator/Controls/StickAuto");
        r.Y.Host.Step();
        Assert.Equal(-0.4f, r.F("SmallArmSpeed"));           // CROWD keeps the stick running
    }

    [Fact]
    public void In_its_level_a_barrier_it_is_stopped_by_counts_one_hit_on_the_manager()
    {
        var play = new HeavyYard.Game.Tests.Flow.PlayFixture(15);
        var ex = play.Player.GetComponent<ExcavatorScript>()!;
        // turn right with the left track, then run both: into the right-hand gate barrier
        play.Host.KeyDown(KeyCode.E);
        play.Host.Step(60);
        play.Host.KeyDown(KeyCode.Q);
        play.Host.Step(60 * 8);
        play.Host.KeyUp(KeyCode.Q);
        play.Host.KeyUp(KeyCode.E);
        play.Host.Step();
        Assert.Equal(1, play.Manager.CollisionCount);                 // leaning on it counts once
        Assert.True(ex.guard!.BlockedMoves > 0, "it stood against the barrier, not in it");
    }

    [Fact]
    public void It_shoves_a_loose_crate_ahead_and_stops_at_a_wall_without_entering_it()
    {
        using var r = new Rig(@"
  - { prefab: levels/flow_crate, name: Crate, position: [-0.9, 0, 6] }
  - { name: Wall, position: [0, 1, 16], components: [ BoxCollider: { Size: [8, 2, 0.5] } ] }
");
        var crate = r.Y.Node("Crate");
        var guard = r.Y.Get<HullGuard>("Excavator");
        // the crate stands off the bucket's line (the bucket hangs ahead at x 0.25): the hull does the shoving
        r.Y.Host.KeyDown(KeyCode.Q);
        r.Y.Host.KeyDown(KeyCode.E);
        float minGap = float.MaxValue, maxFront = 0f, hullFront = 0f;
        for (int i = 0; i < 60 * 14; i++)
        {
            r.Y.Host.Step();
            // the hull's front is 2.25 m ahead of the root; the crate's back face 0.5 m behind its centre
            float gap = (crate.Position.Z - 0.5f) - (r.Root.Position.Z + 2.25f);
            // until the crate meets the wall; then the free track slews the hull and slides the crate aside
            if (crate.Position.Z > 6.05f && guard.BlockedMoves == 0) minGap = MathF.Min(minGap, gap);
            maxFront = MathF.Max(maxFront, crate.Position.Z + 0.5f);
            for (int c = -1; c <= 1; c += 2)
                hullFront = MathF.Max(hullFront, r.Root.TransformPoint(new Vector3(c * 1.45f, 0, 2.25f)).Z);
        }
        Assert.True(crate.Position.Z > 10f, "the crate was shoved ahead: " + crate.Position);
        Assert.True(minGap > -0.12f, "the hull never ran into the crate: " + minGap);
        // squeezed between the slewing hull and the wall a corner of the crate gives a little, no more
        Assert.True(maxFront < 15.75f + 0.2f, "the crate was not shoved into the wall: " + maxFront);
        Assert.True(hullFront <= 15.75f, "the hull stayed out of the wall: " + hullFront);
        Assert.True(guard.BlockedMoves > 0);
        Assert.Equal("Wall", guard.LastBlocker!.Object.Name);

        // with the crate out of the way it drives up to the wall and stops there, square or slewed
        crate.Object.SetActive(false);
        r.Y.Host.Step(60 * 4);
        hullFront = MathF.Max(r.Root.TransformPoint(new Vector3(-1.45f, 0, 2.25f)).Z, r.Root.TransformPoint(new Vector3(1.45f, 0, 2.25f)).Z);
        Assert.InRange(hullFront, 15.75f - 0.1f, 15.75f);
    }

    [Fact]
    public void The_hull_shoves_a_crate_at_its_own_pace_and_stalls_before_squeezing_it_into_a_wall()
    {
        // 60 frames a second against 50 steps: tracks moved by frames make one step in five see two
        // frames of travel, and the crate jumps off the hull at twice the machine's speed. Against the
        // wall, a guard checking each pivot alone casts its rays sideways and lets the hull into the crate.
        using var r = new Rig(@"
  - { prefab: levels/flow_crate, name: Crate, position: [-0.9, 0, 6] }
  - { name: Wall, position: [0, 1, 16], components: [ BoxCollider: { Size: [8, 2, 0.5] } ] }
");
        var crate = r.Y.Get<Rigidbody>("Crate");
        var guard = r.Y.Get<HullGuard>("Excavator");
        r.Y.Host.KeyDown(KeyCode.Q);
        r.Y.Host.KeyDown(KeyCode.E);
        float peak = 0f, minGap = float.MaxValue;
        for (int i = 0; i < 60 * 12; i++)
        {
            r.Y.Host.Step();
            peak = MathF.Max(peak, crate.Velocity.Length());
            // the hull's front is 2.25 m ahead of the root; the crate's back face 0.5 m behind its centre
            if (crate.Transform.Position.Z > 6.05f) minGap = MathF.Min(minGap, crate.Transform.Position.Z - 0.5f - (r.Root.Position.Z + 2.25f));
        }
        float speed = 30f * MathF.PI / 180f * 2.4f;   // 30°/s about the other track, 2.4 m away
        Assert.True(peak < speed * 1.15f, $"the crate was kicked to {peak:F2} m/s by a hull at {speed:F2} m/s");
        Assert.InRange(crate.Transform.Position.Z + 0.5f, 15.4f, 15.75f);   // shoved up to the wall, not into it
        Assert.True(minGap > -0.03f, $"the hull ran {-minGap:F2} m into the crate");
        Assert.True(guard.BlockedMoves > 0);
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow)]   // bucket open
    [InlineData(KeyCode.UpArrow)]     // stick out
    [InlineData(KeyCode.A)]           // slew
    public void The_bucket_moves_at_an_even_pace_from_step_to_step(KeyCode key)
    {
        // 60 frames a second against 50 steps: clips played by frames make one step in six see two
        // frames of travel, and the bucket's body kicks what it touches at twice its speed.
        using var r = new Rig();
        var bucket = r.Y.Get<Rigidbody>("Excavator/Upper/Boom/Stick/Bucket");
        r.Y.Host.Step(30);                                  // boom up at its end
        r.Y.Host.TapKey(KeyCode.Tab);
        r.Y.Host.KeyDown(key);
        r.Y.Host.Step(10);
        float last = -1f, low = float.MaxValue, jump = 1f;
        for (int i = 0; i < 60; i++)
        {
            r.Y.Host.Step();
            if (r.Y.World.LastFixedSteps == 0) continue;
            float v = bucket.Velocity.Length();
            low = MathF.Min(low, v);
            if (last > 0f) jump = MathF.Max(jump, MathF.Max(v / last, last / v));
            last = v;
        }
        Assert.True(low > 0.05f, $"the bucket stood still in a step ({low:F3} m/s)");
        Assert.True(jump < 1.1f, $"the bucket's speed changed {jump:F2} times from one step to the next");
    }
}
