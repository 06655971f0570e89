/*
 * Builds a box from six separate grids, one per face and side, and rounds it by moving grid
 * points. Build lays each grid on the sharp box, clamps every point to an inner box that is
 * smaller by the radius, and places the vertex one radius out from there. The offset direction
 * doubles as the normal, so flat parts and corners need no separate cases. Faces share no
 * vertices, but neighbours compute their common border from the same points and so meet.
 */
using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A box centred on the origin whose edges and corners are rounded with <see cref="Radius"/>.</summary>
public sealed class RoundedBoxShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public Vector3 Size = Vector3.One;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Radius = 0.1f;
    /// <summary>Steps across each rounded edge.</summary>
    [AllowedRange(1, 16)] public int Segments = 4;

    protected override void Build(MeshBuilder b)
    {
        var h = Size * 0.5f;
        // The radius may not exceed the smallest half extent, or inner would turn negative and the
        // clamp range would invert. Size (1, 1, 0.1) with Radius 0.1 gives r = 0.05.
        float r = ShapeMath.Clamp(Radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        int seg = Math.Clamp(Segments, 1, 16);
        var inner = h - new Vector3(r);
        // Each face is a grid whose lines sit at the ends of the flat part and across the rounded strips.
        float[] Grid(float half, float rad)
        {
            // With half 0.5, rad 0.1 and seg 4 the lines run -0.5 to -0.4 and then 0.4 to 0.5; the
            // wide cell between the two groups is the flat part.
            var g = new float[(seg + 1) * 2];
            for (int i = 0; i <= seg; i++)
            {
                g[i] = -half + rad * i / seg;
                g[seg + 1 + i] = half - rad + rad * i / seg;
            }
            return g;
        }
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                var gu = Grid(Get(h, ua), r);
                var gv = Grid(Get(h, va), r);
                int start = b.VertexCount;
                for (int j = 0; j < gv.Length; j++)
                    for (int i = 0; i < gu.Length; i++)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, axis, sign * Get(h, axis));
                        Set(ref p, ua, gu[i]);
                        Set(ref p, va, gv[j]);
                        var c = Vector3.Clamp(p, -inner, inner);
                        var d = p - c;
                        // With a zero radius the point equals its clamped copy and has no offset
                        // to normalise, so the face direction is used.
                        var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : AxisDir(axis) * sign;
                        var pos = r > 0 ? c + n * r : p;
                        b.AddVertex(pos, n, new Vector2((gu[i] / Get(Size, ua)) + 0.5f, (gv[j] / Get(Size, va)) + 0.5f));
                    }
                int w = gu.Length;
                for (int j = 0; j + 1 < gv.Length; j++)
                    for (int i = 0; i + 1 < w; i++)
                    {
                        int a = start + j * w + i;
                        b.AddQuadByNormals(a, a + 1, a + w + 1, a + w);
                    }
            }
    }

    private static Vector3 AxisDir(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value;
    }
}
