/*
 * Holds a colour as four floats and converts it to and from bytes and text. Nothing clamps the
 * channels when a colour is built, scaled or parsed, so values outside 0..1 survive until the byte
 * properties read them through ToByte. Both parsers end in TryParse, whose hex branch goes through
 * FromBytes and whose comma branch fills the floats directly.
 */
using System.Globalization;

namespace HeavyYard.Runtime.Mathematics;

/// <summary>A colour as four floats 0..1 (red, green, blue, alpha), shared by materials, lights and UI.</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

    /// <summary>From 8-bit channels, as indicator colours are written (255, 64, 64, 245).</summary>
    public static Color FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92f, 0.016f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Holds the blend between the ends: t = 1.5 gives b, not a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha scales too: White * 0.5f is (0.5, 0.5, 0.5, 0.5). Follow with WithAlpha to dim without
    /// fading.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// Rounds to the nearest step, so 0.5 (127.5) reads as 128, and 1.2 reads as 255.
    /// </summary>
    public readonly byte R8 => ToByte(R);
    public readonly byte G8 => ToByte(G);
    public readonly byte B8 => ToByte(B);
    public readonly byte A8 => ToByte(A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        color = default;
        // Tests the untrimmed text, so a leading space fails here though TryParse would accept it.
        return text.StartsWith('#') && TryParse(text, out color);
    }

    /// <summary>Channel as a byte, clamped.</summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or "r, g, b[, a]" with channels in 0..1.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // A failed parse leaves opaque white in the out value, so callers must check the result.
        color = White;
        var s = text.Trim();
        if (s.StartsWith('#'))
        {
            if ((s.Length != 7 && s.Length != 9) || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits fill only 24 bits; the shift makes room for full alpha: FF4040 becomes
            // FF4040FF.
            if (s.Length == 7) v = (v << 8) | 0xFF;
            color = FromBytes((int)(v >> 24) & 0xFF, (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
            return true;
        }
        var parts = s.Split(',');
        if (parts.Length is < 3 or > 4) return false;
        // The fourth slot starts at 1, so "1, 0, 0" comes out opaque.
        Span<float> c = stackalloc float[4] { 1, 1, 1, 1 };
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out c[i])) return false;
        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    /// <summary>
    /// Exact comparison without tolerance: colours that differ by a rounding error are unequal.
    /// </summary>
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
