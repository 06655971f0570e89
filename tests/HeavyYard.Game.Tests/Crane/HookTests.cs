using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>The hook block on a boom head: release and stow, the winch and its limits, the probes.</summary>
public class HookTests
{
    private const int Second = 60;

    [Fact]
    public void Release_gives_the_block_a_body_on_a_rope_and_stowing_takes_it_away_again()
    {
        var r = new HookRig();
        Assert.Null(r.Hook.GetComponent<Rigidbody>());
        r.Release();
        var body = r.Hook.GetComponent<Rigidbody>()!;
        Assert.Equal(20f, body.Mass);
        Assert.Equal(1.1f, body.Drag);
        Assert.Equal(new Vector3(0, -0.01f, 0), r.Hook.GetComponent<ConstantForce>()!.Force);
        var rope = r.Hook.Rope!;
        Assert.Same(r.Head, rope.ConnectedBody);
        Assert.Equal((ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Locked), (rope.XMotion, rope.YMotion, rope.ZMotion));
        Assert.Equal(ConfigurableJointMotion.Locked, rope.AngularYMotion);
        Assert.Equal(new Vector3(0, -0.5f, 0.06f), rope.ConnectedAnchor);
        Assert.False(r.Hook.onHook_Bool);
        Assert.True(r.Marker.ActiveSelf);

        // Out on a rope, then stowed: back at its rest pose with no physics.
        r.Winch(KeyCode.DownArrow, 2 * Second);
        r.Host.Step(Second);
        Assert.True(r.Hook.Transform.Position.Y < 7f);
        r.Release();
        Assert.True(r.Hook.onHook_Bool);
        Assert.Null(r.Hook.GetComponent<Rigidbody>());
        Assert.Null(r.Hook.GetComponent<ConfigurableJoint>());
        Assert.Null(r.Hook.GetComponent<ConstantForce>());
        Assert.False(r.Marker.ActiveSelf);
        Assert.Equal(r.Hook.startPointHook!.Position, r.Hook.Transform.Position);
        r.Host.Step(Second);
        Assert.Equal(r.Hook.startPointHook!.Position, r.Hook.Transform.Position);

        // The rope keeps its length for the next release.
        r.Release();
        Assert.Equal(3f, r.Hook.RopeLength, 0.05f);
        Assert.Equal(3f, r.Hook.Rope!.LinearLimit.Limit, 0.05f);
    }

    public static TheoryData<string, float, int, bool> StowPoses => new()
    {
        // dial, luff indicator, extension reading, powered
        { "NO", 0f, 0, true },
        { "CENTER", 4f, 0, true },
        { "CENTER", 0f, 1, true },
        { "CENTER", 0f, 0, false },
    };

    [Theory]
    [MemberData(nameof(StowPoses))]
    public void The_hook_stays_out_unless_the_crane_is_powered_centred_down_and_retracted(string dial, float luff, int reading, bool powered)
    {
        var r = new HookRig();
        r.Release();
        r.Dial.Value = dial;
        r.Crane.displayArrow = luff;
        r.Crane.disArrowInt = reading;
        r.Crane.onCraneCom_Bool = powered;
        r.Release();
        Assert.False(r.Hook.onHook_Bool);
        Assert.NotNull(r.Hook.GetComponent<Rigidbody>());
    }

    [Fact]
    public void The_release_key_does_nothing_with_the_crane_off()
    {
        var r = new HookRig();
        r.Crane.onCraneCom_Bool = false;
        r.Release();
        r.Hook.sistemac();
        r.Host.Step();
        Assert.True(r.Hook.onHook_Bool);
        Assert.Null(r.Hook.GetComponent<Rigidbody>());
    }

