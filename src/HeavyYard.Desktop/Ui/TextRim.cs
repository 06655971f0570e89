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
    public static void Bake(ReadOnlySpan<byte> atlas, Span<byte> rimmed, int width, int height, int atlasSize)
    {
        if (atlas.Length < width * height * 2 || rimmed.Length < width * height * 2)
            throw new ArgumentException("atlas pictures are smaller than their size");
        float r = Width * atlasSize, d = r * ShadowDrop;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float t = Coverage(atlas, width, height, x, y);
                // A copy moved left by r shows at x what the letter has at x + r, and so on.
                float left = Sample(atlas, width, height, x + r, y, true);
                float right = Sample(atlas, width, height, x - r, y, true);
                float up = Sample(atlas, width, height, x, y + r, false);
                float down = Sample(atlas, width, height, x, y - d, false);
                float clear = (1f - RimAlpha * left) * (1f - RimAlpha * right) * (1f - RimAlpha * up) * (1f - ShadowAlpha * down);
                float a = t + (1f - clear) * (1f - t);
                int i = (y * width + x) * 2;
                rimmed[i] = a > 0f ? (byte)(MathF.Min(1f, t / a) * 255f + 0.5f) : (byte)0;
                rimmed[i + 1] = (byte)(a * 255f + 0.5f);
            }
        }
    }

    private static float Coverage(ReadOnlySpan<byte> atlas, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0f : atlas[(y * width + x) * 2 + 1] / 255f;

    /// <summary>Coverage at a point moved along one axis, linearly between the two pixels it falls on.</summary>
    private static float Sample(ReadOnlySpan<byte> atlas, int width, int height, float x, float y, bool alongX)
    {
        float at = alongX ? x : y;
        int i0 = (int)MathF.Floor(at);
        float f = at - i0;
        return alongX
            ? Coverage(atlas, width, height, i0, (int)y) * (1f - f) + Coverage(atlas, width, height, i0 + 1, (int)y) * f
            : Coverage(atlas, width, height, (int)x, i0) * (1f - f) + Coverage(atlas, width, height, (int)x, i0 + 1) * f;
    }
}
