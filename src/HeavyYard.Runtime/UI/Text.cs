namespace HeavyYard.Runtime;

/// <summary>A line or block of text in the game's font, laid out in its rectangle.</summary>
public sealed class Text : Component
{
    /// <summary>The string shown.</summary>
    public string Value = "";
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize = 14f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Bold = true;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap = true;
    /// <summary>A dark shadow behind the letters, for text over the 3D view.</summary>
    public bool Shadow;
}
