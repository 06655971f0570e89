using System.Numerics;

namespace HeavyYard.Runtime.Physics;

/// <summary>What a sphere and a capsule share: a centre and a radius whose edits rebuild the shape.</summary>
public abstract class RoundCollider : Collider
{
    private Vector3 _center;
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryEdited(); }
    }
    private float _radius = 0.5f;
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; GeometryEdited(); }
    }
}
