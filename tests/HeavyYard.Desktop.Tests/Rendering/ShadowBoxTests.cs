using System.Numerics;
using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>Which casters the sun's shadow box takes in.</summary>
public class ShadowBoxTests
{
    [Theory]
    // offset from the focus across the rays (side, lift) and along them, radius => reaches the box (90 m wide, 120 m back, 1..260 m deep)
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(44f, -44f, 0f, 0.5f, true)]     // a corner, inside
    [InlineData(46f, 0f, 0f, 0.5f, false)]      // just past a side
    [InlineData(46f, 0f, 0f, 2f, true)]         // but big enough to reach in
    [InlineData(0f, 60f, 0f, 10f, false)]       // above the box across the rays
    [InlineData(0f, 0f, -119.5f, 0.1f, false)]  // nearer the sun than the near plane
    [InlineData(0f, 0f, 139f, 0.5f, true)]      // near the far plane
    [InlineData(0f, 0f, 141f, 0.5f, false)]     // past it
    public void A_sphere_reaches_the_box_only_when_some_of_it_is_inside(float across, float up, float along, float radius, bool inside)
    {
        var dir = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var lift = Vector3.Cross(dir, side);
        var offset = side * across + lift * up + dir * along;
        Assert.Equal(inside, SceneRenderer.ReachesBox(offset, radius, dir, side, lift));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.3f, -1.3f, 3.9f)]
    [InlineData(-101.7f, 47.2f, -33.3f)]
    [InlineData(1406.1f, 2.8f, 200.5f)]
    public void The_focus_snaps_to_whole_steps_across_the_rays_and_stays_within_half_a_step(float across, float up, float along)
    {
        var dir = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var lift = Vector3.Cross(dir, side);
        const float step = 2.8125f, depthStep = 8f;
        var focus = side * across + lift * up + dir * along;
        var snapped = SceneRenderer.SnapFocus(focus, dir, side, lift, step, depthStep);
        float s = Vector3.Dot(snapped, side) / step, l = Vector3.Dot(snapped, lift) / step;
        // Whole steps (a whole number of texels), so what stands still keeps its texels when the box moves.
        Assert.Equal(MathF.Round(s), s, 2);
        Assert.Equal(MathF.Round(l), l, 2);
        Assert.InRange(MathF.Abs(Vector3.Dot(snapped - focus, side)), 0f, step / 2 + 1e-3f);
        Assert.InRange(MathF.Abs(Vector3.Dot(snapped - focus, lift)), 0f, step / 2 + 1e-3f);
        Assert.InRange(MathF.Abs(Vector3.Dot(snapped - focus, dir)), 0f, depthStep / 2 + 1e-3f);
    }

    [Theory]
    // how far the camera's focus strays from the box's kept focus (across, up, along the rays) => whether the box keeps its place there
    [InlineData(0f, 0f, 0f, true, true, true)]
    [InlineData(2f, -2f, 5.9f, true, true, true)]      // under three quarters of a step each way
    [InlineData(2.2f, 0f, 0f, false, true, true)]      // past it across: one step on, the rest kept
    [InlineData(0f, -4.3f, 0f, true, false, true)]
    [InlineData(0f, 0f, 6.1f, true, true, false)]
    public void The_box_holds_its_place_until_the_focus_strays_three_quarters_of_a_step(float across, float up, float along, bool keepsAcross, bool keepsUp, bool keepsAlong)
    {
        var dir = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var lift = Vector3.Cross(dir, side);
        const float step = 2.8125f, depthStep = 8f;
        var kept = SceneRenderer.SnapFocus(side * 30f + lift * -12f + dir * 50f, dir, side, lift, step, depthStep);
        var focus = kept + side * across + lift * up + dir * along;
        var held = SceneRenderer.HoldFocus(focus, kept, dir, side, lift, step, depthStep);
        var snapped = SceneRenderer.SnapFocus(focus, dir, side, lift, step, depthStep);
        Assert.Equal(Vector3.Dot(keepsAcross ? kept : snapped, side), Vector3.Dot(held, side), 3);
        Assert.Equal(Vector3.Dot(keepsUp ? kept : snapped, lift), Vector3.Dot(held, lift), 3);
        Assert.Equal(Vector3.Dot(keepsAlong ? kept : snapped, dir), Vector3.Dot(held, dir), 3);
        // A move past the hold lands on the grid a step or more away: the map moves by whole texels.
        if (!keepsAcross) Assert.InRange(MathF.Abs(Vector3.Dot(held - kept, side)), step - 1e-3f, 2 * step);
    }
}
