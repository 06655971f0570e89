/*
 * Drives a truck and trailer built by TruckYard.WithTrailer through simulated input, then checks
 * the joint, lamps, legs and air lines after a set number of frames. The C key both couples and
 * uncouples, so what a tap does depends on where the test stands in that sequence. Tests that
 * couple first step ten frames with the truck under the trailer. Each test builds and disposes its
 * own yard, so no simulation state passes between them.
 */
using System.Numerics;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>The truck's coupling probe and the real semi-trailer prefab: coupling, towing, uncoupling, parking.</summary>
public class TrailerTests
{
    /// <summary>
    /// The trailer's own position stands for the kingpin: set against FifthWheel it measures the
    /// gap in the coupling, and on its own it shows whether a parked trailer has moved.
    /// </summary>
    private static Vector3 Kingpin(TruckYard y) => y.Trailer.Transform.Position;
    private static Vector3 FifthWheel(TruckYard y) => y.Controller().rayTruck!.Position;

    [Fact]
    public void Under_an_uncoupled_trailer_the_probe_shows_the_ready_indicator_and_keeps_the_trailer_running()
    {
        using var y = TruckYard.WithTrailer();
        y.Host.Step(10);
        Assert.True(y.Controller().connectedImGreen!.Enabled);
        Assert.True(y.Trailer.Enabled);
    }

    /// <summary>
    /// Each row spoils one condition and keeps the other right: the first shifts the trailer 4
    /// units along z at the proper height, the other two keep z and set the kingpin too high (2.6)
    /// or too low (0.9).
    /// </summary>
    public static TheoryData<float, float, string> AwayFromTheCoupling => new()
    {
        // trailer z, kingpin height, where the truck's probe is
        { TruckYard.FifthWheelZ - 4f, TruckYard.KingpinHeight, "in front of the coupling point" },
        { TruckYard.FifthWheelZ, 2.6f, "more than the probe's length below it" },
        { TruckYard.FifthWheelZ, 0.9f, "above it" },
    };

    [Theory]
    [MemberData(nameof(AwayFromTheCoupling))]
    public void The_probe_finds_the_coupling_point_only_from_right_below_it(float trailerZ, float kingpinY, string where)
    {
        using var y = TruckYard.WithTrailer(trailerZ, kingpinY);
        var trailerBody = y.World.Find("Trailer")!.GetComponent<Rigidbody>()!;
        trailerBody.IsKinematic = true; // keep it where it was placed
        y.Host.Step(3);
        Assert.False(y.Controller().connectedImGreen!.Enabled, where);
        Assert.False(y.Trailer.Enabled, "an uncoupled trailer the probe misses stops running");
        y.Host.TapKey(KeyCode.C);
        Assert.Null(y.Trailer.Joint);
    }

    [Fact]
    public void Coupling_joins_the_trailer_to_the_truck_and_it_follows_through_a_turn()
    {
        using var y = TruckYard.WithTrailer();
        var t = y.Trailer;
        var c = y.Controller();
        y.Host.Step(10);
        y.Host.TapKey(KeyCode.C);
        Assert.NotNull(t.Joint);
        Assert.Same(y.Body(), t.Joint!.ConnectedBody);
        Assert.Equal(ConfigurableJointMotion.Locked, t.Joint.ZMotion);
        // The joint locks movement along z but lets the trailer yaw within a limit of 100, so it
        // can swing behind the truck in a turn.
        Assert.Equal(ConfigurableJointMotion.Limited, t.Joint.AngularYMotion);
        Assert.Equal(100f, t.Joint.AngularYLimit.Limit);
        // Coupling clears the ready flag connected_Bool and sets supoort_Bool at once, while the
        // legs are only expected at m_Back sixty frames later.
        Assert.False(t.connected_Bool);
        Assert.True(t.supoort_Bool);
        Assert.False(c.connectedImGreen!.Enabled);
        Assert.True(t.connectedImWhite!.Enabled);
        Assert.Equal(1, t.soundTrailer!.PlayCount);

        y.Host.Step(60);
        Assert.Equal(t.m_Back, t.supoortTransform!.LocalPosition); // legs up
        // The gap at rest is the baseline, because the two points need not coincide; after the
        // drive it may differ by 0.05 at most.
        float gap = Vector3.Distance(Kingpin(y), FifthWheel(y));

        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(60 * 6);
        y.Host.SetAxis(InputState.Horizontal, 0.6f);
        y.Host.Step(60 * 4);
        y.Host.KeyUp(KeyCode.UpArrow);
        Assert.True(y.Body().Transform.Position.Length() > 20f, "the truck drove off");
        Assert.InRange(Vector3.Distance(Kingpin(y), FifthWheel(y)), gap - 0.05f, gap + 0.05f);
        Assert.True(TruckYard.Heading(y.Trailer.Transform) > 5f, "the trailer follows the truck round the turn");
        Assert.False(c.connectedImGreen.Enabled);
        Assert.True(t.Enabled, "a coupled trailer keeps running");
    }

