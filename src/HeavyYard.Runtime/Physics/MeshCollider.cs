using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime;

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
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public int[] Indices = Array.Empty<int>();

    private Vector3[]? _builtVertices;
    private int[]? _builtIndices;
    private int _builtVertexCount, _builtIndexCount;

    internal override bool StaticOnly => true;

    /// <summary>Fills the triangles to build; the ground collider makes its own.</summary>
    internal virtual void GetTriangles(List<Vector3> vertices, List<int> indices)
    {
        if (Vertices is { Length: > 0 } && Indices is { Length: > 0 })
        {
            vertices.AddRange(Vertices);
            indices.AddRange(Indices);
            return;
        }
        var src = Object.GetComponent<ITriangleMeshSource>();
        src?.GetTriangles(vertices, indices);
    }

    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        _builtVertices = Vertices;
        _builtIndices = Indices;
        _builtVertexCount = Vertices?.Length ?? 0;
        _builtIndexCount = Indices?.Length ?? 0;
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

    internal override bool GeometryChanged() =>
        !ReferenceEquals(Vertices, _builtVertices) || !ReferenceEquals(Indices, _builtIndices)
        || (Vertices?.Length ?? 0) != _builtVertexCount || (Indices?.Length ?? 0) != _builtIndexCount;
}
