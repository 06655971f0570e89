using System.Collections.Concurrent;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// The generated surface textures materials name; light greys, so the material colour tints them. A
/// grey one is kept as one byte a texel that the GPU reads as (grey, grey, grey, 1): a quarter of the
/// memory of the same picture in four channels, for every texel and its mipmaps, the whole run.
/// </summary>
internal sealed unsafe class TextureLibrary : IDisposable
{
    private const int Size = 256;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly Texture2D _white;

    public TextureLibrary()
    {
        var img = Raylib.GenImageColor(4, 4, RlColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public Texture2D White => _white;

    // Pictures made ahead on other threads, each taken once by the first Get of its name.
    private static readonly ConcurrentDictionary<string, Image> Ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes the pictures of these names (with their mipmaps) on the CPU, in parallel, on any thread: the
    /// window's start makes those of the first scene while the window opens, instead of in its first frame.
    /// </summary>
    public static void MakeAhead(IReadOnlyCollection<string> names) =>
        Parallel.ForEach(names, name =>
        {
            if (Ahead.ContainsKey(name) || Generate(name) is not { } img) return;
            Raylib.ImageMipmaps(&img);
            if (!Ahead.TryAdd(name, img)) Raylib.UnloadImage(img);
        });

    /// <summary>
    /// Frees the pictures made ahead that no material has taken (surfaces of renderers never drawn):
    /// a later Get of one makes it again.
    /// </summary>
    public static void DropAhead()
    {
        foreach (var name in Ahead.Keys)
            if (Ahead.TryRemove(name, out var image)) Raylib.UnloadImage(image);
    }

    /// <summary>The texture of a name; unknown names and null give plain white.</summary>
    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return _white;
        if (_textures.TryGetValue(name, out var t)) return t;
        if (!Ahead.TryRemove(name, out var image))
        {
            var img = Generate(name);
            if (img == null) { _textures[name] = _white; return _white; }
            image = img.Value;
            Raylib.ImageMipmaps(&image);
        }
        // Read as (grey, grey, grey, 1); a GL without the call gets the four-channel picture back.
        bool swizzle = image.Format == PixelFormat.UncompressedGrayscale && GlEntryPoints.TexParameteri != null;
        if (image.Format == PixelFormat.UncompressedGrayscale && !swizzle) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (swizzle) GlEntryPoints.Swizzle(t.Id, GlEntryPoints.SwizzleRed, GlEntryPoints.SwizzleRed, GlEntryPoints.SwizzleRed, GlEntryPoints.SwizzleOne);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear); // nearest mip level: trilinear costs a software rasteriser dearly
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        _textures[name] = t;
        return t;
    }

