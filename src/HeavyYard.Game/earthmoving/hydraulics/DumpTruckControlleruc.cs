using HeavyYard.Game.Platform;

namespace HeavyYard.Game.Earthmoving;

/// <summary>The bucket linkage, on the "dozer" joystick's horizontal axis.</summary>
public sealed class DumpTruckControlleruc : HydraulicPartController
{
    private ScreenJoystick _dozer = new("dozer");

    protected override void ReadJoysticks()
    {
        float h = _dozer.Horizontal(World);
        kaldir = Above(h);
        indir = Below(h);
    }
}
