using HeavyYard.Game.Platform;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// The bucket, on two joysticks: "sag" horizontal sets the first flag pair, "dozer" horizontal the
/// second; both deflected move it twice a step.
/// </summary>
public sealed class DumpTruckControllerKova : HydraulicPartController
{
    public bool kaldirnew;
    public bool indirnew;

    private ScreenJoystick _sag = new("sag"), _dozer = new("dozer");

    protected override (bool Raise, bool Lower) SecondFlags
    {
        get => (kaldirnew, indirnew);
        set => (kaldirnew, indirnew) = value;
    }

    protected override void SecondPair()
    {
        if (kaldirnew)
        {
            World.Log.Write(WorkingLine);
            kaldirmsistem();
        }
        if (indirnew) indirmesistem();
    }

    protected override void ReadJoysticks()
    {
        float s = _sag.Horizontal(World);
        kaldir = Above(s);
        indir = Below(s);
        float d = _dozer.Horizontal(World);
        kaldirnew = Above(d);
        indirnew = Below(d);
    }
}
