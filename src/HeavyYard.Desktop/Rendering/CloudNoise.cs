using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// The sky's cloud noise worked out once into a tiling texture: smooth value noise over a 64-cell
/// period, four texels a cell. One filtered read a pixel replaces eight hashes.
/// </summary>
internal static unsafe class CloudNoise
{
    public const int Cells = 64, TexelsPerCell = 4, Size = Cells * TexelsPerCell;

    // The picture made ahead on another thread (the window's start does it while the window opens),
    // taken once by the first Create.
    private static Image? _ahead;
    private static readonly object Gate = new();

    /// <summary>Works the picture out on the CPU, on any thread, for the next <see cref="Create"/>.</summary>
    public static void MakeAhead()
    {
        var img = Picture();
        lock (Gate)
        {
            if (_ahead == null) { _ahead = img; return; }
        }
        Raylib.UnloadImage(img);
    }

    public static Texture2D Create()
    {
        Image? ahead;
        lock (Gate) { ahead = _ahead; _ahead = null; }
        var img = ahead ?? Picture();
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static Image Picture()
    {
        var img = Raylib.GenImageColor(Size, Size, Color.Black);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayscale);
        var px = (byte*)img.Data;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float v = Noise((x + 0.5f) / TexelsPerCell, (y + 0.5f) / TexelsPerCell);
                px[y * Size + x] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            }
        return img;
    }

    private static float Noise(float px, float py)
    {
        int ix = (int)MathF.Floor(px), iy = (int)MathF.Floor(py);
        float fx = px - ix, fy = py - iy;
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>The shader's old hash, on the lattice wrapped to the period so the texture tiles.</summary>
    private static float Hash(int ix, int iy)
    {
        float x = ((ix % Cells) + Cells) % Cells, y = ((iy % Cells) + Cells) % Cells;
        x = Fract(x * 0.1031f); y = Fract(y * 0.1030f);
        float dot = x * (y + 33.33f) + y * (x + 33.33f);
        x += dot; y += dot;
        return Fract((x + y) * x);
    }

    private static float Fract(float v) => v - MathF.Floor(v);
}
