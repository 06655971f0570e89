using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Physics;

/// <summary>What a sphere and a capsule share: a centre and a radius whose edits rebuild the shape.</summary>
public abstract class RoundCollider : Collider
{
    private Vector3 _center;
    [AllowedRange(-AllowedRangeAttribute.MaxSize, AllowedRangeAttribute.MaxSize)]
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryEdited(); }
    }
    private float _radius = 0.5f;
    [AllowedRange(0, AllowedRangeAttribute.MaxSize)]
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryEdited(); }
    }
}
