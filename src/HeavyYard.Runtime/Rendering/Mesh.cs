using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

/// <summary>A range of the index list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Triangle mesh on the CPU. Winding: for each triangle (a, b, c), Cross(b - a, c - a) points out of the
/// front face. The renderer uploads a mesh once per <see cref="Id"/> and again only when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, Color[]? colors, int[] indices, SubMesh[]? subMeshes = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length || (colors != null && colors.Length != vertices.Length))
            throw new ArgumentException("Every vertex stream must have one entry per vertex.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.");
        Id = Interlocked.Increment(ref _nextId);
        Vertices = vertices; Normals = normals; Uvs = uvs; Colors = colors; Indices = indices;
        SubMeshes = subMeshes is { Length: > 0 } ? subMeshes : new[] { new SubMesh(0, indices.Length) };
        RecalculateBounds();
    }

    /// <summary>Unique for the life of the process; the renderer's cache key.</summary>
    public int Id { get; }
    /// <summary>Raised by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }
    /// <summary>The shape key a cached procedural mesh was built from, or null.</summary>
    public string? Key { get; internal set; }

    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; }
    public SubMesh[] SubMeshes { get; private set; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Call after editing the arrays in place (never on a cached shared mesh).</summary>
    public void MarkChanged()
    {
        if (Key != null) throw new InvalidOperationException("A shared procedural mesh must not be changed.");
        Version++;
        RecalculateBounds();
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        BoundsMin = min; BoundsMax = max;
    }
}