    internal static Image? Generate(string name)
    {
        switch (name)
        {
            case "checker":
                return Pixels((x, y) => ((x / (Size / 2)) + (y / (Size / 2))) % 2 == 0 ? 235 : 190);
            case "grid":
                return Pixels((x, y) => (x % 64 < 3 || y % 64 < 3) ? 150 : 235 - Hash(x / 4, y / 4) % 12);
            case "stripes":
                // Light and dark bands across u: ribs of sheet walls and containers, or hazard bands when tinted.
                return Pixels((x, y) => 235 - (int)(100f * Math.Clamp(MathF.Sin(x / (float)Size * MathF.PI * 2f) * 4f, 0f, 1f)) + Hash(x, y) % 6 - 3);
            case "hazard":
                return Pixels((x, y) => ((x + y) / 32) % 2 == 0 ? 240 : 40, colour: true);
            case "asphalt":
                return Pixels((x, y) => 168 + (int)(Noise(x, y, 8f) * 14f + Noise(x, y, 32f) * 10f) + Hash(x, y) % 36 - 18);
            case "concrete":
                return Pixels((x, y) => 205 + (int)(Noise(x, y, 6f) * 30f) + Hash(x, y) % 10 - 5 - ((x % 128 < 2 || y % 128 < 2) ? 50 : 0));
            case "slabs":
                // Square slabs, each a little lighter or darker than its neighbours, with dark joints.
                return Pixels((x, y) => 200 + Hash(x / 64, y / 64) % 24 - 12 + (int)(Noise(x, y, 8f) * 12f) + Hash(x, y) % 10 - 5 - ((x % 64 < 2 || y % 64 < 2) ? 60 : 0));
            case "mud":
                // Dark wet patches in churned earth.
                return Pixels((x, y) => 150 + (int)(Noise(x, y, 3f) * 45f + Noise(x, y, 12f) * 18f) + Hash(x / 2, y / 2) % 20 - 10);
            case "grass":
                return Pixels((x, y) => 170 + (int)(Noise(x, y, 4f) * 60f) + Hash(x, y) % 40 - 20);
            case "dirt":
                // Packed earth: broad tone changes and faint wheel ruts along v.
                return Pixels((x, y) => 170 + (int)(Noise(x, y, 4f) * 40f + Noise(x, y, 16f) * 10f) + Hash(x / 2, y / 2) % 24 - 12 - (x % 128 is > 40 and < 46 ? 14 : 0));
            case "gravel":
                return Pixels((x, y) => 165 + (int)(Noise(x, y, 5f) * 35f) + Hash(x / 2, y / 2) % 70 - 35);
            case "metal":
                return Pixels((x, y) => 215 + (int)(Noise(x * 8, y, 2f) * 25f) + Hash(x, y) % 8 - 4);
            case "noise":
                return Pixels((x, y) => 190 + (int)(Noise(x, y, 4f) * 50f));
            case "wood":
                return Pixels((x, y) => 185 + (int)(MathF.Sin((x + Noise(x, y, 3f) * 40f) * 0.25f) * 30f));
            default:
                return null;
        }
    }

    private static Image Pixels(Func<int, int, int> shade, bool colour = false)
    {
        var img = Raylib.GenImageColor(Size, Size, RlColor.White);
        if (!colour) Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayscale);
        var px = (RlColor*)img.Data;
        var grey = (byte*)img.Data;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int v = Math.Clamp(shade(x, y), 0, 255);
                // Stripes are hazard yellow and black; everything else is grey.
                if (colour) px[y * Size + x] = v > 128 ? new RlColor(250, 200, 20, 255) : new RlColor(30, 30, 30, 255);
                else grey[y * Size + x] = (byte)v;
            }
        return img;
    }

    private static int Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            return (int)((h ^ (h >> 16)) & 0x7fffffff);
        }
    }

    /// <summary>Smooth value noise in -1..1 that tiles over the texture.</summary>
    private static float Noise(int x, int y, float cells)
    {
        float fx = x / (float)Size * cells, fy = y / (float)Size * cells;
        int c = (int)cells;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        var lattice = Lattice(c);
        int i0 = ((x0 % c) + c) % c, i1 = (((x0 + 1) % c) + c) % c;
        int j0 = ((y0 % c) + c) % c * c, j1 = (((y0 + 1) % c) + c) % c * c;
        float a = lattice[j0 + i0] + (lattice[j0 + i1] - lattice[j0 + i0]) * tx;
        float b = lattice[j1 + i0] + (lattice[j1 + i1] - lattice[j1 + i0]) * tx;
        return a + (b - a) * ty;
    }

    // The noise's corner values for each cell count, worked out once: a pixel reads them instead of
    // hashing eight corners (the pictures are made on several threads; a table made twice is the same).
    private static readonly float[]?[] Lattices = new float[]?[Size + 1];

    private static float[] Lattice(int c)
    {
        var table = Volatile.Read(ref Lattices[c]);
        if (table != null) return table;
        table = new float[c * c];
        for (int j = 0; j < c; j++)
            for (int i = 0; i < c; i++)
                table[j * c + i] = (Hash(i, j) % 1000) / 500f - 1f;
        return Interlocked.CompareExchange(ref Lattices[c], table, null) ?? table;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.Id != _white.Id) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(_white);
    }
}
