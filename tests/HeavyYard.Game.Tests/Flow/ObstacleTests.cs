/*
 * Checks that an obstacle counts a hit by the vehicle's tag even when the collider that touches it
 * sits on an untagged child. ManagerFixture supplies the manager, and its extra callback adds the
 * wall and the car.
 */
using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

public class ObstacleTests
{
    /// <summary>A manager, one obstacle, and a vehicle body whose only collider sits on an untagged child.</summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void A_hit_by_any_part_of_the_tagged_vehicle_counts(string bodyTag, bool counts)
    {
        var f = new ManagerFixture(extra: (fx, w) =>
        {
            var wall = w.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1, 5);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.5f);
            wall.AddComponent<CollisionItem>();

            var car = w.CreateObject("Car");
            car.Tag = bodyTag;
            car.Transform.Position = new Vector3(0, 1, 0);
            var body = car.AddComponent<Rigidbody>();
            // Without gravity the car keeps its height and slides straight at the wall.
            body.UseGravity = false;
            body.Mass = 1000;
            var bumper = w.CreateObject("Bumper", car.Transform);
            bumper.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1, 1.5f);
        });
        f.Host.World.Find("Car")!.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 4);
        // The bumper's front is at 0.75 and the wall's face at 4.75, so at speed 4 they meet after
        // about 1 s; 90 frames are 1.5 s.
        f.Host.Step(90);
        Assert.Equal(counts ? 1 : 0, f.Manager.CollisionCount);
        // Without a counted hit the label is never written, so it stays empty and does not read 0.
        Assert.Equal(counts ? "1" : "", f.Collisions.Value);
    }
}
