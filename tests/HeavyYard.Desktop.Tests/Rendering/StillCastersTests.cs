using System.Numerics;
using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>Which shadow casters the kept map holds, and when it must be drawn again.</summary>
public class StillCastersTests
{
    private readonly object _crate = new(), _truck = new(), _mesh = new();

    /// <summary>One frame of the two renderers; true when the kept map had to be drawn.</summary>
    private static bool Frame(StillCasters c, bool boxMoved, params (object r, object mesh, int version, Matrix4x4 pose, bool casts)[] slots)
    {
        c.Begin(slots.Length, boxMoved);
        for (int i = 0; i < slots.Length; i++) c.Note(i, slots[i].r, slots[i].mesh, slots[i].version, slots[i].pose, slots[i].casts);
        c.End();
        bool stale = c.Stale;
        if (stale) c.MapDrawn();
        return stale;
    }

    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0f, 0f);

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
}
