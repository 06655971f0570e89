namespace HeavyYard.Game.Selection;

/// <summary>The chase-camera presets, live camera settings and the menu's vehicle stand, the menu decorations and paint, the orbit camera that scene data may create.</summary>
public static class SelectionComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<kameraacisi>()
         .Register<kamerayuksek>()
         .Register<kameravinc>()
         .Register<paletcamera>()
         .Register<dozerkamera>()
         .Register<MenuSceneSym>()
         .Register<CameraZet>()
         .Register<MenuCamera>()
         .Register<Parallax>()
         .Register<Rotator>()
         .Register<ColorPicker>()
         .Register<ColorLoader>()
         .Register<CameraOrbitEx>()
         .Register<CameraModes>()
         .Register<MachineHint>();
    }
}