    [Fact]
    public void The_winch_pays_out_and_hauls_in_the_rope_and_stops_at_its_ends()
    {
        var r = new HookRig();
        r.Release();
        float top = r.Hook.Transform.Position.Y;
        r.Host.KeyDown(KeyCode.LeftShift);
        r.Host.KeyDown(KeyCode.DownArrow);
        r.Host.Step(2 * Second);
        Assert.True(r.Crane.rotCable2_Bool, "the drum flag is up while the winch turns");
        Assert.Equal(3f, r.Hook.RopeLength, 0.03f);
        r.Host.KeyUp(KeyCode.DownArrow);
        r.Host.KeyUp(KeyCode.LeftShift);
        r.Host.Step();
        r.Host.Step(Second);
        // It hangs the rope's length below where it started.
        Assert.Equal(top - 3f, r.Hook.Transform.Position.Y, 0.05f);

        // Down to the ground: the rope stops paying out once the block touches it.
        r.Winch(KeyCode.DownArrow, 8 * Second);
        float onGround = r.Hook.RopeLength;
        Assert.False(r.Hook.HookOnCollision);
        Assert.True(onGround < top + 0.5f, "the rope kept paying out on the ground: " + onGround);
        Assert.Equal(0f, r.Hook.Transform.Position.Y, 0.05f);
        // The drum stopped where the block met the ground: no slack rope paid out after it.
        Assert.Equal(onGround, r.Hook.Rope!.LinearLimit.Limit, 1e-4f);
        Assert.Equal(top - r.Hook.Transform.Position.Y, onGround, 0.05f);

        // Hauling in works on the ground, and stops at a length of 0 or just below.
        r.Winch(KeyCode.UpArrow, 30 * Second);
        Assert.InRange(r.Hook.RopeLength, -1.5f / 60f, 0f);
        r.Host.Step(Second);
        Assert.Equal(top, r.Hook.Transform.Position.Y, 0.05f);
        Assert.False(r.Crane.rotCable2_Bool);
    }

