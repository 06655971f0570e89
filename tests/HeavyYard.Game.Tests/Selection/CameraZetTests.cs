/*
 * Builds a small headless world with two machine transforms, a start point and a signal holding
 * two canvases, then checks what CameraZet targets and how input turns it. The nested Rig wires
 * these together, and a test makes a machine active by enabling its canvas. Nothing reaches the
 * camera until the host steps, so each change of canvas, pointer or key is followed by a step
 * before the camera is read. The last class makes the same check on the camera of level 11, loaded
 * through the play fixture.
 */
using System.Numerics;
using HeavyYard.Game.Selection;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Selection;

/// <summary>The orbit camera of the machine-switching scene, reading the active-machine signal.</summary>
public class CameraZetTests
{
    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public readonly CameraZet Cam;
        public readonly MenuSceneSym Signal;
        public readonly Canvas Crane, Truck;
        public readonly Transform CraneT, TruckT, Start;

        public Rig()
        {
            var w = Host.World;
            Transform At(string name, Vector3 p) { var o = w.CreateObject(name); o.Transform.Position = p; return o.Transform; }
            CraneT = At("Crane", new Vector3(10, 2, 0));
            TruckT = At("Truck", new Vector3(-10, 1, 0));
            Start = At("Start", new Vector3(0, 3, 0));
            var s = w.CreateObject("Signal");
            Signal = s.AddComponent<MenuSceneSym>();
            Signal.onMouse = KeyCode.LeftControl;
            Signal.onMenu = KeyCode.Tab;
            Crane = w.CreateObject("CraneCanvas", s.Transform).AddComponent<Canvas>();
            Truck = w.CreateObject("TruckCanvas", s.Transform).AddComponent<Canvas>();
            // Both canvases start disabled, so the first step finds no active machine and the
            // camera falls back to the start point.
            Crane.Enabled = Truck.Enabled = false;
            Signal.canvasCompact = Crane;
            Signal.canvasTruck = Truck;
            Cam = w.CreateObject("Camera").AddComponent<CameraZet>();
            Cam.zetCraneCompact = CraneT;
            Cam.ZetTruck = TruckT;
            Cam.startPositionCam = Start;
            Cam.menuScript = Signal;
            Cam.cursorT = "hand";
            // One step here lets the camera pick its target and take its place before a test reads
            // either.
            Host.Step();
        }
    }

    [Fact]
    public void It_orbits_the_start_point_until_a_machine_is_active_then_that_machine_and_the_crane_first()
    {
        var r = new Rig();
        Assert.Same(r.Start, r.Cam.Target);
        // Yaw 0, pitch 0, six metres behind the target.
        Assert.Equal(r.Start.Position + new Vector3(0, 0, -6), r.Cam.Transform.Position);
        // The truck is enabled alone first and the crane is added to it, so the second check has
        // both active and proves that the crane wins.
        r.Truck.Enabled = true;
        r.Host.Step();
        Assert.Same(r.TruckT, r.Cam.Target);
        r.Crane.Enabled = true;
        r.Host.Step();
        Assert.Same(r.CraneT, r.Cam.Target);
        Assert.Equal(r.CraneT.Position + new Vector3(0, 0, -6), r.Cam.Transform.Position);
        // Neither: the last target stays.
        r.Crane.Enabled = r.Truck.Enabled = false;
        r.Host.Step();
        Assert.Same(r.CraneT, r.Cam.Target);
    }

    [Fact]
    public void The_mouse_turns_it_within_the_pitch_limits_and_the_mouse_key_freezes_it()
    {
        var r = new Rig();
        r.Crane.Enabled = true;
        // A drag on open screen turns it: the button held down from here on.
        r.Host.SetMouse(new Vector2(100, 100));
        r.Host.Input.SetMouseButton(MouseButton.Left, true);
        r.Host.Step();
        // The step with the button already down has passed, so this yaw is the base and the next
        // move is measured by itself.
        float yaw = r.Cam.Yaw;
        r.Host.SetMouse(new Vector2(150, 100)); // 50 px right: Mouse X 5
        r.Host.Step();
        // The 50 px give 5 axis units, and 5 × 250 × 0.02 is a turn of 25 degrees.
        Assert.Equal(yaw + 5f * 250f * 0.02f, r.Cam.Yaw, 0.01f);
        // Twenty moves of 40 px, 800 px in all, push the pitch against its upper limit, where it
        // must stop at exactly 85.
        for (int i = 0; i < 20; i++) { r.Host.SetMouse(new Vector2(150, 100 + 40 * (i + 1))); r.Host.Step(); }
        Assert.Equal(85f, r.Cam.Pitch);
        var toTarget = r.CraneT.Position - r.Cam.Transform.Position;
        // Even at the pitch limit the camera stays six metres from the target and looks straight
        // at it.
        Assert.Equal(6f, toTarget.Length(), 0.001f);
        Assert.True(Vector3.Dot(Vector3.Normalize(toTarget), r.Cam.Transform.Forward) > 0.9999f);

        r.Host.KeyDown(KeyCode.LeftControl);
        r.Host.Step();
        Assert.True(r.Cam.Frozen);
        Assert.True(r.Host.World.Input.CursorVisible);
        Assert.Equal("hand", r.Host.World.Input.CursorImage);
        float frozenYaw = r.Cam.Yaw;
        // The left button is still held from the drag, so a camera that was not frozen would turn
        // on this move.
        r.Host.SetMouse(new Vector2(400, 300));
        r.Host.Step();
        Assert.Equal(frozenYaw, r.Cam.Yaw);
        r.Host.KeyUp(KeyCode.LeftControl);
        r.Host.Step();
        Assert.False(r.Cam.Frozen);
        Assert.Null(r.Host.World.Input.CursorImage);
        // Letting go of the key takes away the cursor image but leaves the cursor visible.
        Assert.True(r.Host.World.Input.CursorVisible);
    }

    [Fact]
    public void Only_a_drag_on_open_screen_or_the_free_right_stick_turns_it_and_the_wheel_steps_without_bounds()
    {
        var r = new Rig();
        r.Crane.Enabled = true;
        r.Host.Step();
        // The pointer moving with no button held: no turn.
        r.Host.SetMouse(new Vector2(300, 200));
        r.Host.Step();
        r.Host.SetMouse(new Vector2(500, 200));
        r.Host.Step();
        Assert.Equal(0f, r.Cam.Yaw);

        // The right stick, with no on-screen joystick to take it: a full push turns 24 axis units a second.
        UiSystem.Of(r.Host.World).SetGamepadSticks(Vector2.Zero, new Vector2(1f, 0f));
        r.Host.Step(60);
        // Sixty steps are one second: 24 × 250 × 0.02 is 120 degrees.
        Assert.Equal(24f * 250f * 0.02f, r.Cam.Yaw, 0.5f);
        // The stick is centred again so that it stops turning the camera during the wheel check.
        UiSystem.Of(r.Host.World).SetGamepadSticks(Vector2.Zero, Vector2.Zero);
        r.Host.Step();

        // The wheel: one unit a frame whatever its size, through zero to the far side.
        for (int i = 0; i < 8; i++) { r.Host.Input.AddWheel(3f); r.Host.Step(); }
        // Eight wheel frames take the distance from 6 down to -2, although each adds 3 to the
        // wheel.
        Assert.Equal(-2f, r.Cam.distance);
        r.Host.Step();
        var toTarget = r.CraneT.Position - r.Cam.Transform.Position;
        Assert.True(Vector3.Dot(toTarget, r.Cam.Transform.Forward) < 0f, "a negative distance faces away from the target");
    }

    /// <summary>
    /// With limits -30 and 85: -400 gains one full turn to -40 and is clamped to -30, 370 loses one
    /// turn to 10, and 50 is already in range.
    /// </summary>
    [Theory]
    [InlineData(-400f, -30f)]
    [InlineData(370f, 10f)]
    [InlineData(50f, 50f)]
    public void ClampAngle_wraps_once_then_clamps(float angle, float expected) =>
        Assert.Equal(expected, CameraZet.ClampAngle(angle, -30f, 85f), 0.001f);
}

/// <summary>The orbit camera as the precision level ships it.</summary>
public class CameraZetInTheLevelTests
{
    [Fact]
    public void In_the_precision_level_it_orbits_the_crane_that_the_levels_record_names_active()
    {
        var f = new Flow.PlayFixture(11);
        var cam = f.Level.Transform.Find("Camera")!.Object.GetComponent<CameraZet>()!;
        Assert.True(cam.menuScript!.CraneActive);
        // The target is the crane's superstructure, not the root object of the crane.
        Assert.Same(f.Find("Crane/Superstructure").Transform, cam.Target);
        var toCrane = cam.Target!.Position - cam.Transform.Position;
        Assert.Equal(cam.distance, toCrane.Length(), 0.01f);
    }
}
