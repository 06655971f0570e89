using System.Numerics;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The HUD arrow toward the level's goal: the bay of a parking level, the nearest open zone of a delivery.</summary>
public class GoalPointerTests
{
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void In_a_parking_level_it_points_at_the_bay_up_the_screen_and_down_it_from_above()
    {
        var play = new PlayFixture(4);
        var host = play.Host;
        var pointer = host.World.FindComponent<GoalPointer>()!;
        var arrow = play.Hud("GoalArrow/Arrow").GetComponent<RectTransform>()!;
        host.Step(30);
        Assert.True(pointer.Showing && play.Hud("GoalArrow").ActiveSelf);
        Assert.InRange(Flat(pointer.Goal, play.Find("Spot").Transform.Position), 0f, 0.3f);
        var machine = host.World.FindComponent<DrivingAids>()!.Machine!;
        Assert.InRange(pointer.Distance, Flat(pointer.Goal, machine.Position) - 0.01f, Flat(pointer.Goal, machine.Position) + 0.01f);
        Assert.Equal($"{MathF.Round(pointer.Distance)} m", play.Hud("GoalArrow/Metres").GetComponent<Text>()!.Value);
        // The level's camera looks back over the rig at the dock: the bay lies ahead on screen.
        Assert.InRange(pointer.Bearing, -15f, 15f);
        Assert.InRange(arrow.Rotation, -15f, 15f);

        // From above, the screen's top is the truck's nose, and the bay lies behind the truck.
        for (int i = 0; i < 3; i++) { host.TapKey(KeyCode.F5); host.Step(2); }
        Assert.Equal(HeavyYard.Game.Selection.CameraMode.TopDown, host.World.FindComponent<HeavyYard.Game.Selection.CameraModes>()!.Mode);
        Assert.True(MathF.Abs(pointer.Bearing) > 165f, $"bearing {pointer.Bearing}");
        Assert.True(MathF.Abs(MathUtil.Wrap180(arrow.Rotation)) > 165f, $"arrow at {arrow.Rotation}");
    }

    [Fact]
    public void In_a_delivery_level_it_points_at_the_nearest_zone_and_follows_the_machine()
    {
        var play = new PlayFixture(17);
        var host = play.Host;
        var pointer = host.World.FindComponent<GoalPointer>()!;
        host.Step(10);
        var zoneA = play.Find("ZoneA").Transform.Position;
        var zoneB = play.Find("ZoneB").Transform.Position;
        Assert.True(pointer.Showing);
        Assert.InRange(Flat(pointer.Goal, zoneA), 0f, 0.01f);

        var machine = host.World.FindComponent<DrivingAids>()!.Machine!;
        PlayFixture.Place(machine.Object, new Vector3(9f, 0.3f, 14f), 0f);
        host.Step(3);
        Assert.InRange(Flat(pointer.Goal, zoneB), 0f, 0.01f);
        // The zone lies ahead and to the left of a machine facing +z with the camera behind it.
        host.Step(120);
        Assert.InRange(pointer.Bearing, -90f, -10f);
    }

    [Fact]
    public void Switched_off_it_is_not_shown()
    {
        var play = new PlayFixture(0);
        play.Host.Settings.SetInt(SettingKeys.AidGoal, 0);
        var pointer = play.World.FindComponent<GoalPointer>()!;
        for (int f = 0; f < 30; f++)
        {
            play.Host.Step();
            Assert.False(pointer.Showing || play.Hud("GoalArrow").ActiveSelf);
        }
        play.Host.Settings.SetInt(SettingKeys.AidGoal, 1);
        play.Host.Step();
        Assert.True(pointer.Showing && play.Hud("GoalArrow").ActiveSelf);

        // A player who reads mph reads the distance in feet.
        play.Host.Settings.SetInt(SettingKeys.SpeedUnits, SpeedUnits.Mph);
        play.Host.Step();
        Assert.Equal($"{MathF.Round(pointer.Distance * 3.28084f)} ft", play.Hud("GoalArrow/Metres").GetComponent<Text>()!.Value);
    }
}
