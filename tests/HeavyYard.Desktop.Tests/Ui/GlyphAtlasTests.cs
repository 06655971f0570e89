using HeavyYard.Desktop.Ui;

namespace HeavyYard.Desktop.Tests.Ui;

/// <summary>The glyph atlases lose the empty rows below their glyphs, and never a glyph's own.</summary>
public class GlyphAtlasTests
{
    [Theory]
    [InlineData(550f, 1024, 640)]   // a blank margin of at least 64 rows, in steps of 64
    [InlineData(576f, 1024, 640)]   // a glyph ending on a step still gets its margin
    [InlineData(576.5f, 1024, 704)] // a part-row counts as a row
    [InlineData(622f, 1024, 704)]
    [InlineData(980f, 1024, 1024)]  // no room for the margin: kept whole, never taller
    [InlineData(0f, 512, 64)]       // no glyph at all
    public void The_height_keeps_the_glyphs_and_a_blank_margin(float bottom, int height, int expected) =>
        Assert.Equal(expected, GlyphAtlas.CroppedHeight(bottom, height));

    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_games_fonts_keep_every_glyph_inside_a_shorter_atlas(string file)
    {
        var path = Path.Combine(DesktopProcess.RepoRoot, "assets", "fonts", file);
        var atlas = GlyphAtlas.Rasterise(path, GameFont.AtlasSize, GameFont.Codepoints());
        Assert.NotNull(atlas);
        var (width, height, bottom) = atlas.Extent;
        Assert.True(height < width, $"{file}: {width}x{height}, glyphs down to row {bottom}");
        Assert.True(height % 64 == 0 && bottom + 64 <= height, $"{file}: {height} rows for glyphs down to row {bottom}");
    }
}
