using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>A light source; directional and spot lights shine along the object's forward (+z).</summary>
public sealed class Light : Component
{
    private RenderRegistry? _registry;

    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in metres.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;
    public bool Shadows { get; set; }

    protected internal override void OnEnable()
    {
        _registry ??= RenderRegistry.Of(World);
        _registry.Add(this);
    }

    protected internal override void OnDisable() => _registry?.Remove(this);
    protected internal override void OnCloned() => _registry = null;
}
