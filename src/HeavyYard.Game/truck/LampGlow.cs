using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>
/// Makes a lamp's glass glow while its light source is on. The glass gets its own material copy, so
/// each lamp glows on its own (the headlights share one glass material that the controller switches).
/// </summary>
public sealed class LampGlow : Component
{
    public Light? lamp;
    public MeshRenderer? glass;

    private Material? _material;
    private bool _shown;

    protected override void OnStart()
    {
        if (glass == null) return;
        _material = glass.Material;
        _shown = _material.Emission;
    }

    protected override void OnLateFrame()
    {
        if (_material == null) return;
        bool on = lamp != null && lamp.Enabled;
        if (on == _shown) return;
        _shown = on;
        _material.Emission = on;
    }
}
