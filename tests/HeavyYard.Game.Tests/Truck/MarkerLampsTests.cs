using HeavyYard.Game.Tests.Flow;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>The trailer's marker lamps take their power from the truck through the coupling.</summary>
public class MarkerLampsTests
{
    private static bool Glowing(PlayFixture play) =>
        play.Find("Trailer/Bed/MarkerRearL").GetComponent<MeshRenderer>()!.SharedMaterial!.Emission;

    [Theory]
    [InlineData(4, false, true)]  // at night the coupled truck runs its lights
    [InlineData(5, false, false)] // by day (in rain) only with the headlights on
    [InlineData(5, true, true)]
    public void Dark_while_uncoupled_lit_while_coupled_to_a_truck_running_its_lights(int level, bool headlights, bool litCoupled)
    {
        var play = new PlayFixture(level);
        var host = play.Host;
        var lamps = play.Find("Trailer").GetComponent<MarkerLamps>()!;
        host.Step(31);
        Assert.False(lamps.Lit || Glowing(play), "lit on a trailer standing alone");
        if (headlights) host.TapKey(KeyCode.L);
        host.Step(10);
        Assert.False(lamps.Lit || Glowing(play), "the truck's lights reach an uncoupled trailer");

        host.TapKey(KeyCode.C);
        host.Step(30);
        Assert.True(play.Find("Trailer").GetComponent<ZetTrailer>()!.IsCoupled, "did not couple");
        Assert.Equal(litCoupled, lamps.Lit);
        Assert.Equal(litCoupled, Glowing(play));
        // Every lamp of the set together, the front pair too.
        Assert.Equal(litCoupled, play.Find("Trailer/Bed/MarkerFrontR").GetComponent<MeshRenderer>()!.SharedMaterial!.Emission);

        host.TapKey(KeyCode.C);
        host.Step(90);
        Assert.False(play.Find("Trailer").GetComponent<ZetTrailer>()!.IsCoupled, "did not uncouple");
        Assert.False(lamps.Lit || Glowing(play), "still lit once uncoupled");
    }
}
