using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>A world's environment: sky, ambient light and fog. Each scene load resets it to the scene's values.</summary>
public sealed class RenderSettings
{
    public SkyMaterial? Sky { get; set; }
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.5f);
    public float AmbientIntensity { get; set; } = 1f;
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);
    public FogMode FogMode { get; set; } = FogMode.Linear;
    /// <summary>For the exponential modes.</summary>
    public float FogDensity { get; set; } = 0.01f;
    /// <summary>For the linear mode, in metres from the camera.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 300f;

    /// <summary>The world's settings, made on first use.</summary>
    public static RenderSettings Of(World world)
    {
        var s = world.GetService<RenderSettings>();
        if (s == null) { s = new RenderSettings(); world.SetService(s); }
        return s;
    }

    public void Reset()
    {
        var d = new RenderSettings();
        Sky = d.Sky; AmbientColor = d.AmbientColor; AmbientIntensity = d.AmbientIntensity;
        Fog = d.Fog; FogColor = d.FogColor; FogMode = d.FogMode; FogDensity = d.FogDensity;
        FogStart = d.FogStart; FogEnd = d.FogEnd;
    }
}
