using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// A font file's glyphs rasterised into one atlas with its mipmaps, on the CPU alone, so it can be made
/// on another thread while the window opens; <see cref="Upload"/> turns it into a font on the window's
/// thread. The mipmaps are made here rather than by the driver: a software GL's own mipmap pass costs
/// tens of milliseconds at start-up for the same picture. Beside the letters it makes their rimmed
/// picture (<see cref="TextRim"/>) in the same layout, spaced so a rimmed glyph's wider box stays
/// clear of its neighbours.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    private const int Padding = 4;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private RlImage _image, _rimmed;
    private Thread? _rimBaker;
    private readonly int _size, _count;

    private GlyphAtlas(GlyphInfo* glyphs, Rectangle* recs, RlImage image, RlImage rimmed, int size, int count)
    {
        _glyphs = glyphs; _recs = recs; _image = image; _rimmed = rimmed; _size = size; _count = count;
    }

    /// <summary>Atlas pixels a rimmed glyph's box reaches past the glyph.</summary>
    public int RimPadding => TextRim.Reach(_size);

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
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, TextRim.Reach(size) + 1, 0);
        // Only the atlas is drawn from; the glyphs' own pictures would sit in memory unused.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var atlas = new GlyphAtlas(glyphs, recs, image, default, size, codepoints.Length);
        if (image.Format == PixelFormat.UncompressedGrayAlpha)
        {
            // The rimmed picture is made on a thread of its own from a copy, beside the mipmaps and the
            // next font, so start-up does not wait for it; the upload joins it.
            var source = Raylib.ImageCopy(image);
            atlas._rimBaker = new Thread(() => atlas.BakeRim(source)) { IsBackground = true, Name = "glyph rim" };
            atlas._rimBaker.Start();
        }
        Raylib.ImageMipmaps(&image);
        atlas._image = image;
        return atlas;
    }

    private void BakeRim(RlImage source)
    {
        try
        {
            var rimmed = Raylib.ImageCopy(source);
            int bytes = source.Width * source.Height * 2;
            TextRim.Bake(new ReadOnlySpan<byte>(source.Data, bytes), new Span<byte>(rimmed.Data, bytes), source.Width, source.Height, _size);
            Raylib.ImageMipmaps(&rimmed);
            _rimmed = rimmed;
        }
        catch (ArgumentException) { } // a picture not of its size: no rim picture, the text draws its rim as copies
        finally { Raylib.UnloadImage(source); }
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

    /// <summary>The rimmed picture on the GPU (the same layout as the font's), or none when the atlas has none. Once only.</summary>
    public Texture2D? UploadRimmed()
    {
        _rimBaker?.Join();
        _rimBaker = null;
        if (_rimmed.Data == null) return null;
        var texture = Raylib.LoadTextureFromImage(_rimmed);
        Raylib.UnloadImage(_rimmed);
        _rimmed = default;
        return texture;
    }
}
