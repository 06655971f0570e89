using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

public enum CameraClear { Sky, Color }

/// <summary>A view into the world from the object's pose, looking along +z.</summary>
public sealed class Camera : Component
{
    private RenderRegistry? _registry;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Without a camera tagged "MainCamera", the highest depth is the main view.</summary>
    public float Depth { get; set; }

    protected internal override void OnEnable()
    {
        _registry ??= RenderRegistry.Of(World);
        _registry.Add(this);
    }

    protected internal override void OnDisable() => _registry?.Remove(this);
    protected internal override void OnCloned() => _registry = null;
}