    [Fact]
    public void Uncoupling_lowers_the_legs_and_the_trailer_stays_parked_when_the_truck_drives_away()
    {
        using var y = TruckYard.WithTrailer();
        var t = y.Trailer;
        var c = y.Controller();
        y.Host.Step(10);
        y.Host.TapKey(KeyCode.C);
        y.Host.Step(60);
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(60 * 4);
        y.Host.KeyUp(KeyCode.UpArrow);
        y.Host.KeyDown(KeyCode.DownArrow); // brake to a stop
        // ForwardSpeed is signed and the down arrow also reverses the truck, so the key is
        // released as soon as the speed falls below 0.05. The limit of 600 frames is ten seconds.
        Assert.True(y.Host.RunUntil(() => y.ForwardSpeed() < 0.05f, 600));
        y.Host.KeyUp(KeyCode.DownArrow);
        y.Host.Step(60);

        y.Host.TapKey(KeyCode.C);
        Assert.Null(t.Joint);
        Assert.False(t.supoort_Bool);
        Assert.False(t.connected_Bool, "ready again only after the wait");
        // The truck has not moved from under the trailer, so the indicator lights at once even
        // though connected_Bool is still waiting.
        Assert.True(c.connectedImGreen!.Enabled);
        Assert.False(t.connectedImWhite!.Enabled);
        y.Host.StepSeconds(0.75f);
        Assert.True(t.connected_Bool);
        Assert.Equal(2, t.soundTrailer!.PlayCount); // coupling, then ready again
        y.Host.Step(60);
        Assert.Equal(t.m_For, t.supoortTransform!.LocalPosition); // legs down

        // Recorded once the legs are down, so that the trailer settling onto them does not count
        // as movement.
        var parked = Kingpin(y);
        y.Host.KeyDown(KeyCode.UpArrow);
        y.Host.Step(60 * 5);
        y.Host.KeyUp(KeyCode.UpArrow);
        y.Host.Step(60 * 5);
        Assert.True(Vector3.Distance(y.Body().Transform.Position, parked) > 15f);
        Assert.True(Vector3.Distance(Kingpin(y), parked) < 0.3f, $"the trailer stays where it was left, moved {Vector3.Distance(Kingpin(y), parked)}");
        Assert.InRange(Kingpin(y).Y, 1.15f, 1.4f); // standing on its legs
        Assert.False(t.Enabled, "the probe no longer sees it");
        Assert.False(c.connectedImGreen.Enabled);
    }

    [Fact]
    public void A_coupled_trailer_parks_kinematically_while_the_truck_is_not_the_running_machine()
    {
        using var y = TruckYard.WithTrailer();
        var body = y.World.Find("Trailer")!.GetComponent<Rigidbody>()!;
        y.Host.Step(10);
        y.Host.TapKey(KeyCode.C);
        // Switching off the truck's canvas is what stops it being the running machine; the
        // trailer's body follows on the next step.
        y.TruckCanvas.Enabled = false;
        y.Host.Step();
        Assert.True(body.IsKinematic);
        y.Host.TapKey(KeyCode.C); // the key does nothing while the truck is parked
        // The joint outlives the pause, so enabling the canvas again brings back a coupled trailer
        // whose body is moved by physics.
        Assert.NotNull(y.Trailer.Joint);
        y.TruckCanvas.Enabled = true;
        y.Host.Step();
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void The_trailer_lamps_mirror_the_trucks_signal_brake_and_reverse_lamps()
    {
        using var y = TruckYard.WithTrailer();
        var t = y.Trailer;
        var c = y.Controller();
        y.Host.Step(10);
        y.Host.TapKey(KeyCode.C);
        y.Host.TapKey(KeyCode.T);
        // Comparing on every one of the 80 frames makes a trailer lamp that lags the truck by a
        // single frame fail. Both trailer sides are held against the same truck lamp.
        for (int f = 0; f < 80; f++)
        {
            y.Host.Step();
            Assert.Equal(c.trunSignal[0].Enabled, t.trunSignalL!.Enabled);
            Assert.Equal(c.trunSignal[0].Enabled, t.trunSignalR!.Enabled);
        }
        y.Host.KeyDown(KeyCode.Space);
        y.Host.Step();
        Assert.True(t.braceL!.Enabled && t.braceR!.Enabled);
        y.Host.KeyUp(KeyCode.Space);
        y.Host.KeyDown(KeyCode.DownArrow);
        Assert.True(y.Host.RunUntil(() => c.reversBR!.Enabled, 600));
        // One more step gives the trailer time to copy a lamp that the truck lit in the very frame
        // that ended the wait.
        y.Host.Step();
        Assert.True(t.reversL!.Enabled && t.reversR!.Enabled);
        Assert.False(t.braceL.Enabled);
    }

    [Fact]
    public void The_air_lines_move_to_the_front_connectors_on_coupling_and_back_to_their_holders()
    {
        using var y = TruckYard.WithTrailer();
        var t = y.Trailer;
        y.Host.Step(10);
        y.Host.TapKey(KeyCode.C);
        // No step separates the tap from this check, so the lines must already have moved when
        // TapKey returns.
        Assert.True(Vector3.Distance(t.det2!.Transform.Position, t.pointDet2Trailer!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(t.det4!.Transform.Position, t.pointDet4Trailer!.Position) < 1e-3f);
        y.Host.Step(30);
        y.Host.TapKey(KeyCode.C);
        Assert.True(Vector3.Distance(t.det2.Transform.Position, t.pointDet2Wheel!.Position) < 1e-3f);
        Assert.True(Vector3.Distance(t.det4.Transform.Position, t.pointDet4Wheel!.Position) < 1e-3f);
    }
}
