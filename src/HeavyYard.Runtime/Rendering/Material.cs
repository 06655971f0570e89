using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

/// <summary>
/// Surface look: colour, emission (on while the "_EMISSION" keyword is enabled), texture offset and
/// scale, a metal/rough pair and an optional generated texture. Scene data defines materials by name;
/// every object of a scene naming the same material shares one instance, so recolouring it recolours
/// them all.
/// </summary>
public class Material
{
    public const string EmissionKeyword = "_EMISSION";

    private List<string> _keywords = new();

    public Material() { }
    public Material(string name) { Name = name; }

    public string Name { get; set; } = "Material";
    public Color Color { get; set; } = Color.White;
    /// <summary>Light the surface gives off while emission is on.</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    public float Metallic { get; set; }
    /// <summary>0 = mirror-smooth, 1 = fully rough.</summary>
    public float Roughness { get; set; } = 0.6f;
    /// <summary>Name of a texture the renderer generates (e.g. "checker", "stripes", "asphalt", "noise", "grid"), or null.</summary>
    public string? Texture { get; set; }
    /// <summary>Drawn without lighting (signs, lamp glass, sky-lit decals).</summary>
    public bool Unlit { get; set; }
    public bool DoubleSided { get; set; }
    public bool Transparent => Color.A < 0.999f;

    /// <summary>Raised on every keyword change, so a renderer can refresh cached state cheaply.</summary>
    public int KeywordVersion { get; private set; }

    public IReadOnlyList<string> EnabledKeywords => _keywords;

    /// <summary>Keywords switched on from the start (scene data).</summary>
    public List<string> Keywords
    {
        get => new(_keywords);
        set
        {
            _keywords.Clear();
            foreach (var k in value) if (!_keywords.Contains(k)) _keywords.Add(k);
            KeywordVersion++;
        }
    }

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Contains(keyword)) return;
        _keywords.Add(keyword);
        KeywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) KeywordVersion++;
    }

    public bool IsKeywordEnabled(string keyword)
    {
        for (int i = 0; i < _keywords.Count; i++)
            if (string.Equals(_keywords[i], keyword, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether the surface glows: the "_EMISSION" keyword.</summary>
    public bool Emission
    {
        get => IsKeywordEnabled(EmissionKeyword);
        set { if (value) EnableKeyword(EmissionKeyword); else DisableKeyword(EmissionKeyword); }
    }

    /// <summary>A separate copy with the same values (a renderer's own instance).</summary>
    public virtual Material Clone()
    {
        var m = (Material)MemberwiseClone();
        // The copy switches its keywords on its own, with room to: a lamp's glass first lit allocates nothing.
        m._keywords = new List<string>(Math.Max(_keywords.Count, 4));
        m._keywords.AddRange(_keywords);
        return m;
    }

    public override string ToString() => Name;
}
