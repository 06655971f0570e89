using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>Chase-camera preset that sets pitch and distance only; the height stays as it was. Applied once, at start.</summary>
public sealed class dozerkamera : Component
{
    public ChaseCamera? vinc;

    protected override void OnStart()
    {
        if (vinc == null) return;
        vinc.Pitch = 15.4f;
        vinc.Distance = 10.35f;
    }
}
