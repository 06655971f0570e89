using System.Numerics;
using HeavyYard.Runtime;
using RtColor = HeavyYard.Runtime.Mathematics.Color;
using RtMaterial = HeavyYard.Runtime.Rendering.Material;
using RtMesh = HeavyYard.Runtime.Rendering.Mesh;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// Mesh parts of one material that keep still relative to one another, baked into one mesh drawn
/// in one call: either in the world (everything in it stands still) or in the space of an ancestor
/// they share (the boxes of a machine's frame and cab ride along with its body).
/// </summary>
internal sealed class MergedPart
{
    /// <summary>Whose space the mesh is in: the members' shared parent, or null for the world.</summary>
    public readonly Transform? Anchor;
    public readonly RtMaterial Material;
    public readonly List<(PartTrack Track, int Part)> Members = new();
    /// <summary>The vertices the members' parts use together.</summary>
    public int Vertices;
    public RtMesh Mesh = null!;

    public MergedPart(Transform? anchor, RtMaterial material) { Anchor = anchor; Material = material; }

    /// <summary>Where a member's mesh lies in the anchor's space (an ancestor's), or in the world.</summary>
    public static Matrix4x4 PlaceOf(Transform member, Transform? anchor)
    {
        if (anchor == null) return member.LocalToWorld;
        // The local poses up to the anchor, composed as the transforms compose them.
        var place = Local(member);
        for (var a = member.Parent; a != null && !ReferenceEquals(a, anchor); a = a.Parent) place *= Local(a);
        return place;
    }

    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>Bakes the members' parts into one mesh in the anchor's space.</summary>
    public void Bake()
    {
        int vertices = 0, indices = 0;
        bool colours = false;
        var used = new HashSet<int>();
        foreach (var (t, part) in Members)
        {
            var m = t.Mesh!;
            var sub = m.SubMeshes[part];
            vertices += UsedVertices(m, sub.IndexStart, sub.IndexCount, used);
            indices += sub.IndexCount;
            colours |= m.Colors != null;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var col = colours ? new RtColor[vertices] : null;
        var idx = new int[indices];
        int v = 0, i = 0;
        var remap = new Dictionary<int, int>();
        foreach (var (t, part) in Members)
        {
            var m = t.Mesh!;
            var sub = m.SubMeshes[part];
            var place = PlaceOf(t.Renderer.Transform, Anchor);
            var turn = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : place;
            remap.Clear();
            for (int k = sub.IndexStart; k < sub.IndexStart + sub.IndexCount; k++)
            {
                int src = m.Indices[k];
                if (!remap.TryGetValue(src, out int dst))
                {
                    dst = v++;
                    remap[src] = dst;
                    pos[dst] = Vector3.Transform(m.Vertices[src], place);
                    var n = Vector3.TransformNormal(m.Normals[src], turn);
                    nrm[dst] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
                    uvs[dst] = m.Uvs[src];
                    if (col != null) col[dst] = m.Colors?[src] ?? RtColor.White;
                }
                idx[i++] = dst;
            }
        }
        Mesh = new RtMesh(pos, nrm, uvs, col, idx);
    }

    /// <summary>The vertices a range of indices uses.</summary>
    internal static int UsedVertices(RtMesh m, int start, int count, HashSet<int> scratch)
    {
        scratch.Clear();
        for (int k = start; k < start + count; k++) scratch.Add(m.Indices[k]);
        return scratch.Count;
    }
}
