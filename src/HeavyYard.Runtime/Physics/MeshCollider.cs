using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

/// <summary>Something on the same object that can hand its triangles to a mesh collider (a drawn mesh, say).</summary>
public interface ITriangleMeshSource
{
    /// <summary>Adds local-space vertices and triangle indices (three per triangle).</summary>
    void GetTriangles(List<Vector3> vertices, List<int> indices);
}

/// <summary>
/// A static triangle mesh: level ground, ramps, walls. Takes <see cref="Vertices"/> and
/// <see cref="Indices"/>, or, when those are empty, the triangles of a mesh source on the same object.
/// It never moves with a rigid body; it follows its transform like any static collider.
/// </summary>
public class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); GeometryEdited(); }
    }

    /// <summary>Three per triangle, into <see cref="Vertices"/>.</summary>
    public int[] Indices
    {
        get => _indices;
        set { _indices = value ?? Array.Empty<int>(); GeometryEdited(); }
    }

    internal override bool StaticOnly => true;

    /// <summary>Fills the triangles to build; the ground collider makes its own.</summary>
    internal virtual void GetTriangles(List<Vector3> vertices, List<int> indices)
    {
        if (_vertices.Length > 0 && _indices.Length > 0)
        {
            vertices.AddRange(_vertices);
            indices.AddRange(_indices);
            return;
        }
        var src = Object.GetComponent<ITriangleMeshSource>();
        src?.GetTriangles(vertices, indices);
    }

    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        GetTriangles(verts, idx);
        if (verts.Count == 0 || idx.Count < 3) return;
        if (idx.Count % 3 != 0) throw new InvalidDataException($"mesh collider on '{Object.Name}': index count {idx.Count} is not a multiple of 3");
        for (int i = 0; i < idx.Count; i++)
            if ((uint)idx[i] >= (uint)verts.Count)
                throw new InvalidDataException($"mesh collider on '{Object.Name}': index {idx[i]} out of range (vertices: {verts.Count})");
        var jv = new JVector[verts.Count];
        for (int i = 0; i < jv.Length; i++) jv[i] = verts[i] * scale;
        var mesh = new TriangleMesh(jv, idx.ToArray(), ignoreDegenerated: true);
        into.Add(new ShapePart { Mesh = mesh, Offset = Vector3.Zero, Rotation = Quaternion.Identity, Shape = null! });
    }
}
