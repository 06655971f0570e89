using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>Chase-camera preset on an authored camera; applied once, at start.</summary>
public sealed class paletcamera : Component
{
    public ChaseCamera? vinc;

    protected override void OnStart()
    {
        if (vinc == null) return;
        vinc.Height = 6.72f;
        vinc.Pitch = 14.2f;
        vinc.Distance = 12.12f;
    }
}
