using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>What the player sees when a truck level starts: the camera's view and the HUD's place.</summary>
public class LevelViewTests
{
    private static Transform Camera(PlayFixture f) => f.Find("Camera").Transform;

    [Fact]
    public void Against_the_clock_starts_with_the_camera_inside_the_yard_fence()
    {
        var f = new PlayFixture(3);
        // The yard's south fence stands at z = -32.
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            Assert.True(Camera(f).Position.Z > -31.5f, "the camera stands behind the fence at " + Camera(f).Position);
        }
    }

    [Fact]
    public void The_loading_dock_starts_with_the_camera_facing_the_dock()
    {
        var f = new PlayFixture(4);
        f.Host.Step(2);
        var cam = Camera(f);
        var toDock = Vector3.Normalize(f.Find("Dock").Transform.Position - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, toDock) > 0.9f, "the camera looks along " + cam.Forward);
    }

    [Fact]
    public void Every_level_starts_with_its_goal_in_view()
    {
        // The arrow's bearing is the goal's direction against the view's heading; the 58° lens shows
        // about 45° either side at 16:9. A level that starts facing away leaves the player to the arrow.
        // Left out: the crane levels (6 to 11), whose loads and targets lie beside the carrier for the
        // boom to swing between, and 23, whose first stop is under the excavator ahead, the pit behind.
        var off = new List<string>();
        for (int level = 0; level < 24; level++)
        {
            if (level is >= 6 and <= 11 or 23) continue;
            var f = new PlayFixture(level);
            f.Host.Step(3);
            var pointer = f.World.FindComponent<GoalPointer>()!;
            if (!pointer.Showing || MathF.Abs(pointer.Bearing) > 45f) off.Add($"level {level}: {(pointer.Showing ? pointer.Bearing.ToString("F0") + "°" : "no goal")}");
        }
        Assert.True(off.Count == 0, string.Join("; ", off));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void The_speedometer_and_indicators_leave_the_bottom_middle_of_the_view_clear(int level)
    {
        var f = new PlayFixture(level);
        foreach (var name in new[] { "DrivingCanvas/Speedometer", "DrivingCanvas/Indicators" })
        {
            var rt = f.Find("Truck/" + name).GetComponent<RectTransform>()!;
            // The truck's rear, its fifth wheel and the trailer's front sit in the middle third of
            // the 1280-wide view, in its lower half.
            var c = rt.CanvasCenter;
            var half = rt.Size * 0.5f;
            bool overMiddle = c.X + half.X > 1280f / 3f && c.X - half.X < 2f * 1280f / 3f && c.Y - half.Y < 360f;
            Assert.False(overMiddle, $"{name} covers the bottom middle at {c}");
        }
    }
}
