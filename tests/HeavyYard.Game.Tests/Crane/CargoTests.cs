/*
 * Drives a crane hook and crates through a headless host and checks how a piece is hooked,
 * carried, released and set down. Most tests start from a hook lowered onto a crate; a tap of G
 * then hangs the piece the hook names, and a second tap lets it go. The hook holds the name of the
 * piece below and the distance to it, while the piece holds its joint and the flags that say
 * whether it is free. Things happen only as the host steps, so waits are counted in frames.
 */
using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>Cargo pieces on the rig's hook: hooking on and off, hanging, swinging, falling, sticking to a platform.</summary>
public class CargoTests
{
    /// <summary>
    /// Frames in one simulated second; the winch and the host both count in frames, so 6 * Second
    /// is 360 of them.
    /// </summary>
    private const int Second = 60;

    /// <summary>The hook lowered until it rests on a crate of the given mass standing under it.</summary>
    private static (HookRig Rig, Cargo Crate) HookOverCrate(float mass = 0f, string name = "Crate1")
    {
        var r = new HookRig();
        var crate = r.AddCrate(name, new Vector3(0, 0, 0.06f), mass);
        // The hook has to be released before the winch can lower it. The half second after the
        // winch lets it come to rest, and the name check makes sure that a following G has a piece
        // to act on.
        r.Release();
        r.Winch(KeyCode.DownArrow, 6 * Second);
        r.Host.Step(Second / 2);
        Assert.Equal(name, r.Hook.nameSupportPaltform);
        return (r, crate);
    }

    [Fact]
    public void Hooking_on_hangs_the_piece_from_a_hinge_at_the_probe_distance_and_draws_its_slings()
    {
        var (r, crate) = HookOverCrate();
        // Read before the key is tapped, because this distance becomes the length of the hinge's
        // anchor.
        float probe = r.Hook.hitSupportPlatform.Distance;
        r.Host.TapKey(KeyCode.G);
        // Both flags read false while the piece hangs and true while it is free.
        Assert.False(crate.connectedS_Bool);
        Assert.False(crate.blockKey);
        Assert.False(r.Hook.nameSupportPaltform_Bool);
        var hinge = crate.Hinge!;
        Assert.Same(r.Hook.GetComponent<Rigidbody>(), hinge.ConnectedBody);
        Assert.Equal(new Vector3(0, probe, 0), hinge.Anchor);
        Assert.Equal(Vector3.UnitY, hinge.Axis);
        var body = crate.GetComponent<Rigidbody>()!;
        // The crate was made with mass 0 and so has no body of its own; these are the values given
        // to it on hooking.
        Assert.Equal((50f, 2f), (body.Mass, body.Drag));
        Assert.Equal(8, crate.Object.Layer);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(8, crate.Transform.GetChild(i).Object.Layer));
        Assert.False(r.Lamp.Enabled);
        Assert.Null(crate.Transform.Parent);

        var slings = r.Hook.pointLineHook!.Object.GetComponent<LineRenderer>()!;
        // One line of eight points draws the slings, so it has to pass through the hook again
        // between corners: points 0 and 6 lie on the hook, point 1 on the first corner and point 5
        // on the third.
        Assert.Equal(8, slings.PositionCount);
        Assert.Equal(r.HookPoint, slings.GetPosition(0));
        Assert.Equal(crate.pointLine3!.Position, slings.GetPosition(5));

