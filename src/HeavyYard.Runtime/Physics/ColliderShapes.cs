using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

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

    /// <summary>Casts in the inner shape's own frame, so boxes and spheres use their exact tests.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        JMatrix m = Transformation;
        JVector o = JVector.TransposedTransform(origin - Translation, m);
        JVector d = JVector.TransposedTransform(direction, m);
        bool hit = OriginalShape.LocalRayCast(o, d, out JVector n, out lambda);
        normal = JVector.Transform(n, m);
        return hit;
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

    /// <summary>
    /// Both faces, edges and corners included: a ray through a shared edge of two triangles must hit
    /// one of them (the library's test leaves such rays out).
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var t = ref Mesh.Indices[Index];
        var verts = Mesh.Vertices;
        JVector a = verts[t.IndexA], b = verts[t.IndexB], c = verts[t.IndexC];
        JVector e1 = b - a, e2 = c - a;
        JVector p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        normal = JVector.Zero;
        lambda = 0f;
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        float l = JVector.Dot(e2, q) * inv;
        if (l < 0f) return false;
        JVector n = JVector.Cross(e1, e2);
        float nl = n.Length();
        if (nl < 1e-12f) return false;
        n *= 1f / nl;
        if (JVector.Dot(n, direction) > 0f) n = -n;
        normal = n;
        lambda = l;
        return true;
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
