using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// A font file's glyphs rasterised into one atlas with its mipmaps, on the CPU alone, so it can be made
/// on another thread while the window opens; <see cref="Upload"/> turns it into a font on the window's
/// thread. The mipmaps are made here rather than by the driver: a software GL's own mipmap pass costs
/// tens of milliseconds at start-up for the same picture.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    private const int Padding = 4;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private RlImage _image;
    private readonly int _size, _count;

    private GlyphAtlas(GlyphInfo* glyphs, Rectangle* recs, RlImage image, int size, int count)
    {
        _glyphs = glyphs; _recs = recs; _image = image; _size = size; _count = count;
    }

    /// <summary>The atlas of the codepoints at a pixel size, or null when the file cannot be read as a font.</summary>
    public static GlyphAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // Only the atlas is drawn from; the glyphs' own pictures would sit in memory unused.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.ImageMipmaps(&image);
        return new GlyphAtlas(glyphs, recs, image, size, codepoints.Length);
    }

    /// <summary>The font on the GPU; the glyph table passes to it (freed with the font), the picture is freed here. Once only.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("glyph atlas already uploaded");
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(_image),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_image);
        _glyphs = null; _recs = null; _image = default;
        return font;
    }
}
