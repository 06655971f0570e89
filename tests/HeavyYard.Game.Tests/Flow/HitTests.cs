using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>Obstacles on the real levels meet the machine where it shows, down to bumper height.</summary>
public class HitTests
{
    private const int Second = 60;

    [Fact]
    public void A_cone_between_the_wheels_is_hit_by_the_truck_not_passed_under()
    {
        var f = new PlayFixture(1); // the slalom: Cone0 stands on the truck's line
        var cone = f.Find("Cone0").Transform.Position;
        PlayFixture.Place(f.Player, new Vector3(cone.X, 0.05f, cone.Z - 7f), 0f, new Vector3(0, 0, 2f));
        f.Host.Step(2 * Second);
        Assert.Equal(1, f.Manager.CollisionCount);
        Assert.Equal("1", f.Hud("Hits/Count").GetComponent<Text>()!.Value);
        Assert.Equal("/ 4", f.Hud("Hits/Limit").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_cone_under_the_trailer_counts_as_a_hit_of_the_rig()
    {
        var f = new PlayFixture(5);
        var trailer = f.Find("Trailer");
        var cone = f.Find("C1");
        var under = trailer.Transform.TransformPoint(new Vector3(0, -1.1f, -7f));
        PlayFixture.Place(cone, new Vector3(under.X, 0.02f, under.Z), 0f, new Vector3(0, 0, 1f));
        f.Host.Step(Second);
        Assert.Equal(1, f.Manager.CollisionCount);
    }

    [Theory]
    [InlineData(3f, 1)]    // driven into the dock wall: a hit
    [InlineData(0.3f, 0)]  // eased against it: no hit
    public void A_dock_wall_counts_a_hit_at_speed(float speed, int hits)
    {
        var f = new PlayFixture(4);
        var wall = f.Find("Dock/WallL").Transform.Position;
        // Facing east, the front bumper a metre short of the wall.
        PlayFixture.Place(f.Player, new Vector3(wall.X - 0.25f - 4.25f - 1f, 0.05f, wall.Z), 90f, new Vector3(speed, 0, 0));
        f.Host.Step((int)(6f / speed * Second) + Second);
        Assert.Equal(hits, f.Manager.CollisionCount);
    }
}
