using Raylib_cs;
using HeavyYard.Desktop.Rendering;
using RlImage = Raylib_cs.Image;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// A font file's glyphs rasterised into one atlas with its mipmaps, on the CPU alone, so it can be made
/// on another thread while the window opens; <see cref="Upload"/> turns it into a font on the window's
/// thread. The mipmaps are made here rather than by the driver: a software GL's own mipmap pass costs
/// tens of milliseconds at start-up for the same picture. The atlas keeps the glyphs' coverage alone,
/// one byte a pixel, and the GPU reads it as white with that alpha: half the bytes of a grey-and-alpha
/// picture whose grey is white everywhere, to upload and to keep.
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
        CoverageOnly(ref image);
        CropToGlyphs(ref image, recs, codepoints.Length);
        // Only the atlas is drawn from; the glyphs' own pictures would sit in memory unused.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.ImageMipmaps(&image);
        return new GlyphAtlas(glyphs, recs, image, size, codepoints.Length);
    }

    // Rows kept blank below the lowest glyph, so the mipmaps a text is drawn from are the same as the
    // uncropped atlas's (each level's filter reads a few rows past a glyph); the height stays a
    // multiple of it, so every level halves evenly.
    private const int CropStep = 64;

    /// <summary>
    /// The atlas without the empty rows below its glyphs: it is packed into a square (or half of one) far
    /// taller than the game's glyphs fill, and each empty row is kept with its mipmaps for the whole run.
    /// </summary>
    internal static void CropToGlyphs(ref RlImage image, Rectangle* recs, int count)
    {
        int height = CroppedHeight(GlyphBottom(recs, count), image.Height);
        if (height < image.Height && image.Mipmaps == 1) Raylib.ImageCrop(ref image, new Rectangle(0, 0, image.Width, height));
    }

    /// <summary>The lowest row any glyph reaches.</summary>
    private static float GlyphBottom(Rectangle* recs, int count)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return bottom;
    }

    /// <summary>The atlas's height once cropped below <paramref name="bottom"/>: never taller than it was.</summary>
    internal static int CroppedHeight(float bottom, int height) =>
        Math.Min(height, ((int)MathF.Ceiling(bottom) + CropStep + CropStep - 1) / CropStep * CropStep);

    /// <summary>The atlas's size and its lowest glyph row, until it is uploaded.</summary>
    internal (int Width, int Height, float GlyphBottom) Extent => (_image.Width, _image.Height, GlyphBottom(_recs, _count));

    /// <summary>The grey-and-alpha atlas (grey white everywhere) as its alpha alone.</summary>
    private static void CoverageOnly(ref RlImage image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1) return;
        int pixels = image.Width * image.Height;
        var alpha = (byte*)Raylib.MemAlloc((uint)pixels);
        var ga = (byte*)image.Data;
        for (int i = 0; i < pixels; i++) alpha[i] = ga[2 * i + 1];
        Raylib.MemFree(image.Data);
        image.Data = alpha;
        image.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>The font on the GPU; the glyph table passes to it (freed with the font), the picture is freed here. Once only.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("glyph atlas already uploaded");
        // Read as (1, 1, 1, coverage); a GL without the call gets the grey-and-alpha picture back.
        bool swizzle = _image.Format == PixelFormat.UncompressedGrayscale && GlEntryPoints.TexParameteri != null;
        if (_image.Format == PixelFormat.UncompressedGrayscale && !swizzle) Raylib.ImageFormat(ref _image, PixelFormat.UncompressedGrayAlpha);
        var texture = Raylib.LoadTextureFromImage(_image);
        if (swizzle) GlEntryPoints.Swizzle(texture.Id, GlEntryPoints.SwizzleOne, GlEntryPoints.SwizzleOne, GlEntryPoints.SwizzleOne, GlEntryPoints.SwizzleRed);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_image);
        _glyphs = null; _recs = null; _image = default;
        return font;
    }
}
