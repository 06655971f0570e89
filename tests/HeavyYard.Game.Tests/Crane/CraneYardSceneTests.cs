/*
 * Plays the "craneyard" scene through its keys and menu button and checks what comes of them. Each
 * test starts its own host, steps some frames, then looks objects up by name or path. Keys are
 * read while frames are stepped, so a press needs a step before its result is checked. Crane and
 * carrier sit on one object and share the arrow keys; the last test switches the power to show
 * which of them answers.
 */
using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Game.Flow.Menu;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>The crane's own test yard (the menu's free-drive yard holds the crane too): left through its pause panel.</summary>
public class CraneYardSceneTests
{
    [Fact]
    public void The_crane_yard_starts_with_the_crane_working_and_its_pause_panel_goes_back_to_the_menu()
    {
        using var host = Flow.GameScenes.Start("craneyard");
        host.Step(10);
        var crane = host.World.Find("Crane")!.GetComponent<ZetCompactCrane>()!;
        Assert.True(crane.IsActiveAndEnabled);

        // Escape stays down for one frame, which is enough to open the panel whose button is
        // clicked next.
        host.KeyDown(KeyCode.Escape);
        host.Step();
        host.KeyUp(KeyCode.Escape);
        Assert.True(host.World.Find("YardUI")!.GetComponent<PauseMenu>()!.IsPaused);
        host.ClickButton("YardUI/Pause/Panel/Menu");
        // The scene change is polled for up to 300 frames, since it need not be finished in the
        // frame of the click.
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "giris", 60 * 5));
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void The_controls_list_names_each_crane_motion_as_its_group_key_with_its_direction_keys()
    {
        using var host = Flow.GameScenes.Start("craneyard");
        host.Step(2);
        var overlay = host.World.Find("Crane/CraneCanvas")!.GetComponent<HeavyYard.Game.Truck.ControlsOverlay>()!;
        var rows = overlay.Shown;
        Assert.Contains(rows, r => r.Keys == "Z + Left / Right");
        Assert.Contains(rows, r => r.Keys == "Left Ctrl + Up / Down");
        Assert.Contains(rows, r => r.Keys == "N + Up / Down");
        // Every binding is spoken for: no bare direction key gets a row of its own.
        Assert.DoesNotContain(rows, r => r.Keys is "Up" or "Down" or "Left" or "Right");
        Assert.Equal(rows.Count, rows.Select(r => r.Keys).Distinct().Count());
        // Left Shift drives in sport, winches and turns the load: a key of two modes and two chords, no clash.
        Assert.All(Enumerable.Range(0, rows.Count), i => Assert.False(overlay.Conflicts(i), rows[i].Keys));
    }

    [Fact]
    public void The_camera_key_cycles_the_views_and_backing_up_shows_the_R()
    {
        using var host = Flow.GameScenes.Start("craneyard");
        host.Step(10);
        var modes = host.World.Find("AidsUI")!.GetComponent<HeavyYard.Game.Selection.CameraModes>()!;
        Assert.Same(host.World.Find("Crane")!.Transform, modes.Target);
        host.TapKey(KeyCode.F5);
        Assert.Equal(HeavyYard.Game.Selection.CameraMode.Cab, modes.Mode);
        // With the tap above, these make four: the first gives Cab, the fourth Preset, and the two
        // views between are passed unchecked.
        host.TapKey(KeyCode.F5);
        host.TapKey(KeyCode.F5);
        host.TapKey(KeyCode.F5);
        Assert.Equal(HeavyYard.Game.Selection.CameraMode.Preset, modes.Mode);

        host.KeyDown(KeyCode.DownArrow);
        // The pattern rejects a missing object as well as an inactive one, so the wait, at most
        // 480 frames, ends only on an active R.
        Assert.True(host.RunUntil(() => host.World.Find("AidsUI/Reverse") is { ActiveInHierarchy: true }, 60 * 8), "no R while backing up");
    }

    [Fact]
    public void Left_Shift_with_up_winches_while_powered_and_drives_in_sport_while_not_never_both()
    {
        using var host = Flow.GameScenes.Start("craneyard");
        host.Step(60);
        var w = host.World;
        var crane = w.Find("Crane")!.GetComponent<ZetCompactCrane>()!;
        var car = w.Find("Crane")!.GetComponent<ZetCompactCar>()!;
        var body = w.Find("Crane")!.GetComponent<Rigidbody>()!;
        var hook = crane.hookC1!.GetComponent<ZetCompactHook>()!;
        // Presses the keys together and steps once more after letting go, so the release is seen
        // before the next press; Hold(1, E) therefore runs two frames.
        void Hold(int frames, params KeyCode[] keys)
        {
            foreach (var k in keys) host.KeyDown(k);
            host.Step(frames);
            foreach (var k in keys) host.KeyUp(k);
            host.Step();
        }
        Hold(1, KeyCode.E);
        // F toggles the hook, so pressing it with the hook already out could stow it.
        if (!crane.HookOut) Hold(1, KeyCode.F);
        host.Step(60);
        // Rope is let out first, because hauling in from the shortest length would leave nothing
        // to shorten.
        Hold(60, KeyCode.LeftShift, KeyCode.DownArrow);
        float rope = hook.RopeLength;
        var at = body.Transform.Position;
        Hold(30, KeyCode.LeftShift, KeyCode.UpArrow);
        Assert.True(hook.RopeLength < rope, $"rope {rope} -> {hook.RopeLength}");
        Assert.True(Vector3.Distance(at, body.Transform.Position) < 0.05f, "the winch moved the carrier");
        Assert.True(car.spotrMotor_Bool);

        // Powered off, the same keys drive in sport and leave the winch alone.
        Hold(1, KeyCode.E);
        Assert.True(car.powerCarBool);
        rope = hook.RopeLength;
        // Hold is not used here: the keys must still be down when the motor flag and the speed are
        // checked.
        host.KeyDown(KeyCode.LeftShift);
        host.KeyDown(KeyCode.UpArrow);
        host.Step(60);
        Assert.False(car.spotrMotor_Bool);
        Assert.True(Vector3.Dot(body.Velocity, body.Transform.Forward) > 1f, $"carrier at {body.Velocity}");
        Assert.Equal(rope, hook.RopeLength);
    }
}
