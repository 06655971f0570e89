using HeavyYard.Runtime;

namespace HeavyYard.Game.Platform;

/// <summary>
/// A hydraulic cylinder drawn as two nodes, the barrel and the rod, that face each other. It aims
/// them after all per-frame work, once the arms they hang on have moved for the frame. Machines
/// whose own controller aims its cylinders call <see cref="Aim"/> from their after-updates hook.
/// </summary>
public sealed class HydraulicCylinder : Component
{
    /// <summary>The barrel, hinged on one part; its +z is turned toward the rod.</summary>
    public Transform? Cylinder;
    /// <summary>The rod, hinged on the other part; its +z is turned toward the barrel.</summary>
    public Transform? Rod;

    protected override void OnLateFrame() => Aim(Cylinder, Rod);

    /// <summary>
    /// Turns the first node to look at the second's world position, then the second at the first,
    /// each keeping its own current up direction as the up hint. A pair with a node unset is skipped.
    /// </summary>
    public static void Aim(Transform? first, Transform? second)
    {
        if (first == null || second == null) return;
        first.LookAt(second.Position, first.Up);
        second.LookAt(first.Position, second.Up);
    }
}
