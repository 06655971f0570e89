using System.Numerics;
using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>Which shadow casters the kept map holds, and when it must be drawn again or mended.</summary>
public class StillCastersTests
{
    private readonly object _crate = new(), _truck = new(), _mesh = new();

    /// <summary>One frame of the two renderers; true when the kept map had to be drawn.</summary>
    private static bool Frame(StillCasters c, bool boxMoved, params (object r, object mesh, int version, Matrix4x4 pose, bool casts)[] slots)
    {
        c.Begin(slots.Length, boxMoved);
        for (int i = 0; i < slots.Length; i++)
            c.Note(i, slots[i].r, slots[i].mesh, 0, 1, slots[i].version, slots[i].pose, slots[i].casts, Bounds(slots[i].pose));
        c.End();
        bool stale = c.Stale;
        if (stale) c.MapDrawn();
        return stale;
    }

    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0f, 0f);

    private static Vector4 Bounds(in Matrix4x4 pose) => new(pose.Translation, 1f);

    /// <summary>Brings both renderers to rest in the kept map: the crate at 0, the truck at 5.</summary>
    private void Settle(StillCasters c)
    {
        for (int f = 0; f <= StillCasters.StillFrames; f++) Frame(c, false, (_crate, _mesh, 1, At(0f), true), (_truck, _mesh, 1, At(5f), true));
    }

    [Fact]
    public void A_caster_joins_the_kept_map_after_resting_and_a_mover_stays_out_of_it()
    {
        var c = new StillCasters();
        int redraws = 0;
        for (int f = 0; f <= StillCasters.StillFrames + 10; f++)
        {
            // The crate never moves; the truck rolls 1 cm a frame.
            if (Frame(c, false, (_crate, _mesh, 1, At(0f), true), (_truck, _mesh, f, At(f * 0.01f), true))) redraws++;
            Assert.Equal(f >= StillCasters.StillFrames ? new[] { 0 } : [], c.Still.ToArray());
            Assert.Equal(f >= StillCasters.StillFrames ? new[] { 1 } : [0, 1], c.Moving.ToArray());
        }
        // The first frame, and the frame the crate came to rest: nothing in between or after.
        Assert.Equal(2, redraws);
    }

    [Fact]
    public void A_pose_written_again_without_a_visible_move_keeps_the_caster_at_rest()
    {
        var c = new StillCasters();
        for (int f = 0; f <= StillCasters.StillFrames; f++) Frame(c, false, (_crate, _mesh, 1, At(0f), true));
        // Physics writes the pose each step (the version climbs) with a drift under the reach.
        for (int f = 0; f < 100; f++)
            Assert.False(Frame(c, false, (_crate, _mesh, 2 + f, At(StillCasters.Reach * 0.9f * (f % 2)), true)));
        Assert.Equal(new[] { 0 }, c.Still.ToArray());
        // A real move takes it out of the map at once.
        Assert.True(Frame(c, false, (_crate, _mesh, 500, At(0.05f), true)));
        Assert.Equal(new[] { 0 }, c.Moving.ToArray());
    }

    [Theory]
    [InlineData("box moved")]
    [InlineData("another renderer in the slot")]
    [InlineData("another mesh")]
    [InlineData("left the box")]
    [InlineData("removed")]
    public void A_change_to_the_kept_set_makes_the_map_stale(string change)
    {
        var c = new StillCasters();
        for (int f = 0; f <= StillCasters.StillFrames; f++) Frame(c, false, (_crate, _mesh, 1, At(0f), true), (_truck, _mesh, 1, At(5f), true));
        Assert.False(Frame(c, false, (_crate, _mesh, 1, At(0f), true), (_truck, _mesh, 1, At(5f), true)));
        bool stale = change switch
        {
            "box moved" => Frame(c, true, (_crate, _mesh, 1, At(0f), true), (_truck, _mesh, 1, At(5f), true)),
            "another renderer in the slot" => Frame(c, false, (_crate, _mesh, 1, At(0f), true), (new object(), _mesh, 1, At(5f), true)),
            "another mesh" => Frame(c, false, (_crate, _mesh, 1, At(0f), true), (_truck, new object(), 1, At(5f), true)),
            "left the box" => Frame(c, false, (_crate, _mesh, 1, At(0f), true), (_truck, _mesh, 1, At(5f), false)),
            _ => Frame(c, false, (_crate, _mesh, 1, At(0f), true)),
        };
        Assert.True(stale);
    }

    [Fact]
    public void A_caster_coming_to_rest_is_drawn_in_and_one_driving_off_leaves_the_bounds_it_was_drawn_at()
    {
        var c = new StillCasters();
        Settle(c);
        c.Begin(2, false);
        c.Note(0, _crate, _mesh, 0, 1, 1, At(0f), true, Bounds(At(0f)));
        // The truck drives off: the map must lose it where it stood, not where it is now.
        c.Note(1, _truck, _mesh, 0, 1, 2, At(7f), true, Bounds(At(7f)));
        c.End();
        Assert.True(c.Stale);
        Assert.False(c.Full);
        Assert.Equal(new[] { new Vector4(5f, 0f, 0f, 1f) }, c.Leaving.ToArray());
        Assert.Empty(c.Joining.ToArray());
        c.MapDrawn();

        // It stops at 7 and, once at rest, is drawn in there; nothing is cleared for it.
        bool joined = false;
        for (int f = 0; f <= StillCasters.StillFrames; f++)
        {
            c.Begin(2, false);
            c.Note(0, _crate, _mesh, 0, 1, 1, At(0f), true, Bounds(At(0f)));
            c.Note(1, _truck, _mesh, 0, 1, 2, At(7f), true, Bounds(At(7f)));
            c.End();
            if (c.Joining.Length > 0)
            {
                Assert.Equal(new[] { 1 }, c.Joining.ToArray());
                Assert.Empty(c.Leaving.ToArray());
                joined = true;
            }
            if (c.Stale) c.MapDrawn();
        }
        Assert.True(joined);

        // Driving off again, it leaves from 7.
        c.Begin(2, false);
        c.Note(0, _crate, _mesh, 0, 1, 1, At(0f), true, Bounds(At(0f)));
        c.Note(1, _truck, _mesh, 0, 1, 3, At(9f), true, Bounds(At(9f)));
        c.End();
        Assert.Equal(new[] { new Vector4(7f, 0f, 0f, 1f) }, c.Leaving.ToArray());
    }

    [Theory]
    [InlineData("mesh edited", true)]
    [InlineData("a part turned transparent", true)]
    [InlineData("nothing", false)]
    public void A_resting_caster_whose_shape_changes_in_place_leaves_the_kept_map(string change, bool leaves)
    {
        var c = new StillCasters();
        Settle(c);
        c.Begin(2, false);
        c.Note(0, _crate, _mesh, change == "mesh edited" ? 1 : 0, change == "a part turned transparent" ? 0 : 1, 1, At(0f), true, Bounds(At(0f)));
        c.Note(1, _truck, _mesh, 0, 1, 1, At(5f), true, Bounds(At(5f)));
        c.End();
        Assert.Equal(leaves, c.Stale);
        Assert.Equal(leaves ? new[] { new Vector4(0f, 0f, 0f, 1f) } : [], c.Leaving.ToArray());
        Assert.Equal(leaves ? new[] { 0 } : [], c.Moving.ToArray());
    }

    [Fact]
    public void A_removed_renderer_leaves_from_where_it_was_and_a_turned_box_asks_for_the_whole_map()
    {
        var c = new StillCasters();
        Settle(c);
        c.Begin(1, false);
        c.Note(0, _crate, _mesh, 0, 1, 1, At(0f), true, Bounds(At(0f)));
        c.End();
        Assert.Equal(new[] { new Vector4(5f, 0f, 0f, 1f) }, c.Leaving.ToArray());
        c.MapDrawn();

        c.Begin(1, true);
        c.Note(0, _crate, _mesh, 0, 1, 1, At(0f), true, Bounds(At(0f)));
        c.End();
        Assert.True(c.Full);
        // A whole redraw draws every caster at rest: nothing to mend besides.
        Assert.Empty(c.Joining.ToArray());
        Assert.Empty(c.Leaving.ToArray());
        Assert.Equal(new[] { 0 }, c.Still.ToArray());
    }
}
