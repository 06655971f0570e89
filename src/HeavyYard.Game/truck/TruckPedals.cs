using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>
/// The on-screen pedals and steering buttons. Each button pair holds a flag from press to release; the
/// flags feed the driving axes the way a stick does, so the controller reads one input whatever moved it.
/// </summary>
public sealed class TruckPedals : Component
{
    public bool gaz, fren, sol, sag;

    public void gazbas() => gaz = true;
    public void gazdur() => gaz = false;
    public void frenbas() => fren = true;
    public void frendur() => fren = false;
    public void solbas() => sol = true;
    public void soldur() => sol = false;
    public void sagbas() => sag = true;
    public void sagdur() => sag = false;

    private bool _fed;

    protected override void OnFrame()
    {
        float v = (gaz ? 1f : 0f) - (fren ? 1f : 0f);
        float h = (sag ? 1f : 0f) - (sol ? 1f : 0f);
        bool any = gaz || fren || sol || sag;
        // Leave the axes to the keyboard and gamepad unless a pedal is (or just was) held.
        if (!any && !_fed) return;
        World.Input.SetScreenAxis(InputState.Vertical, any ? v : float.NaN);
        World.Input.SetScreenAxis(InputState.Horizontal, any ? h : float.NaN);
        _fed = any;
    }

    protected override void OnDisable()
    {
        gaz = fren = sol = sag = false;
        if (!_fed) return;
        World.Input.SetScreenAxis(InputState.Vertical, float.NaN);
        World.Input.SetScreenAxis(InputState.Horizontal, float.NaN);
        _fed = false;
    }
}
