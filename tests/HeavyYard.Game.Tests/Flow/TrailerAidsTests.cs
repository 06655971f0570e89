using System.Numerics;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The rear-view picture and the guide lines: only while backing a coupled trailer, and only when switched on.</summary>
public class TrailerAidsTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]   // the truck alone: nothing to look past
    [InlineData(true, false, true)]   // rear view off
    [InlineData(true, true, false)]   // guide lines off
    public void They_show_while_backing_a_coupled_trailer_and_go_once_the_rig_stands(bool couple, bool rearView, bool guides)
    {
        var play = new PlayFixture(4);
        var host = play.Host;
        if (!rearView) host.Settings.SetInt(SettingKeys.AidRearView, 0);
        if (!guides) host.Settings.SetInt(SettingKeys.AidGuides, 0);
        var view = host.World.FindComponent<RearView>()!;
        var lines = host.World.FindComponent<TrailerGuides>()!;
        var aids = host.World.FindComponent<DrivingAids>()!;
        var frame = play.Hud("RearView");
        host.Step(31);
        if (couple) host.TapKey(KeyCode.C);
        host.Step(60);
        Assert.False(view.Showing || lines.Showing || frame.ActiveSelf, "shown before backing");

        host.Input.SetAxis("Vertical", -0.8f);
        host.Input.SetAxis("Horizontal", 0.4f);
        bool sawView = false, sawLines = false, backed = false;
        for (int f = 0; f < 150; f++)
        {
            host.Step();
            Assert.Equal(view.Showing, frame.ActiveSelf);
            sawView |= view.Showing;
            backed |= aids.Reversing;
            sawLines |= lines.Showing;
            if (!lines.Showing || !view.Showing) continue;
            // The lines start at the trailer's rear corners; the eye stands over its tail looking back.
            var tail = aids.Rig.Tail;
            var trailer = aids.Rig.Trailer!.Transform;
            var start = (play.GuidePoint(lines, 0, left: true) + play.GuidePoint(lines, 0, left: false)) * 0.5f;
            Assert.InRange(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(tail.X, tail.Z)), 0f, 0.3f);
            Assert.True(Vector3.Dot(view.Forward, trailer.Forward) < -0.8f, "the eye does not look back");
            Assert.InRange(view.Eye.Y - tail.Y, 1f, 4f);
        }
        Assert.True(backed);
        Assert.Equal(couple && rearView, sawView);
        Assert.Equal(couple && guides, sawLines);

        host.Input.SetAxis("Vertical", 0f);
        host.Input.SetAxis("Horizontal", 0f);
        host.Step(300);
        Assert.False(view.Showing || lines.Showing || frame.ActiveSelf, "still shown at a standstill");
    }

    [Fact]
    public void The_guide_lines_bend_as_the_trailer_will_in_the_level()
    {
        var (play, host, lines, aids) = BackUpCoupled(-0.6f, 1f);
        Assert.True(host.RunUntil(() => lines.Showing && lines.Length > 10, 200), $"{lines.Length} points");
        host.Step(10);
        // Steering right while backing: the trailer's rear heads to the rig's left, away from its own line.
        var trailer = aids.Rig.Trailer!.Transform;
        var first = play.GuidePoint(lines, 0, left: true);
        var last = play.GuidePoint(lines, lines.Length - 1, left: true);
        var local = trailer.InverseTransformDirection(last - first);
        Assert.True(local.Z < -1f, $"the path does not run back: {local}");
        Assert.True(local.X < -0.3f, $"the path does not bend left: {local}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(-0.5f)]
    public void The_lines_foretell_where_the_trailers_rear_goes(float steer)
    {
        var (play, host, lines, aids) = BackUpCoupled(-0.4f, steer);
        Assert.True(host.RunUntil(() => lines.Showing, 200));
        host.Step(30); // the wheels at their lock, rolling
        const int at = 16; // 8 m of the tractor's travel ahead
        Assert.True(lines.Length > at, $"{lines.Length} points");
        var predicted = (play.GuidePoint(lines, at, left: true) + play.GuidePoint(lines, at, left: false)) * 0.5f;
        var rig = aids.Rig;
        var last = rig.Pose().TractorRear;
        float travelled = 0f;
        for (int f = 0; f < 1200 && travelled < at * lines.spacing; f++)
        {
            host.Step();
            var now = rig.Pose().TractorRear;
            travelled += Vector2.Distance(now, last);
            last = now;
        }
        var tail = rig.Tail;
        float miss = Vector2.Distance(new Vector2(predicted.X, predicted.Z), new Vector2(tail.X, tail.Z));
        // The physics' tyres slip a little where the model's do not: within half a metre over 8 m.
        Assert.True(miss < 0.5f, $"the trailer's rear ended {miss:0.00} m from the lines' point after {travelled:0.0} m");
    }

    /// <summary>Level 4's rig coupled to its trailer, then backing with the pedal and the steering given.</summary>
    private static (PlayFixture Play, HeadlessHost Host, TrailerGuides Lines, DrivingAids Aids) BackUpCoupled(float pedal, float steer)
    {
        var play = new PlayFixture(4);
        var host = play.Host;
        var lines = host.World.FindComponent<TrailerGuides>()!;
        var aids = host.World.FindComponent<DrivingAids>()!;
        host.Step(31);
        host.TapKey(KeyCode.C);
        host.Step(60);
        host.Input.SetAxis("Vertical", pedal);
        host.Input.SetAxis("Horizontal", steer);
        return (play, host, lines, aids);
    }
}
