using HeavyYard.Game.Platform;

namespace HeavyYard.Game.Earthmoving;

/// <summary>The stick (short arm), on the "sag" joystick's vertical axis.</summary>
public sealed class DumpTruckControllerKisakol : HydraulicPartController
{
    private ScreenJoystick _sag = new("sag");

    protected override void ReadJoysticks()
    {
        float v = _sag.Vertical(World);
        kaldir = Above(v);
        indir = Below(v);
    }
}
