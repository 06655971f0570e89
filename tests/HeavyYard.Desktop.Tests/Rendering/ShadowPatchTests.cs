using HeavyYard.Desktop.Rendering;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>Where a kept shadow map is drawn again when its box steps or a caster leaves it.</summary>
public class ShadowPatchTests
{
    [Theory]
    [InlineData(8, 0)]
    [InlineData(-8, 0)]
    [InlineData(0, 8)]
    [InlineData(0, -8)]
    [InlineData(8, -16)]
    [InlineData(-24, 24)]
    [InlineData(62, 0)]   // all but nothing uncovered
    [InlineData(0, -70)]  // past the map: all of it
    public void After_a_step_each_inner_texel_is_either_copied_from_the_old_map_or_uncovered_once(int dx, int dy)
    {
        const int size = 64;
        var strips = new TexelRect[2];
        int n = ShadowPatch.Uncovered(size, dx, dy, strips);
        var kept = ShadowPatch.Kept(size, dx, dy);
        var inner = ShadowPatch.Inner(size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int covers = (In(kept, x, y) ? 1 : 0) + (n > 0 && In(strips[0], x, y) ? 1 : 0) + (n > 1 && In(strips[1], x, y) ? 1 : 0);
                // The rim is never drawn on; every other texel exactly once.
                Assert.True(covers == (In(inner, x, y) ? 1 : 0), $"texel {x},{y}: covered {covers} times");
                // What is copied comes from the old map's inner part, never from its clear rim.
                if (In(kept, x, y)) Assert.True(In(inner, x - dx, y - dy), $"texel {x},{y} copied from the rim");
            }
    }

    private static bool In(in TexelRect r, int x, int y) => x >= r.X0 && x < r.X1 && y >= r.Y0 && y < r.Y1;

    [Theory]
    // centre, radius in texels => the rectangle (clipped to the inner texels of a 64 map)
    [InlineData(32f, 32f, 3f, 28, 28, 37, 37)]
    [InlineData(32.5f, 10.2f, 0f, 31, 9, 35, 13)]
    [InlineData(2f, 62f, 5f, 1, 56, 9, 63)]      // at a corner: cut at the rim
    [InlineData(-40f, 32f, 5f, 1, 26, 1, 39)]    // off the map: nothing
    [InlineData(3e12f, 32f, 5f, 63, 26, 63, 39)] // far off: no overflow
    public void A_sphere_covers_its_texels_and_one_more_each_way(float x, float y, float radius, int x0, int y0, int x1, int y1)
    {
        var r = ShadowPatch.Footprint(64, x, y, radius);
        Assert.Equal(new TexelRect(x0, y0, x1, y1), r);
        // Every texel whose centre lies within the radius is inside.
        for (int ty = 0; ty < 64; ty++)
            for (int tx = 0; tx < 64; tx++)
                if (tx > 0 && ty > 0 && tx < 63 && ty < 63 && MathF.Sqrt((tx + 0.5f - x) * (tx + 0.5f - x) + (ty + 0.5f - y) * (ty + 0.5f - y)) <= radius)
                    Assert.True(In(r, tx, ty), $"texel {tx},{ty} left out");
    }

    [Fact]
    public void Bounds_that_are_not_numbers_take_the_whole_map()
    {
        Assert.Equal(ShadowPatch.Inner(64), ShadowPatch.Footprint(64, float.NaN, 3f, 1f));
        Assert.Equal(ShadowPatch.Inner(64), ShadowPatch.Footprint(64, 3f, 3f, float.PositiveInfinity));
    }
}