    [Fact]
    public void The_key_winch_needs_the_crane_selected_but_the_winch_joystick_and_buttons_do_not_test_power()
    {
        var r = new HookRig();
        r.Release();
        r.CraneCanvas.Enabled = false;
        r.Winch(KeyCode.DownArrow, Second);
        Assert.Equal(0f, r.Hook.RopeLength);

        r.CraneCanvas.Enabled = true;
        r.Crane.onCraneCom_Bool = false;
        r.Hook.butonipuzat();
        r.Host.Step();
        Assert.Equal(1.5f / 60f, r.Hook.RopeLength, 1e-4f);
        // The joystick reading overwrites the button's flag in the same frame; the rope joint follows.
        r.Host.Step(10);
        Assert.Equal(1.5f / 60f, r.Hook.RopeLength, 1e-4f);
        Assert.Equal(1.5f / 60f, r.Hook.Rope!.LinearLimit.Limit, 1e-4f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_rope_joint_follows_the_winch_as_far_in_every_physics_step_whatever_the_frame_rate(int fps)
    {
        // The winch pays out by frames; set straight from that, 60 frames a second against 50 steps
        // made one step in six haul in twice the rope (at 30 frames every other step none), and the
        // block was snatched up at up to 1.54 m/s against 1.27 the step before.
        var r = new HookRig();
        r.Release();
        r.Winch(KeyCode.DownArrow, 2 * Second);
        r.Host.Step(2 * Second);
        var limits = new List<float>();
        StepProbe.Add(r.World, () => limits.Add(r.Hook.Rope!.LinearLimit.Limit));
        r.Host.KeyDown(KeyCode.LeftShift);
        r.Host.KeyDown(KeyCode.UpArrow);
        float before = r.Hook.RopeLength;
        for (int i = 0; i < fps; i++) r.World.Step(1f / fps);
        r.Host.KeyUp(KeyCode.UpArrow);
        r.Host.KeyUp(KeyCode.LeftShift);
        Assert.Equal(before - 1.5f, r.Hook.RopeLength, 0.03f);      // 1.5 m/s at any frame rate

        // The drum runs up evenly (4 m/s² a step, about 0.4 s), then the joint runs at the winch's
        // speed, step after step.
        for (int i = 2; i < limits.Count; i++)
        {
            float step = limits[i] - limits[i - 1], gain = step - (limits[i - 1] - limits[i - 2]);
            if (i >= 22) Assert.Equal(-1.5f * 0.02f, step, 1e-4f);
            else Assert.InRange(gain, -4f * 0.02f * 0.02f - 1e-5f, 1e-5f);
        }
        r.Host.Step(Second / 2);
        Assert.Equal(r.Hook.RopeLength, r.Hook.Rope!.LinearLimit.Limit, 1e-4f); // caught up once the winch stops
    }

    [Theory]
    [InlineData(30, 0f)]
    [InlineData(60, 0f)]
    [InlineData(120, 0f)]
    [InlineData(30, 2100f)]
    [InlineData(60, 2100f)]
    [InlineData(120, 2100f)]
    public void Lowering_pays_the_block_out_at_the_winchs_speed_empty_or_loaded_whatever_the_frame_rate(int fps, float load)
    {
        // The rope's limit used only to stop the block, so it fell free to each new end (up to 2.9 m/s)
        // and stopped dead there, in hops of about 0.3 s; a loaded block swung between -1.7 and 4 m/s.
        var r = new HookRig();
        if (load > 0f)
        {
            r.AddCrate("Crate1", new Vector3(0, 0, 0.06f), load);
            r.Release();
            r.Winch(KeyCode.DownArrow, 6 * Second);
            r.Host.Step(Second / 2);
            r.Host.TapKey(KeyCode.G);
            r.Winch(KeyCode.UpArrow, 4 * Second);
            r.Host.Step(3 * Second);
        }
        else
        {
            r.Release();
            r.Winch(KeyCode.DownArrow, Second);
            r.Host.Step(2 * Second);
        }
        var block = r.Hook.GetComponent<Rigidbody>()!;
        var speeds = new List<float>();
        StepProbe.Add(r.World, () => speeds.Add(-block.Velocity.Y));
        r.Host.KeyDown(KeyCode.LeftShift);
        r.Host.KeyDown(KeyCode.DownArrow);
        for (int i = 0; i < 2 * fps; i++) r.World.Step(1f / fps);

        for (int i = 1; i < speeds.Count; i++)
            Assert.True(MathF.Abs(speeds[i] - speeds[i - 1]) < 0.12f, $"step {i}: {speeds[i - 1]} to {speeds[i]} m/s");
        // Past the drum's run-up it goes at the winch's speed (less the block's drag), step after step.
        for (int i = 30; i < speeds.Count; i++) Assert.InRange(speeds[i], 1.40f, 1.56f);
    }

    [Fact]
    public void The_anchor_creeps_up_the_block_while_the_boom_is_luffed_and_comes_back_at_the_next_release()
    {
        var r = new HookRig();
        r.Release();
        r.Crane.arrowUp_Float = 12f;
        r.Host.Step((int)(1.77f * Second) + 2);
        Assert.InRange(r.Hook.AnchorHeight, 1.32f, 1.34f);
        r.Host.Step(Second);
        Assert.InRange(r.Hook.AnchorHeight, 1.32f, 1.34f);
        r.Crane.arrowUp_Float = 0f;
        r.Release(); // stow
        r.Release(); // out again
        Assert.Equal(2.39f, r.Hook.AnchorHeight);
    }

    public static TheoryData<float, float, int, bool> Probes => new()
    {
        // crate's sideways offset, depth of its top below the hook point, layer, lamp lit
        { 0f, 3f, 12, true },
        { 0f, 4f, 12, false },
        { 0f, 3f, 0, false },
        { 0f, 3f, 8, false },
        { 1.2f, 3f, 12, false },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_short_probe_finds_a_free_cargo_piece_only_right_below_the_hook_on_its_layer(float side, float depth, int layer, bool lit)
    {
        var r = new HookRig();
        r.Release();
        r.Host.Step(10);
        var point = r.HookPoint;
        var crate = r.AddCrate("Crate1", new Vector3(side, point.Y - depth - 1f, 0.06f), layer: layer);
        r.Host.Step(2);
        Assert.Equal(lit, r.Lamp.Enabled);
        Assert.Equal(lit, r.ConnectButton.ActiveSelf);
        Assert.Equal(lit ? "Crate1" : null, r.Hook.nameSupportPaltform);
        if (lit) Assert.Equal(depth, r.Hook.hitSupportPlatform.Distance, 0.01f);
        // The long probe puts the marker on what is below, except on a hooked load's layer.
        float expected = side == 0f && layer != 8 ? crate.Transform.Position.Y : 0f;
        Assert.Equal(expected + 0.01f, r.Marker.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void With_the_crane_put_away_the_hook_does_not_probe()
    {
        var r = new HookRig();
        r.Release();
        r.Hook.blockRay_Bool = false;
        r.AddCrate("Crate1", new Vector3(0, r.HookPoint.Y - 3f, 0.06f));
        r.Host.Step(2);
        Assert.False(r.Lamp.Enabled);
        Assert.Null(r.Hook.nameSupportPaltform);
    }
}
