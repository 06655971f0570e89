using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.UI;

/// <summary>A line or block of text in the game's font, laid out in its rectangle.</summary>
public sealed class Text : Component
{
    private string _value = "";
    private char[]? _chars;
    private int _charCount;
    private bool _fromChars;
    private string? _charsAsString;

    /// <summary>The string shown.</summary>
    public string Value
    {
        get => _fromChars ? _charsAsString ??= new string(_chars!, 0, _charCount) : _value;
        set { _value = value ?? ""; _fromChars = false; _charsAsString = null; }
    }

    /// <summary>What is shown, without making a string; the renderer reads this.</summary>
    public ReadOnlySpan<char> Chars => _fromChars ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    /// <summary>
    /// Shows these characters, copied into a buffer the text keeps, so a label that changes every
    /// frame (a stopwatch, a speedometer) allocates nothing.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(32, chars.Length)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _fromChars = true;
        _charsAsString = null;
    }
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize = 14f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Bold = true;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap = true;
    /// <summary>A dark shadow and rim behind the letters, for text over the 3D view.</summary>
    public bool Shadow;

    protected internal override void OnCloned()
    {
        if (_chars != null) _chars = (char[])_chars.Clone();
    }
}
