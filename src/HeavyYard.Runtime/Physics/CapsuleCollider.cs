using System.Numerics;
using JCapsuleShape = Jitter2.Collision.Shapes.CapsuleShape;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is the whole length including the
/// rounded ends; <see cref="Direction"/> 0, 1, 2 is the local x, y or z axis.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    private float _height = 2f;
    /// <summary>Whole length including the rounded ends.</summary>
    [AllowedRange(0, AllowedRangeAttribute.MaxSize)]
    public float Height
    {
        get => _height;
        set { if (_height == value) return; _height = value; GeometryEdited(); }
    }
    private int _direction = 1;
    /// <summary>0, 1, 2: the local x, y or z axis.</summary>
    [AllowedRange(0, 2)]
    public int Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; GeometryEdited(); }
    }

    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        Vector3 a = Vector3.Abs(scale);
        int dir = Math.Clamp(Direction, 0, 2);
        float along = dir == 0 ? a.X : dir == 1 ? a.Y : a.Z;
        float across = dir == 0 ? MathF.Max(a.Y, a.Z) : dir == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        float r = MathF.Max(MathF.Abs(Radius) * across, 1e-3f);
        float length = MathF.Max(MathF.Abs(Height) * along - 2f * r, 0f);
        // The shape's own axis is y; turn it onto the chosen axis.
        Quaternion rot = dir switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        into.Add(new ShapePart { Shape = new JCapsuleShape(r, length), Offset = Center * scale, Rotation = rot });
    }
}
