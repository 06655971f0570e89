using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>Chase-camera preset for the long machines: high and far back. Applied once, at start.</summary>
public sealed class kameravinc : Component
{
    public ChaseCamera? vinc;

    protected override void OnStart()
    {
        vinc = World.FindComponent<ChaseCamera>();
        if (vinc == null) return;
        vinc.Height = 7f;
        vinc.Pitch = 12.2f;
        vinc.Distance = 18f;
    }
}
