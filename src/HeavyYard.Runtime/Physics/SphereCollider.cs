using System.Numerics;
using JSphereShape = Jitter2.Collision.Shapes.SphereShape;

namespace HeavyYard.Runtime.Physics;

/// <summary>A sphere around <see cref="Center"/>; the largest axis of the scale scales the radius.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        Vector3 a = Vector3.Abs(scale);
        float r = MathF.Max(MathF.Abs(Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-3f);
        into.Add(new ShapePart { Shape = new JSphereShape(r), Offset = Center * scale, Rotation = Quaternion.Identity });
    }
}
