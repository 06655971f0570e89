using System.Globalization;
using HeavyYard.Game.Platform;

namespace HeavyYard.Game.Earthmoving;

/// <summary>
/// The dump body (or a boom) on two joysticks: "dozer" vertical sets the first flag pair, "asd"
/// vertical the second; both deflected raise the part twice a step. Deflections above the dead
/// zone are written to the log as plain numbers.
/// </summary>
public sealed class DumpTruckController : HydraulicPartController
{
    public bool kaldirnew;
    public bool indirnew;

    private ScreenJoystick _asd = new("asd"), _dozer = new("dozer");
    private NumberLine _asdLine, _dozerLine;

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
        float a = _asd.Vertical(World);
        kaldirnew = Above(a);
        indirnew = Below(a);
        if (kaldirnew) World.Log.Write(_asdLine.Of(a));

        float d = _dozer.Vertical(World);
        kaldir = Above(d);
        indir = Below(d);
        if (kaldir) World.Log.Write(_dozerLine.Of(d));
    }

    /// <summary>A number's log text, kept while the number stays the same (a held stick writes no garbage).</summary>
    private struct NumberLine
    {
        private float _value;
        private string? _text;

        public string Of(float v)
        {
            if (_text == null || v != _value)
            {
                _value = v;
                _text = v.ToString(CultureInfo.InvariantCulture);
            }
            return _text;
        }
    }
}
