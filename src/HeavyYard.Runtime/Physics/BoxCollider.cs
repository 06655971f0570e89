/*
 * Describes a box by centre and size and turns it into one physics shape when CreateShapes is
 * called. The setters report real changes through GeometryEdited.
 */
using System.Numerics;
using JBoxShape = Jitter2.Collision.Shapes.BoxShape;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    [AllowedRange(-AllowedRangeAttribute.MaxSize, AllowedRangeAttribute.MaxSize)]
    public Vector3 Center
    {
        get => _center;
        // The field is written before the call, so GeometryEdited already sees the new value.
        set { if (_center == value) return; _center = value; GeometryEdited(); }
    }
    private Vector3 _size = Vector3.One;
    [AllowedRange(0, AllowedRangeAttribute.MaxSize)]
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; GeometryEdited(); }
    }

    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        // Abs keeps a mirrored scale from giving negative edges; the offset below keeps its sign,
        // so the centre still mirrors.
        Vector3 s = Vector3.Abs(Size * scale);
        const float min = 1e-3f;
        // A size of 0 is allowed, so flat boxes get 0.001 on that edge.
        var shape = new JBoxShape(new Jitter2.LinearMath.JVector(MathF.Max(s.X, min), MathF.Max(s.Y, min), MathF.Max(s.Z, min)));
        into.Add(new ShapePart { Shape = shape, Offset = Center * scale, Rotation = Quaternion.Identity });
    }
}
