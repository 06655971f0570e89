using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RtMesh = HeavyYard.Runtime.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace HeavyYard.Desktop.Rendering;

/// <summary>One runtime mesh on the GPU: a Raylib mesh per material slot, plus its bounding sphere.</summary>
internal sealed class GpuMesh
{
    public RlMesh[] Parts = Array.Empty<RlMesh>();
    /// <summary>Per part: every triangle's corners share one normal (boxes, the ground), so a face's normal is the same at every pixel.</summary>
    public bool[] Faceted = Array.Empty<bool>();
    /// <summary>The mesh has vertex colours (a vertex layout of its own to the driver).</summary>
    public bool Colored;
    public int Version;
    public Vector3 Center;
    public float Radius;
    public int LastUsed;
}

/// <summary>Uploads each mesh once, keyed by its identity, and again only when its version changes.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>A mesh no renderer drew for this many frames leaves the GPU (meshes of scenes long gone).</summary>
    public const int EvictAfterFrames = 1800;

    private readonly Dictionary<int, GpuMesh> _meshes = new();
    private readonly List<int> _evict = new();
    private int _frame;

    public int Count => _meshes.Count;
    public long Uploads { get; private set; }

    public GpuMesh Get(RtMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var g))
        {
            g.LastUsed = _frame;
            if (g.Version == mesh.Version) return g;
            Free(g);
        }
        else
        {
            g = new GpuMesh();
            _meshes[mesh.Id] = g;
        }
        g.LastUsed = _frame;
        Upload(mesh, g);
        return g;
    }

    /// <summary>Frees a mesh that will not be drawn again (a merged mesh whose group broke up).</summary>
    public void Release(RtMesh mesh)
    {
        if (_meshes.Remove(mesh.Id, out var g)) Free(g);
    }

    /// <summary>Once a frame: every so often, frees what has not been drawn for a long while.</summary>
    public void EndFrame()
    {
        if (++_frame % EvictAfterFrames != 0) return;
        foreach (var (id, g) in _meshes) if (_frame - g.LastUsed > EvictAfterFrames) _evict.Add(id);
        for (int i = 0; i < _evict.Count; i++) { Free(_meshes[_evict[i]]); _meshes.Remove(_evict[i]); }
        _evict.Clear();
    }

    private int _mark;

    /// <summary>A scene has loaded: only the meshes drawn from the next frame on stay at the next trim.</summary>
    public void Mark() => _mark = _frame + 1;

    /// <summary>
    /// Frees the meshes not drawn since the mark: the previous scene's (the menu's machines) would
    /// otherwise hold their GPU buffers for the first half minute of play. How many went.
    /// </summary>
    public int Trim()
    {
        foreach (var (id, g) in _meshes) if (g.LastUsed < _mark) _evict.Add(id);
        int freed = _evict.Count;
        for (int i = 0; i < _evict.Count; i++) { Free(_meshes[_evict[i]]); _meshes.Remove(_evict[i]); }
        _evict.Clear();
        return freed;
    }

    private void Upload(RtMesh mesh, GpuMesh g)
    {
        Uploads++;
        g.Version = mesh.Version;
        g.Center = mesh.BoundsCenter;
        g.Radius = mesh.BoundsSize.Length() * 0.5f;
        g.Colored = mesh.Colors != null;
        var subs = mesh.SubMeshes;
        g.Parts = new RlMesh[subs.Length];
        g.Faceted = new bool[subs.Length];
        var remap = new int[mesh.VertexCount];
        for (int s = 0; s < subs.Length; s++)
        {
            g.Parts[s] = BuildPart(mesh, subs[s].IndexStart, subs[s].IndexCount, remap);
            g.Faceted[s] = IsFaceted(mesh, subs[s].IndexStart, subs[s].IndexCount);
        }
    }

    /// <summary>Whether each triangle of these indices has one normal at all three corners.</summary>
    internal static bool IsFaceted(RtMesh mesh, int start, int count)
    {
        for (int i = start; i + 2 < start + count; i += 3)
        {
            var a = mesh.Normals[mesh.Indices[i]];
            if (Vector3.Dot(a, mesh.Normals[mesh.Indices[i + 1]]) < 0.99999f || Vector3.Dot(a, mesh.Normals[mesh.Indices[i + 2]]) < 0.99999f)
                return false;
        }
        return true;
    }

    private static RlMesh BuildPart(RtMesh mesh, int start, int count, int[] remap)
    {
        Array.Fill(remap, -1);
        var used = new List<int>();
        for (int i = start; i < start + count; i++)
        {
            int v = mesh.Indices[i];
            if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
        }
        bool indexed = used.Count <= ushort.MaxValue;
        int vc = indexed ? used.Count : count;
        var m = new RlMesh { VertexCount = vc, TriangleCount = count / 3 };
        if (vc == 0) return m;
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float)));
        if (mesh.Colors != null) m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        for (int k = 0; k < vc; k++)
        {
            int src = indexed ? used[k] : mesh.Indices[start + k];
            var p = mesh.Vertices[src]; var n = mesh.Normals[src]; var uv = mesh.Uvs[src];
            m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
            m.Normals[k * 3] = n.X; m.Normals[k * 3 + 1] = n.Y; m.Normals[k * 3 + 2] = n.Z;
            m.TexCoords[k * 2] = uv.X; m.TexCoords[k * 2 + 1] = uv.Y;
            if (mesh.Colors != null)
            {
                var c = mesh.Colors[src];
                m.Colors[k * 4] = c.R8; m.Colors[k * 4 + 1] = c.G8; m.Colors[k * 4 + 2] = c.B8; m.Colors[k * 4 + 3] = c.A8;
            }
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(count * sizeof(ushort)));
            for (int i = 0; i < count; i++) m.Indices[i] = (ushort)remap[mesh.Indices[start + i]];
        }
        Raylib.UploadMesh(ref m, false);
        DropCpuCopy(ref m);
        return m;
    }

    /// <summary>
    /// Drawing reads the GPU buffers alone, so the arrays are freed once uploaded. Raylib tells an
    /// indexed mesh by its index array not being null, so an indexed part keeps a stand-in for it that
    /// every part shares, never read, never freed.
    /// </summary>
    private static void DropCpuCopy(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { Raylib.MemFree(m.Colors); m.Colors = null; }
        if (m.Indices != null) { Raylib.MemFree(m.Indices); m.Indices = Indexed; }
    }

    /// <summary>The index array of every uploaded indexed part: its indices are in the GPU buffer alone.</summary>
    internal static readonly ushort* Indexed = (ushort*)NativeMemory.Alloc(sizeof(ushort));

    private static void Free(GpuMesh g)
    {
        for (int i = 0; i < g.Parts.Length; i++)
        {
            ref var p = ref g.Parts[i];
            if (p.VertexCount == 0) continue;
            if (p.Indices == Indexed) p.Indices = null; // Raylib frees the array it is given
            Raylib.UnloadMesh(p);
        }
        g.Parts = Array.Empty<RlMesh>();
        g.Faceted = Array.Empty<bool>();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        _meshes.Clear();
    }
}
