using HeavyYard.Desktop.Ui;

namespace HeavyYard.Desktop.Tests;

/// <summary>
/// The rimmed glyph picture drawn once, tinted, over a background gives what the letter over its
/// four dark copies (left, right, up, and the lower shadow) gives.
/// </summary>
public class TextRimTests
{
    private const int Size = 64, W = 48, H = 48;

    /// <summary>The rimmed picture of a gray-alpha atlas holding solid blocks of letter, each from (x0, y0) to (x1, y1), ends excluded.</summary>
    private static byte[] Rimmed(params (int X0, int Y0, int X1, int Y1)[] blocks)
    {
        var a = new byte[W * H * 2];
        foreach (var b in blocks)
            for (int y = b.Y0; y < b.Y1; y++)
                for (int x = b.X0; x < b.X1; x++) { a[(y * W + x) * 2] = 255; a[(y * W + x) * 2 + 1] = 255; }
        var rimmed = new byte[a.Length];
        TextRim.Bake(a, rimmed, W, H, Size);
        return rimmed;
    }

    /// <summary>One channel of the rimmed picture tinted <paramref name="tint"/> blended over <paramref name="background"/>.</summary>
    private static float Blend(byte[] rimmed, int x, int y, float tint, float background)
    {
        float gray = rimmed[(y * W + x) * 2] / 255f, a = rimmed[(y * W + x) * 2 + 1] / 255f;
        return tint * gray * a + background * (1f - a);
    }

    [Theory]
    // Inside the letter: the tint itself, whatever lies behind.
    [InlineData(24, 24, 1f, 0.2f)]
    // Left, right and above the letter, closer than a rim width: one rim copy darkens the background.
    [InlineData(18, 24, 1f - TextRim.RimAlpha, 0f)]
    [InlineData(30, 24, 1f - TextRim.RimAlpha, 0f)]
    [InlineData(24, 18, 1f - TextRim.RimAlpha, 0f)]
    // Below, within the shadow's drop but past a rim width: the shadow alone.
    [InlineData(24, 32, 1f - TextRim.ShadowAlpha, 0f)]
    // Above, past a rim width, and far off to a side: nothing.
    [InlineData(24, 14, 1f, 0f)]
    [InlineData(4, 24, 1f, 0f)]
    public void One_pass_blends_as_the_copies_do(int x, int y, float backgroundKept, float letterShare)
    {
        // The block spans 20..28 each way; the rim reaches 3.84 atlas pixels, the shadow 5.76.
        var rimmed = Rimmed((20, 20, 28, 28));
        const float background = 0.8f, tint = 0.3f;
        float expected = letterShare > 0f ? tint : background * backgroundKept;
        Assert.Equal(expected, Blend(rimmed, x, y, tint, background), 2);
    }

    [Fact]
    public void Copies_that_overlap_darken_together_and_the_rim_stays_in_the_glyph_box()
    {
        // Two strokes with a gap narrower than two rim widths, as in a letter's counter: in the gap
        // the copy moved left from the right stroke and the copy moved right from the left one meet.
        var rimmed = Rimmed((20, 20, 24, 28), (28, 20, 32, 28));
        float kept = (1f - TextRim.RimAlpha) * (1f - TextRim.RimAlpha);
        Assert.Equal(0.8f * kept, Blend(rimmed, 26, 24, 0.3f, 0.8f), 2);
        // Nothing of the rim lies farther than its reach from the strokes, so a glyph's wider box holds it all.
        int reach = TextRim.Reach(Size);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (x < 20 - reach || x >= 32 + reach || y < 20 - reach || y >= 28 + reach)
                    Assert.Equal(0, rimmed[(y * W + x) * 2 + 1]);
    }

    [Fact]
    public void A_picture_smaller_than_its_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => TextRim.Bake(new byte[10], new byte[W * H * 2], W, H, Size));
    }
}
