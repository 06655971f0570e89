/*
 * Pins the conventions of transforms and rotation helpers: angles in degrees, +z forward, +y up,
 * and Euler angles applied as roll, then pitch, then yaw. Expected vectors are worked out by hand
 * and compared through Near, since rotation maths leaves rounding errors. Later tests build small
 * parent chains to check world and local conversion, re-parenting, change tracking and lookup.
 * Code that uses directions or angles depends on these signs and this order.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together. It knows
    /// nothing of wrap-around: as angles, 359.99 and 0.01 count as far apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// In the last row, pitch 30 takes forward to (0, -0.5, 0.866), and yaw 90 then carries the z
    /// part over to +x.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // yaw right: forward turns to +x (clockwise seen from above)
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitch down: forward turns to -y
    [InlineData(30f, 90f, 0f, 0.8660254f, -0.5f, 0f)]
    public void Euler_turns_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z));
        Near(new Vector3(fx, fy, fz), f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // Roll 90 takes +x to +y; then pitch 90 about x takes +y to +z; then yaw 90 takes +z to +x.
        var v = Vector3.Transform(Vector3.UnitX, MathUtil.Euler(90, 90, 90));
        Near(Vector3.UnitX, v);
        // Then applies its first argument first, so this chain spells out roll 30, pitch 20, yaw
        // 45 and must match the single Euler call.
        var q = MathUtil.Then(MathUtil.Then(MathUtil.Euler(0, 0, 30), MathUtil.Euler(20, 0, 0)), MathUtil.Euler(0, 45, 0));
        Assert.True(MathUtil.Angle(q, MathUtil.Euler(20, 45, 30)) < 0.01f);
    }

    /// <summary>
    /// Pitches stay short of 90 degrees, where yaw and roll turn about the same axis and the
    /// original triple could not be read back. Negative input returns wrapped: -10 reads as 350.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 350f, 5f)]
    [InlineData(80f, 120f, 200f)]
    public void Euler_reads_back_in_0_to_360(float x, float y, float z)
    {
        var t = new World().CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var e = t.LocalEulerAngles;
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
        Near(new Vector3(MathUtil.Wrap360(x), MathUtil.Wrap360(y), MathUtil.Wrap360(z)), e, 0.01f);
        // Compares the rotations as well, which holds even where two different triples describe
        // the same turn.
        Assert.True(MathUtil.Angle(MathUtil.Euler(e), MathUtil.Euler(x, y, z)) < 0.01f);
    }

    [Fact]
    public void Look_at_builds_the_basis_from_up_cross_forward()
    {
        var t = new World().CreateObject("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 11)); // straight ahead
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(11, 0, 1)); // to the right
        Near(Vector3.UnitX, t.Forward);
        // Right is up cross forward. With forward at +x that is Y x X = -Z.
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
        Near(new Vector3(0, 90, 0), t.EulerAngles, 0.01f);
        // Positive pitch looks down, so looking up by 45 degrees is -45, which reads back as 315.
        t.LookAt(new Vector3(1, 10, 11)); // up at 45 degrees
        Near(new Vector3(315, 0, 0), t.EulerAngles, 0.01f);
    }

    [Fact]
    public void World_and_local_round_trip_under_rotated_scaled_parents()
    {
        var w = new World();
        var a = w.CreateObject("a").Transform;
        a.LocalPosition = new Vector3(3, 1, -2);
        a.LocalEulerAngles = new Vector3(10, 40, 0);
        a.LocalScale = new Vector3(2, 2, 2);
        var b = w.CreateObject("b", a).Transform;
        b.LocalPosition = new Vector3(0, 1, 0.5f);
        b.LocalEulerAngles = new Vector3(0, 0, 30);
        b.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var c = w.CreateObject("c", b).Transform;
        c.LocalPosition = new Vector3(1, 2, 3);

        Near(b.TransformPoint(new Vector3(1, 2, 3)), c.Position);
        // The same point worked by hand: scale by b's 0.5, turn by b's rotation, add b's offset,
        // then let a map the result to the world.
        Near(a.TransformPoint(b.LocalPosition + Vector3.Transform(new Vector3(1, 2, 3) * 0.5f, b.LocalRotation)), c.Position);
        Near(new Vector3(1, 2, 3), b.InverseTransformPoint(c.Position));
        var dir = new Vector3(0.3f, -0.4f, 0.5f);
        Near(dir, c.InverseTransformDirection(c.TransformDirection(dir)));
        Near(dir, c.InverseTransformVector(c.TransformVector(dir)));

        // Setting the world pose and reading it back.
        c.Position = new Vector3(5, 5, 5);
        c.Rotation = MathUtil.Euler(0, 90, 0);
        Near(new Vector3(5, 5, 5), c.Position);
        Assert.True(MathUtil.Angle(c.Rotation, MathUtil.Euler(0, 90, 0)) < 0.01f);

        // Re-parenting keeps the world pose unless told otherwise.
        c.SetParent(null, keepWorldPose: true);
        Near(new Vector3(5, 5, 5), c.Position);
        Assert.True(MathUtil.Angle(c.Rotation, MathUtil.Euler(0, 90, 0)) < 0.01f);
        // With the flag off the world pose may jump. The position must now follow from the local
        // one under the new parent.
        c.SetParent(a, keepWorldPose: false);
        Near(a.TransformPoint(c.LocalPosition), c.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_children_and_bumps_their_version()
    {
        var w = new World();
        var a = w.CreateObject("a").Transform;
        var b = w.CreateObject("b", a).Transform;
        b.LocalPosition = Vector3.UnitZ;
        // Only a difference is checked later, so no particular version number or step is promised.
        int v = b.Version;
        a.Rotate(Vector3.UnitY, 90f);
        Assert.NotEqual(v, b.Version);
        Near(Vector3.UnitX, b.Position);
        // The turn is about the world's z axis. The parent is already yawed by 90 degrees, so its
        // own z axis points along +x and a local roll would leave the child where it is.
        a.Rotate(new Vector3(0, 0, 90), Space.World);
        Near(Vector3.UnitY, b.Position); // a roll about world z carries +x up to +y
    }

    [Fact]
    public void Find_by_path_tag_and_component()
    {
        var w = new World();
        var truck = w.CreateObject("Truck");
        truck.Tag = "Player";
        var cab = w.CreateObject("Cab", truck.Transform);
        var door = w.CreateObject("DoorLeft", cab.Transform);
        Assert.Same(door.Transform, truck.Transform.Find("Cab/DoorLeft"));
        Assert.Same(door, w.Find("Truck/Cab/DoorLeft"));
        // A bare name finds an object at any depth here, without its path.
        Assert.Same(door, w.Find("DoorLeft"));
        Assert.Same(truck, w.FindWithTag("Player"));
        Assert.Equal("Truck/Cab/DoorLeft", door.Transform.Path);
        // Switching off the middle object hides the door from Find, although the door's own
        // ActiveSelf flag stays true.
        cab.SetActive(false);
        Assert.Null(w.Find("DoorLeft"));
        Assert.Same(door, w.FindIncludingInactive("Truck/Cab/DoorLeft"));
        Assert.False(door.ActiveInHierarchy);
        Assert.True(door.ActiveSelf);
    }
}
