using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>
/// A flat outline in the x-y plane (x right, y up) pushed out along z, centred on z = 0: cab
/// silhouettes, buckets, blades, counterweights. The outline may be concave but must not cross itself.
/// </summary>
public sealed class ExtrudeShape : MeshShape
{
    public const int MaxProfilePoints = 256;
    public List<Vector2> Profile = new() { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
    [AllowedRange(0, ShapeMath.MaxSize)] public float Depth = 1f;
    public bool Caps = true;

    protected override void Build(MeshBuilder b)
    {
        // Ear clipping is quadratic: a profile is bounded like every other generated mesh.
        var pts = new List<Vector2>(Profile.Count > MaxProfilePoints ? Profile.GetRange(0, MaxProfilePoints) : Profile);
        if (pts.Count > 1 && pts[0] == pts[^1]) pts.RemoveAt(pts.Count - 1);
        if (pts.Count < 3) return;
        if (SignedArea(pts) < 0) pts.Reverse();
        float h = Depth * 0.5f;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i]; var c = pts[(i + 1) % pts.Count];
            var d = c - a;
            var outward = new Vector3(d.Y, -d.X, 0);
            b.AddQuadFacing(new(a.X, a.Y, -h), new(c.X, c.Y, -h), new(c.X, c.Y, h), new(a.X, a.Y, h), outward);
        }
        if (!Caps) return;
        foreach (var (i, j, k) in Triangulate(pts))
        {
            var p = pts[i]; var q = pts[j]; var r = pts[k];
            b.AddFlatTriangleFacing(new(p.X, p.Y, h), new(q.X, q.Y, h), new(r.X, r.Y, h), Vector3.UnitZ);
            b.AddFlatTriangleFacing(new(p.X, p.Y, -h), new(q.X, q.Y, -h), new(r.X, r.Y, -h), -Vector3.UnitZ);
        }
    }

    internal static float SignedArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) { var u = p[i]; var v = p[(i + 1) % p.Count]; a += u.X * v.Y - v.X * u.Y; }
        return a * 0.5f;
    }

    /// <summary>Ear clipping of a counter-clockwise simple polygon.</summary>
    internal static List<(int, int, int)> Triangulate(List<Vector2> p)
    {
        var result = new List<(int, int, int)>();
        var idx = new List<int>();
        for (int i = 0; i < p.Count; i++) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int n = 0; n < idx.Count; n++)
            {
                int i0 = idx[(n + idx.Count - 1) % idx.Count], i1 = idx[n], i2 = idx[(n + 1) % idx.Count];
                var a = p[i0]; var b = p[i1]; var c = p[i2];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat corner
                bool inside = false;
                foreach (int m in idx)
                {
                    if (m == i0 || m == i1 || m == i2) continue;
                    if (InTriangle(p[m], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((i0, i1, i2));
                idx.RemoveAt(n);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: leave the rest open rather than loop
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
