using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering;

/// <summary>Collects vertices and triangles for a procedural mesh; see <see cref="Mesh"/> for the winding rule.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();
    private readonly List<SubMesh> _subs = new();
    private int _subStart;
    private bool _anyColor;

    /// <summary>Colour given to vertices added from now on.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    /// <summary>Placement applied to vertices added from now on (shape offsets, parts of a larger mesh).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _pos.Count;

    /// <summary>Most vertices one generated mesh may have: the last guard against runaway shape parameters.</summary>
    public const int MaxVertices = 1 << 19;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_pos.Count >= MaxVertices) throw new InvalidOperationException($"a generated mesh may have at most {MaxVertices} vertices");
        _pos.Add(Vector3.Transform(position, Placement));
        var n = Vector3.TransformNormal(normal, Placement);
        _nrm.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uv.Add(uv);
        _col.Add(CurrentColor);
        if (CurrentColor != Color.White) _anyColor = true;
        return _pos.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { _idx.Add(a); _idx.Add(b); _idx.Add(c); }

    /// <summary>A flat quad p0-p1-p2-p3 in order around its edge; the normal follows the winding rule.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-16f) n = Vector3.Cross(p2 - p0, p3 - p0);
        int a = AddVertex(p0, n, new Vector2(0, 0));
        int b = AddVertex(p1, n, new Vector2(1, 0));
        int c = AddVertex(p2, n, new Vector2(1, 1));
        int d = AddVertex(p3, n, new Vector2(0, 1));
        AddTriangle(a, b, c); AddTriangle(a, c, d);
    }

    /// <summary>Adds a triangle of existing vertices, wound so its face points along their normals.</summary>
    public void AddTriangleByNormals(int a, int b, int c)
    {
        var f = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        if (Vector3.Dot(f, _nrm[a] + _nrm[b] + _nrm[c]) < 0) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>Quad of existing vertices a-b-c-d around its edge, wound to face along their normals.</summary>
    public void AddQuadByNormals(int a, int b, int c, int d)
    {
        AddTriangleByNormals(a, b, c);
        AddTriangleByNormals(a, c, d);
    }

    /// <summary>A flat quad that faces <paramref name="outward"/> (given before <see cref="Placement"/>), whatever the order of its corners' turn.</summary>
    public void AddQuadFacing(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0) AddQuad(p3, p2, p1, p0);
        else AddQuad(p0, p1, p2, p3);
    }

    /// <summary>Flat triangle facing <paramref name="outward"/>.</summary>
    public void AddFlatTriangleFacing(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), outward) < 0) AddFlatTriangle(p0, p2, p1);
        else AddFlatTriangle(p0, p1, p2);
    }

    /// <summary>Flat triangle with its own normal.</summary>
    public void AddFlatTriangle(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        int a = AddVertex(p0, n, new Vector2(0, 0));
        int b = AddVertex(p1, n, new Vector2(1, 0));
        int c = AddVertex(p2, n, new Vector2(0.5f, 1));
        AddTriangle(a, b, c);
    }

    /// <summary>An axis-aligned box (before <see cref="Placement"/>), faces outward.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));     // +x
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // -x
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // +y
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1)); // -y
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));     // +z
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // -z
    }

    /// <summary>A square beam of the given thickness from a to b.</summary>
    public void AddBeam(Vector3 a, Vector3 b, float thickness)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-6f) return;
        var saved = Placement;
        var rot = MathUtil.LookRotation(d / len, MathF.Abs(d.Y / len) > 0.99f ? Vector3.UnitX : Vector3.UnitY);
        Placement = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((a + b) * 0.5f) * saved;
        AddBox(Vector3.Zero, new Vector3(thickness, thickness, len));
        Placement = saved;
    }

    /// <summary>Closes the current material slot and starts the next one.</summary>
    public void NextSubMesh()
    {
        _subs.Add(new SubMesh(_subStart, _idx.Count - _subStart));
        _subStart = _idx.Count;
    }

    public Mesh ToMesh()
    {
        var subs = new List<SubMesh>(_subs);
        if (_idx.Count > _subStart || subs.Count == 0) subs.Add(new SubMesh(_subStart, _idx.Count - _subStart));
        return new Mesh(_pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _anyColor ? _col.ToArray() : null, _idx.ToArray(), subs.ToArray());
    }
}
