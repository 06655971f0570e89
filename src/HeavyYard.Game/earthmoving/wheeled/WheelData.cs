using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>A visible wheel and the collider it follows.</summary>
public sealed class WheelData
{
    public Transform wheelTransform = null!;
    public WheelCollider col = null!;
    /// <summary>The node's local position when the record was made.</summary>
    public Vector3 wheelStartPos;
    /// <summary>Accumulated spin, degrees in 0..360.</summary>
    public float rotation;
}