        // Hauled up, the slings follow the piece; a second piece in reach does not light the lamp.
        r.Winch(KeyCode.UpArrow, 2 * Second);
        r.Host.Step(Second);
        Assert.Equal(crate.pointLine1!.Position, slings.GetPosition(1));
        Assert.Equal(r.HookPoint, slings.GetPosition(6));
        Assert.True(crate.Transform.Position.Y > 2.5f);
        r.AddCrate("Crate2", new Vector3(0, r.HookPoint.Y - 3f, 0.06f) + new Vector3(0, -1, 0));
        r.Host.Step(2);
        Assert.False(r.Lamp.Enabled);
        Assert.Equal("Crate1", r.Hook.nameSupportPaltform);
    }

    [Theory]
    [InlineData(0f)]     // no body of its own: the hook gives it 50 kg
    [InlineData(350f)]   // the crate
    [InlineData(2100f)]  // the concrete block, the heaviest piece
    public void A_hooked_piece_hangs_right_under_the_hook_and_its_swing_dies_away(float mass)
    {
        var (r, crate) = HookOverCrate(mass);
        float probe = r.Hook.hitSupportPlatform.Distance;
        r.Host.TapKey(KeyCode.G);
        r.Winch(KeyCode.UpArrow, 3 * Second);
        // The piece hangs still for three seconds after the lift, so that the swing measured below
        // comes from the slew and not from the winch.
        r.Host.Step(3 * Second);

        // A sudden slew of the boom head by a metre starts a swing.
        r.Head.Transform.Position += new Vector3(1f, 0, 0);
        var samples = new List<float>();
        for (int i = 0; i < 30 * Second; i++)
        {
            r.Host.Step();
            // The sideways distance from the boom head, not from the start: the head stays a metre
            // further on, and the piece must come to rest below its new place.
            samples.Add(MathF.Abs(crate.Transform.Position.X - r.Head.Transform.Position.X));
        }
        // Compares the widest swing of the first four seconds with that of the last four, 26 to
        // 30. The lower bound on the early swing keeps the test from passing when nothing moved.
        float early = samples.Take(4 * Second).Max();
        float late = samples.Skip(26 * Second).Max();
        Assert.True(early > 0.1f, "no swing at all: " + early);
        Assert.True(late < early / 4f, $"the swing does not die away: {early} then {late}");
        r.Host.Step(30 * Second);

        // At rest the hinge point sits on the hook point, and the piece right below the hook.
        var off = crate.Transform.TransformPoint(new Vector3(0, probe, 0)) - r.HookPoint;
        // The anchor lies at (0, probe, 0) in the piece's own space, so carried into the world it
        // must meet the hook point; a larger gap means that the joint is stretching under the
        // load.
        Assert.True(off.Length() < 0.03f, "hinge point off the hook by " + off);
        var under = crate.Transform.Position - r.HookPoint;
        Assert.True(MathF.Abs(under.X) < 0.03f && MathF.Abs(under.Z) < 0.03f, "piece not under the hook: " + under);
        Assert.Equal(-probe, under.Y, 0.03f);
    }

    [Fact]
    public void Releasing_drops_the_piece_to_the_ground_on_the_free_layer()
    {
        var (r, crate) = HookOverCrate();
        r.Host.TapKey(KeyCode.G);
        r.Winch(KeyCode.UpArrow, 3 * Second);
        r.Host.Step(Second);
        // Makes sure that the piece is well off the ground, so that the rest height checked below
        // is the result of a real fall.
        Assert.True(crate.Transform.Position.Y > 4f);
        r.Host.TapKey(KeyCode.G);
        Assert.True(crate.connectedS_Bool);
        Assert.True(crate.blockKey);
        Assert.True(r.Hook.nameSupportPaltform_Bool);
        Assert.Null(crate.GetComponent<HingeJoint>());
        Assert.Null(r.Hook.pointLineHook!.Object.GetComponent<LineRenderer>());
        Assert.Equal(new Vector3(0, -0.02f, 0), crate.GetComponent<ConstantForce>()!.Force);
        // The piece goes to layer 12 and not back to the layer of its children, which return to 0;
        // while it hangs they are all on layer 8.
        Assert.Equal(12, crate.Object.Layer);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0, crate.Transform.GetChild(i).Object.Layer));
        r.Host.Step(3 * Second);
        var body = crate.GetComponent<Rigidbody>()!;
        // The crate's origin lies one metre above its underside, so resting on the ground at
        // height 0 it reads 1.
        Assert.Equal(1f, crate.Transform.Position.Y, 0.02f);
        Assert.True(body.Velocity.Length() < 0.01f);
        // Free again, it can be hooked once more.
        Assert.Equal(12, crate.Object.Layer);
    }

    [Fact]
    public void Only_the_piece_the_hook_names_answers_and_only_while_the_crane_is_the_active_machine()
    {
        var (r, crate) = HookOverCrate();
        var other = r.AddCrate("Crate2", new Vector3(4, 0, 0));
        // The crane counts as the active machine only while its canvas is enabled. With it off,
        // both the key and a direct call to bagla are ignored.
        r.CraneCanvas.Enabled = false;
        r.Host.TapKey(KeyCode.G);
        Assert.True(crate.connectedS_Bool);
        crate.bagla();
        Assert.True(crate.connectedS_Bool);

        r.CraneCanvas.Enabled = true;
        // The hook names Crate1, so a direct call on another piece does nothing, even with the
        // crane active.
        other.bagla();
        Assert.True(other.connectedS_Bool);
        crate.cikar(); // nothing hangs yet
        Assert.True(crate.blockKey);
        crate.bagla();
        Assert.False(crate.connectedS_Bool);
        Assert.True(other.connectedS_Bool);
        Assert.True(other.blockKey);

        r.CraneCanvas.Enabled = false;
        // Letting go needs the active crane as well, so the piece stays hung and its flag stays
        // false.
        crate.cikar();
        Assert.False(crate.connectedS_Bool);
    }

    [Fact]
    public void Two_pieces_of_one_name_both_answer_a_command()
    {
        var (r, crate) = HookOverCrate();
        // The twin stands five metres off, out of the hook's reach, and still answers: the command
        // is matched by name alone, not by distance.
        var twin = r.AddCrate("Crate1", new Vector3(5, 0, 0));
        r.Host.TapKey(KeyCode.G);
        Assert.False(crate.connectedS_Bool);
        Assert.False(twin.connectedS_Bool);
    }

    [Fact]
    public void Nothing_under_the_hook_or_a_stowed_hook_hooks_nothing()
    {
        var r = new HookRig();
        var crate = r.AddCrate("Crate1", new Vector3(0, 0, 0.06f));
        // The hook has not been released or lowered yet, so it names no piece and the key finds
        // nothing to hang.
        r.Host.TapKey(KeyCode.G);
        Assert.True(crate.connectedS_Bool);
        // A stowed hook still names the last piece it saw, but has no body to hang it from.
        r.Release();
        r.Winch(KeyCode.DownArrow, 6 * Second);
        r.Winch(KeyCode.UpArrow, 6 * Second);
        // This second call, with the hook hauled up again, stows it, as the flag below confirms.
        r.Release();
        Assert.True(r.Hook.onHook_Bool);
        // The name is set by hand so that a missing name cannot be the reason for the refusal;
        // only the stowed hook is left to cause it.
        r.Hook.nameSupportPaltform = "Crate1";
        r.Host.TapKey(KeyCode.G);
        Assert.True(crate.connectedS_Bool);
        Assert.Null(crate.GetComponent<HingeJoint>());
    }

    [Fact]
    public void The_load_keys_turn_a_hooked_piece_about_the_rope()
    {
        var (r, crate) = HookOverCrate();
        r.Host.TapKey(KeyCode.G);
        r.Winch(KeyCode.UpArrow, 2 * Second);
        r.Host.Step(Second);
        float yaw0 = crate.Transform.EulerAngles.Y;
        r.Host.KeyDown(KeyCode.LeftShift);
        r.Host.KeyDown(KeyCode.LeftArrow);
        r.Host.Step(2 * Second);
        Assert.True(r.Hook.LoadTurning);
        Assert.True(crate.Hinge!.UseMotor);
        Assert.Equal(30f, crate.Hinge.Motor.TargetVelocity);
        // The difference is wrapped so that a turn past 360 degrees is not misread: from 350 to 10
        // gives -340, which wraps to 20. Only the size is checked, not the direction.
        float turned = MathUtil.Wrap180(crate.Transform.EulerAngles.Y - yaw0);
        Assert.True(MathF.Abs(turned) > 20f, "the load turned only " + turned);
        // Shift is still held here, so letting go of the arrow alone must stop the motor.
        r.Host.KeyUp(KeyCode.LeftArrow);
        r.Host.Step(2);
        Assert.False(r.Hook.LoadTurning);
        Assert.False(crate.Hinge.UseMotor);
        r.Host.KeyUp(KeyCode.LeftShift);
    }

    [Fact]
    public void A_piece_set_down_on_a_platform_sticks_to_it_and_one_without_a_carrier_below_stays_free()
    {
        var r = new HookRig();
        var platform = r.World.CreateObject("Stand");
        platform.Tag = "Platform";
        // The layer is what makes the stand a carrier: the second half of the test keeps the tag,
        // leaves this line out, and the piece does not join.
        platform.Layer = 11;
        platform.Transform.Position = new Vector3(0, 0.5f, 0.06f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 3);
        // The stand is one metre high and centred at 0.5, so its top is at 1, where the crate is
        // placed.
        var crate = r.AddCrate("Crate1", new Vector3(0, 1f, 0.06f));
        r.Release();
        r.Winch(KeyCode.DownArrow, 6 * Second);
        r.Host.Step(Second / 2);
        r.Host.TapKey(KeyCode.G);
        // Lifted for one second and later lowered for two, so the piece leaves the stand and then
        // surely reaches it again.
        r.Winch(KeyCode.UpArrow, Second);
        r.Host.Step(Second);
        // Set down gently, then let go: it rests on the platform and becomes part of it.
        r.Winch(KeyCode.DownArrow, 2 * Second);
        // The touch is noted while the piece still hangs; it joins the stand only after it is let
        // go.
        Assert.True(crate.onColTrailer_Bool);
        r.Host.TapKey(KeyCode.G);
        r.Host.Step(2 * Second);
        Assert.True(crate.OverCarrier);
        Assert.Same(platform.Transform, crate.Transform.Parent);
        // The piece now moves as a child of the stand, so its own body and the force acting on it
        // must be gone.
        Assert.Null(crate.GetComponent<Rigidbody>());
        Assert.Null(crate.GetComponent<ConstantForce>());
        // The stand's top at 1 plus the metre from the crate's underside to its origin.
        Assert.Equal(2f, crate.Transform.Position.Y, 0.03f);

        // The same platform on another layer: the piece lands on it and stays a free body.
        var r2 = new HookRig();
        var plain = r2.World.CreateObject("Stand");
        plain.Tag = "Platform";
        plain.Transform.Position = new Vector3(0, 0.5f, 0.06f);
        plain.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 3);
        var crate2 = r2.AddCrate("Crate1", new Vector3(0, 1f, 0.06f));
        r2.Release();
        r2.Winch(KeyCode.DownArrow, 6 * Second);
        r2.Host.Step(Second / 2);
        r2.Host.TapKey(KeyCode.G);
        r2.Winch(KeyCode.UpArrow, Second);
        // Let go straight after the lift, without being lowered, so this piece drops the last
        // stretch onto the stand.
        r2.Host.TapKey(KeyCode.G);
        r2.Host.Step(2 * Second);
        // The touch is noted here as well, so touching a platform is not enough to join it: the
        // piece keeps its body and has no parent.
        Assert.True(crate2.onColTrailer_Bool);
        Assert.False(crate2.OverCarrier);
        Assert.Null(crate2.Transform.Parent);
        Assert.NotNull(crate2.GetComponent<Rigidbody>());
    }
}
