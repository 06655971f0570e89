using System.Numerics;
using JBoxShape = Jitter2.Collision.Shapes.BoxShape;

namespace HeavyYard.Runtime;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    private Vector3 _builtCenter, _builtSize;

    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        _builtCenter = Center;
        _builtSize = Size;
        Vector3 s = Vector3.Abs(Size * scale);
        const float min = 1e-3f;
        var shape = new JBoxShape(MathF.Max(s.X, min), MathF.Max(s.Y, min), MathF.Max(s.Z, min));
        into.Add(new ShapePart { Shape = shape, Offset = Center * scale, Rotation = Quaternion.Identity });
    }

    internal override bool GeometryChanged() => Center != _builtCenter || Size != _builtSize;
}
