using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HeavyYard.Desktop.Ui;

/// <summary>
/// The game's TTF font with Latin, Turkish and a few symbol glyphs, and allocation-free measuring and
/// drawing of C# strings (widths come from the glyph table, text is encoded into a reused buffer).
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    public const int AtlasSize = 64;
    private readonly Font _font;
    private readonly Dictionary<int, float> _advance = new();
    private readonly float _fallbackAdvance;
    private byte[] _utf8 = new byte[256];

    public GameFont(string path) : this(GlyphAtlas.Rasterise(path, AtlasSize, Codepoints())) { }

    /// <summary>Uploads a rasterised atlas (on the window's thread); none gives Raylib's built-in font, as Raylib's own loader does.</summary>
    public GameFont(GlyphAtlas? atlas)
    {
        _font = atlas != null ? atlas.Upload() : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var g = _font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : _font.Recs[i].Width;
        }
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : AtlasSize * 0.5f;
        Loaded = _font.GlyphCount > 0 && _font.Texture.Id > 0;
    }

    public bool Loaded { get; }
    public Font Font => _font;
    public int GlyphCount => _font.GlyphCount;

    public const string TurkishLetters = "ıİşŞğĞüÜöÖçÇ";

    public bool HasGlyph(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>The letters of the text that the loaded font has no glyph for.</summary>
    public string Missing(string letters)
    {
        var missing = new StringBuilder();
        foreach (char c in letters)
            if (!HasGlyph(c)) missing.Append(c);
        return missing.ToString();
    }


    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x100; c++) list.Add(c); // Latin-1: ç Ç ö Ö ü Ü â î û ...
        list.AddRange(new[] { 0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F }); // Ğ ğ İ ı Ş ş
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x20BA, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>Width in pixels of text[start..start+length] at a size.</summary>
    public float Measure(ReadOnlySpan<char> text, int start, int length, float size)
    {
        float scale = size / AtlasSize, w = 0f;
        int end = start + length;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += (_advance.TryGetValue(cp, out var a) ? a : _fallbackAdvance) * scale + Spacing(size);
        }
        return length > 0 ? w - Spacing(size) : 0f;
    }

    public static float Spacing(float size) => size * 0.01f;

    /// <summary>Draws text[start..start+length] with its top-left at pos, rotated about origin (pixels from pos).</summary>
    public void Draw(ReadOnlySpan<char> text, int start, int length, Vector2 pos, Vector2 origin, float rotation, float size, RlColor color)
    {
        if (length <= 0) return;
        int max = Encoding.UTF8.GetMaxByteCount(length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text.Slice(start, length), _utf8);
        _utf8[n] = 0;
        fixed (byte* p = _utf8)
        {
            if (rotation == 0f && origin == Vector2.Zero) Raylib.DrawTextEx(_font, (sbyte*)p, pos, size, Spacing(size), color);
            else Raylib.DrawTextPro(_font, (sbyte*)p, pos, origin, rotation, size, Spacing(size), color);
        }
    }

    public void Dispose() => Raylib.UnloadFont(_font);
}
