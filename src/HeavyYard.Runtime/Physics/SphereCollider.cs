using System.Numerics;
using JSphereShape = Jitter2.Collision.Shapes.SphereShape;

namespace HeavyYard.Runtime;

/// <summary>A sphere around <see cref="Center"/>; the largest axis of the scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    private Vector3 _builtCenter;
    private float _builtRadius;

    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        _builtCenter = Center;
        _builtRadius = Radius;
        Vector3 a = Vector3.Abs(scale);
        float r = MathF.Max(MathF.Abs(Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f);
        into.Add(new ShapePart { Shape = new JSphereShape(r), Offset = Center * scale, Rotation = Quaternion.Identity });
    }

    internal override bool GeometryChanged() => Center != _builtCenter || Radius != _builtRadius;
}
