using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>The chase-camera presets and live settings that scene data may create.</summary>
public static class CameraPresets
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<kameraacisi>()
         .Register<kamerayuksek>()
         .Register<kameravinc>()
         .Register<paletcamera>()
         .Register<dozerkamera>();
    }
}
