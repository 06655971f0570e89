using System.Numerics;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The reverse "R" and the parking beeps, in a level, on and off.</summary>
public class DrivingAidsTests
{
    private static (HeadlessHost Host, DrivingAids Aids, SceneObject Badge) Reverse(bool aidsOn)
    {
        var play = new PlayFixture(0);
        var host = play.Host;
        if (!aidsOn) { host.Settings.SetInt(SettingKeys.AidReverse, 0); host.Settings.SetInt(SettingKeys.AidBeeps, 0); }
        host.Step(40);
        var truck = play.Player.Transform.Parent ?? play.Player.Transform;
        var aids = host.World.FindComponent<DrivingAids>()!;
        var machine = host.World.FindComponent<HeavyYard.Game.Selection.CameraModes>()!.Target!;
        // A wall 9 m behind the truck's rear.
        var wall = host.World.CreateObject("TestWall");
        wall.Transform.Position = machine.Position - machine.Forward * 14f + Vector3.UnitY * 1f;
        wall.Transform.Rotation = machine.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.4f);
        host.Step();
        return (host, aids, host.World.FindIncludingInactive("HUD/Reverse")!);
    }

    [Fact]
    public void Reversing_towards_a_wall_shows_R_and_the_beeps_come_quicker_as_it_nears()
    {
        var (host, aids, badge) = Reverse(aidsOn: true);
        Assert.False(badge.ActiveSelf);
        host.Input.SetAxis("Vertical", -1f);
        var distances = new List<float>();
        var beepFrames = new List<int>();
        bool shown = false;
        for (int f = 0; f < 900 && (distances.Count == 0 || distances[^1] > 1.5f); f++)
        {
            int before = aids.beeps!.PlayCount;
            host.Step();
            if (aids.beeps.PlayCount > before) beepFrames.Add(f);
            shown |= badge.ActiveSelf;
            if (aids.Reversing && float.IsFinite(aids.ObstacleBehind)) distances.Add(aids.ObstacleBehind);
        }
        // The gaps between beeps shrink: the last gap is shorter than the first.
        Assert.True(beepFrames.Count >= 3 && beepFrames[^1] - beepFrames[^2] < beepFrames[1] - beepFrames[0], string.Join(",", beepFrames));
        Assert.True(shown, "no R while reversing");
        Assert.NotEmpty(distances);
        Assert.True(distances[0] > distances[^1] + 2f, $"the wall did not come nearer: {distances[0]} to {distances[^1]}");
        // The wall stands 14 m behind the truck's middle; its rear is 3 m behind that: measured from the rear.
        Assert.InRange(distances[0], 9.5f, 11.2f);
        var beeps = aids.beeps!;
        Assert.True(beeps.PlayCount >= 4, $"{beeps.PlayCount} beeps");
        host.Input.SetAxis("Vertical", 0f);
        host.Step(240);
        Assert.False(badge.ActiveSelf); // at rest: no R
    }

    [Fact]
    public void With_both_aids_off_there_is_no_R_and_no_measuring()
    {
        var (host, aids, badge) = Reverse(aidsOn: false);
        host.Input.SetAxis("Vertical", -1f);
        for (int f = 0; f < 240; f++)
        {
            host.Step();
            Assert.False(badge.ActiveSelf);
            Assert.False(float.IsFinite(aids.ObstacleBehind));
            Assert.Equal(0, aids.beeps!.PlayCount);
        }
        Assert.True(aids.Reversing);
    }

    // The "R" is read together with the speed, wherever the machine's HUD puts its speed readout.
    [Theory]
    [InlineData(0, "Truck/DrivingCanvas/Speedometer")]
    [InlineData(6, "Crane/CraneCanvas/Driving/Speedometer")]
    public void The_R_stands_beside_the_machines_speed_readout(int level, string speedometer)
    {
        var play = new PlayFixture(level);
        var host = play.Host;
        host.Step(40);
        host.Input.SetAxis("Vertical", -1f);
        var badge = host.World.FindIncludingInactive("HUD/Reverse")!;
        Assert.True(host.RunUntil(() => badge.ActiveInHierarchy, 60 * 8), "the R never showed");
        var speed = host.World.Find($"Levels/Level{level}/{speedometer}")!.GetComponent<RectTransform>()!;
        var r = badge.GetComponent<RectTransform>()!;
        var speedCorner = Vector2.Transform(Vector2.Zero, speed.LocalToCanvas);
        var badgeRight = Vector2.Transform(new Vector2(r.Size.X, 0f), r.LocalToCanvas);
        Assert.InRange(speedCorner.X - badgeRight.X, 4f, 30f); // just left of it, not over it
        Assert.InRange(badgeRight.Y - speedCorner.Y, -1f, 1f);  // feet level
    }
}
