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

        host.KeyDown(KeyCode.Escape);
        host.Step();
        host.KeyUp(KeyCode.Escape);
        Assert.True(host.World.Find("YardUI")!.GetComponent<PauseMenu>()!.IsPaused);
        host.ClickButton("YardUI/Pause/Panel/Menu");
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
        host.TapKey(KeyCode.F5);
        host.TapKey(KeyCode.F5);
        host.TapKey(KeyCode.F5);
        Assert.Equal(HeavyYard.Game.Selection.CameraMode.Preset, modes.Mode);

        host.KeyDown(KeyCode.DownArrow);
        Assert.True(host.RunUntil(() => host.World.Find("AidsUI/Reverse") is { ActiveInHierarchy: true }, 60 * 8), "no R while backing up");
    }
}
