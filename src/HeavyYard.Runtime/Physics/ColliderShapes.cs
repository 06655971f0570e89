using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime;

/// <summary>A collider's convex shape placed in its body's frame; knows the collider it belongs to.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    /// <summary>Placement of the piece in its collider's space, kept so the body frame can be redone in place.</summary>
    public readonly System.Numerics.Vector3 PartOffset;
    public readonly System.Numerics.Quaternion PartRotation;

    public ColliderShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix rotation,
        System.Numerics.Vector3 partOffset, System.Numerics.Quaternion partRotation)
        : base(inner, translation, rotation)
    {
        Owner = owner;
        PartOffset = partOffset;
        PartRotation = partRotation;
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public readonly Collider Owner;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }
}

internal static class ShapeOwner
{
    public static Collider? Of(object? proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape m => m.Owner,
        _ => null,
    };
}
