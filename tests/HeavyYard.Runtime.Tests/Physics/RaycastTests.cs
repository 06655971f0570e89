/*
 * Checks the physics world's queries (nearest ray hit, all ray hits, box overlap) against one
 * small scene stacked along the y axis. Scene builds it afresh for each case: ground at 0, box A
 * from 1.9 to 2.1 and trigger T from 3.5 to 4.5. The expected distances and names follow from
 * those heights and from the layers, so a change to the scene changes the tables too.
 */
using System.Numerics;
using HeavyYard.Runtime;
using static HeavyYard.Runtime.Tests.Physics.PhysicsFixture;

namespace HeavyYard.Runtime.Tests.Physics;

public class RaycastTests
{
    private static (HeadlessHost host, PhysicsWorld pw) Scene()
    {
        var host = Host();
        var w = host.World;
        Ground(w);                                     // layer 0 at y = 0
        var a = w.CreateObject("A"); a.Layer = 10;      // static box 2 m up
        a.Transform.Position = new Vector3(0, 2, 0);
        a.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        var t = w.CreateObject("T"); t.Layer = 12;      // trigger 4 m up
        t.Transform.Position = new Vector3(0, 4, 0);
        var tc = t.AddComponent<BoxCollider>(); tc.IsTrigger = true;
        return (host, w.Physics);
    }

    /// <summary>
    /// From y = 10 downwards, A's top at 2.1 gives 7.9 and T's top at 4.5 gives 5.5. Masking out
    /// layer 10 lets the ray through to the ground at 10. From y = 1 upwards, A's underside at 1.9
    /// is 0.9 away, out of reach for a maximum of 0.5.
    /// </summary>
    [Theory]
    // origin y, direction y, max distance, mask, triggers, expected object or null, expected distance
    [InlineData(10f, -1f, 100f, -1, false, "A", 7.9f)]
    [InlineData(10f, -1f, 100f, -1, true, "T", 5.5f)]
    [InlineData(10f, -1f, 100f, ~(1 << 10), false, "Ground", 10f)]
    [InlineData(10f, -1f, 5f, -1, false, null, 0f)]
    [InlineData(1f, 1f, 1f, 1 << 10, false, "A", 0.9f)]
    [InlineData(1f, 1f, 0.5f, 1 << 10, false, null, 0f)]
    [InlineData(1f, 1f, 10f, 1 << 11, false, null, 0f)]
    public void Ray_casts_honour_mask_distance_and_triggers(float y, float dy, float max, int mask, bool triggers, string? expected, float distance)
    {
        var (_, pw) = Scene();
        bool hit = pw.Raycast(new Vector3(0, y, 0), new Vector3(0, dy, 0), max, mask, out var h, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider!.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, y + dy * distance, 0).Y, h.Point.Y, 3);
        // The normal faces back along the ray: a downward ray (dy = -1) meets a top face with
        // normal y = 1.
        Assert.Equal(-dy, h.Normal.Y, 3);
    }

    [Fact]
    public void Ray_all_returns_every_collider_nearest_first()
    {
        var (_, pw) = Scene();
        var hits = pw.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 100f, PhysicsWorld.AllLayers, includeTriggers: true);
        Assert.Equal(new[] { "T", "A", "Ground" }, hits.Select(h => h.Collider!.Object.Name).ToArray());
    }

    /// <summary>
    /// From y = 10 a length of 6 ends at y = 4, past T's top but short of A; 8 ends at y = 2, just
    /// inside A. From y = 3 the ray starts below T, so only A can be met.
    /// </summary>
    [Theory]
    // Short rays take the broad phase's box round their segment, long ones the unbounded line.
    [InlineData(10f, 6f, "T")]
    [InlineData(10f, 8f, "T,A")]
    [InlineData(10f, 60f, "T,A,Ground")]
    [InlineData(3f, 2f, "A")]
    [InlineData(3f, 0.5f, "")]
    public void Ray_all_ends_where_its_distance_does(float y, float max, string expected)
    {
        var (_, pw) = Scene();
        var hits = pw.RaycastAll(new Vector3(0, y, 0), -Vector3.UnitY, max, PhysicsWorld.AllLayers, includeTriggers: true);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider!.Object.Name)));
    }

    [Theory]
    // box min y, max y, mask, triggers: the colliders whose bounds it reaches
    [InlineData(1.5f, 2.5f, -1, false, "A")]
    [InlineData(2.5f, 3.2f, -1, true, "")]
    [InlineData(-0.5f, 4.5f, -1, false, "Ground,A")]
    [InlineData(-0.5f, 4.5f, 1 << 12, true, "T")]
    [InlineData(1.5f, 4.5f, ~(1 << 10), false, "")]
    public void Overlap_bounds_lists_what_the_box_reaches(float minY, float maxY, int mask, bool triggers, string expected)
    {
        var (_, pw) = Scene();
        var found = new List<Collider>();
        pw.OverlapBounds(new Vector3(-0.2f, minY, -0.2f), new Vector3(0.2f, maxY, 0.2f), mask, found, triggers);
        // Both sides are sorted because the order of overlap results is not part of the check; an
        // empty expected string splits into no names.
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).Order(), found.Select(c => c.Object.Name).Order());
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        var (_, pw) = Scene();
        // The ray starts at A's centre, so it leaves through A's underside unreported and the
        // ground is the first hit.
        Assert.True(pw.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var h));
        Assert.Equal("Ground", h.Collider!.Object.Name);
    }

    [Fact]
    public void Deactivated_and_moved_colliders_are_seen_where_they_are()
    {
        var (host, pw) = Scene();
        var a = host.World.Find("A")!;
        a.SetActive(false);
        // No step runs between the deactivation and this ray, so the query itself must already
        // leave A out.
        Assert.True(pw.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var h));
        Assert.Equal("Ground", h.Collider!.Object.Name);
        a.SetActive(true);
        a.Transform.Position = new Vector3(5, 2, 0);
        // The move is followed by two frames before the query; A's top is still at 2.1, hence 0.9
        // from y = 3.
        host.Step(2);
        Assert.True(pw.Raycast(new Vector3(5, 3, 0), -Vector3.UnitY, 10f, 1 << 10, out h));
        Assert.Equal(0.9f, h.Distance, 3);
    }
}
