using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

/// <summary>A sky: a vertical gradient with an optional sun disc, drawn behind everything.</summary>
public sealed class SkyMaterial : Material
{
    public SkyMaterial() { Unlit = true; }

    public Color TopColor { get; set; } = new(0.25f, 0.45f, 0.8f);
    public Color HorizonColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Color BottomColor { get; set; } = new(0.45f, 0.42f, 0.38f);
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);
    /// <summary>Angular size of the sun disc in degrees; 0 hides it. The sun sits opposite the first directional light.</summary>
    public float SunSize { get; set; } = 3f;
    /// <summary>Scales the whole sky's brightness.</summary>
    public float Exposure { get; set; } = 1f;

    public override Material Clone() => (SkyMaterial)base.Clone();
}
