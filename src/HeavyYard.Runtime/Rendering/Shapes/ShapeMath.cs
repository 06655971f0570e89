using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>Surface-of-revolution helpers around +y shared by the round shapes.</summary>
internal static class ShapeMath
{
    /// <summary>Most segments around a round shape (data asking for more is refused; code is clamped).</summary>
    public const int MaxSegments = 256;

    /// <summary>Largest size, in metres, scene data may give a shape (or a collider).</summary>
    public const double MaxSize = AllowedRangeAttribute.MaxSize;

    /// <summary>A clamp that never throws: when the shape is too small for the range, the low end wins.</summary>
    public static float Clamp(float v, float lo, float hi) => MathF.Max(lo, MathF.Min(v, hi));

    public static Vector3 Around(float angle) => new(MathF.Sin(angle), 0f, MathF.Cos(angle));

    /// <summary>
    /// Revolves the open polyline (radius, y) about +y. Normals follow the rule "profile direction
    /// (dr, dy) turned to (dy, -dr)", so walk the profile with the solid on your left in (r, y).
    /// Each profile segment gets its own vertices, so corners stay sharp.
    /// </summary>
    public static void Revolve(MeshBuilder b, ReadOnlySpan<Vector2> profile, int segments, float v0 = 0f, float v1 = 1f)
    {
        segments = Math.Clamp(segments, 3, MaxSegments);
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var a = profile[p]; var c = profile[p + 1];
            var d = c - a;
            if (d.LengthSquared() < 1e-12f) continue;
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            int start = b.VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float ang = MathF.Tau * i / segments;
                var dir = Around(ang);
                var nrm = dir * n2.X + Vector3.UnitY * n2.Y;
                float u = (float)i / segments;
                b.AddVertex(dir * a.X + Vector3.UnitY * a.Y, nrm, new Vector2(u, v0 + (v1 - v0) * p / (profile.Length - 1)));
                b.AddVertex(dir * c.X + Vector3.UnitY * c.Y, nrm, new Vector2(u, v0 + (v1 - v0) * (p + 1) / (profile.Length - 1)));
            }
            for (int i = 0; i < segments; i++)
            {
                int i0 = start + i * 2, i1 = i0 + 1, i2 = i0 + 3, i3 = i0 + 2;
                b.AddQuadByNormals(i0, i1, i2, i3);
            }
        }
    }

    /// <summary>A flat disc at height y facing up (+y) or down.</summary>
    public static void Disc(MeshBuilder b, float y, float radius, int segments, bool up)
    {
        if (radius <= 0f) return;
        segments = Math.Clamp(segments, 3, MaxSegments);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            var dir = Around(MathF.Tau * i / segments);
            b.AddVertex(dir * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.AddTriangleByNormals(c, first + i, first + i + 1);
    }

    /// <summary>
    /// Latitude rings of a sphere; the lower half sits at <paramref name="lowerY"/>, the upper at
    /// <paramref name="upperY"/>, and a band joins them (a capsule when they differ).
    /// </summary>
    public static void Dome(MeshBuilder b, float radius, int segments, int rings, float lowerY, float upperY)
    {
        segments = Math.Clamp(segments, 3, MaxSegments);
        rings = Math.Clamp(rings + (rings & 1), 2, MaxSegments);
        int start = b.VertexCount;
        int perRow = segments + 1;
        int rowCount = 0;
        for (int r = 0; r <= rings; r++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * r / rings;
            int copies = r == rings / 2 ? 2 : 1;
            for (int k = 0; k < copies; k++)
            {
                float yOff = r < rings / 2 || (r == rings / 2 && k == 0) ? lowerY : upperY;
                for (int i = 0; i <= segments; i++)
                {
                    var dir = Around(MathF.Tau * i / segments);
                    var n = dir * MathF.Cos(phi) + Vector3.UnitY * MathF.Sin(phi);
                    b.AddVertex(n * radius + new Vector3(0, yOff, 0), n, new Vector2((float)i / segments, (float)r / rings));
                }
                rowCount++;
            }
        }
        for (int row = 0; row + 1 < rowCount; row++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + row * perRow + i;
                b.AddQuadByNormals(a, a + 1, a + perRow + 1, a + perRow);
            }
    }
}
