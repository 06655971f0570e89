using System.Runtime.CompilerServices;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// The dark rim and drop shadow behind text over the 3D view. Drawn as offset copies of the letters
/// it is five passes over every letter's pixels, so the atlas carries a second picture with the rim
/// already laid under the letters: one pass draws both, and the blend comes out the same.
/// </summary>
internal static class TextRim
{
    /// <summary>Rim width as a share of the text size (at least a pixel when drawn as copies).</summary>
    public const float Width = 0.06f;
    /// <summary>The rim's copies (left, right, up) and the shadow's (down) opacity, of the text's.</summary>
    public const float RimAlpha = 0.45f, ShadowAlpha = 0.6f;
    /// <summary>The shadow sits lower than the rim, by this many rim widths.</summary>
    public const float ShadowDrop = 1.5f;

    /// <summary>
    /// Atlas pixels the rimmed picture reaches past a glyph's box: the shadow's drop plus a pixel of
    /// filtering, rounded up.
    /// </summary>
    public static int Reach(int atlasSize) => (int)MathF.Ceiling(Width * ShadowDrop * atlasSize) + 2;

    /// <summary>
    /// Writes the rimmed picture of a gray-alpha atlas (alpha = letter coverage) into
    /// <paramref name="rimmed"/> (same size and layout): alpha is letter over rim, gray the letter's
    /// share of it, so a tint colours the letter and leaves the rim black.
    /// </summary>
    // Made once at start-up on the fonts' thread, so it runs optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bake(ReadOnlySpan<byte> atlas, Span<byte> rimmed, int width, int height, int atlasSize)
    {
        if (atlas.Length < width * height * 2 || rimmed.Length < width * height * 2)
            throw new ArgumentException("atlas pictures are smaller than their size");
        float r = Width * atlasSize, d = r * ShadowDrop;
        // Each copy's offset is the same for every pixel: two whole-pixel neighbours and the share between them.
        int ri = (int)MathF.Floor(r), di = (int)MathF.Floor(d);
        float rf = r - ri, df = d - di;
        int stride = width * 2;
        var none = ReadOnlySpan<byte>.Empty;
        for (int y = 0; y < height; y++)
        {
            var row = atlas.Slice(y * stride, stride);
            var up0 = Row(atlas, stride, height, y + ri, none);
            var up1 = Row(atlas, stride, height, y + ri + 1, none);
            var down0 = Row(atlas, stride, height, y - di, none);
            var down1 = Row(atlas, stride, height, y - di - 1, none);
            var output = rimmed.Slice(y * stride, stride);
            for (int x = 0; x < width; x++)
            {
                int i = x * 2 + 1;
                // A copy moved left by r shows at x what the letter has at x + r, and so on.
                int t8 = row[i], u0 = At(up0, i), u1 = At(up1, i), d0 = At(down0, i), d1 = At(down1, i);
                int l0 = At(row, i + ri * 2), l1 = At(row, i + ri * 2 + 2), r0 = At(row, i - ri * 2), r1 = At(row, i - ri * 2 - 2);
                if ((t8 | u0 | u1 | d0 | d1 | l0 | l1 | r0 | r1) == 0) { output[i - 1] = 0; output[i] = 0; continue; }
                const float k = 1f / 255f;
                float t = t8 * k;
                float left = (l0 + (l1 - l0) * rf) * k, right = (r0 + (r1 - r0) * rf) * k;
                float up = (u0 + (u1 - u0) * rf) * k, down = (d0 + (d1 - d0) * df) * k;
                float clear = (1f - RimAlpha * left) * (1f - RimAlpha * right) * (1f - RimAlpha * up) * (1f - ShadowAlpha * down);
                float a = t + (1f - clear) * (1f - t);
                output[i - 1] = a > 0f ? (byte)(MathF.Min(1f, t / a) * 255f + 0.5f) : (byte)0;
                output[i] = (byte)(a * 255f + 0.5f);
            }
        }
    }

    private static ReadOnlySpan<byte> Row(ReadOnlySpan<byte> atlas, int stride, int height, int y, ReadOnlySpan<byte> none) =>
        (uint)y < (uint)height ? atlas.Slice(y * stride, stride) : none;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int At(ReadOnlySpan<byte> row, int i) => (uint)i < (uint)row.Length ? row[i] : 0;
}
