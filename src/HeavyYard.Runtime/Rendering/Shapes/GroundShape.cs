using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A painted line on the ground, from <see cref="Start"/> to <see cref="End"/> (x, z).</summary>
public sealed class PaintedLine
{
    public Vector2 Start;
    public Vector2 End = new(0, 1);
    [AllowedRange(0, ShapeMath.MaxSize)] public float Width = 0.15f;
    public Color Color = Color.White;
    /// <summary>Length of each dash; 0 draws a solid line.</summary>
    [AllowedRange(0, ShapeMath.MaxSize)] public float DashLength;
    [AllowedRange(0, ShapeMath.MaxSize)] public float GapLength = 0.5f;
}

/// <summary>A painted rectangle on the ground: filled, or a frame when <see cref="Outline"/> is above 0 (parking bays).</summary>
public sealed class GroundMarking
{
    public Vector2 Center;
    [AllowedRange(0, ShapeMath.MaxSize)] public Vector2 Size = new(3, 6);
    /// <summary>Turn about +y in degrees.</summary>
    public float Rotation;
    public Color Color = Color.White;
    /// <summary>Width of the frame's lines; 0 fills the rectangle.</summary>
    [AllowedRange(0, ShapeMath.MaxSize)] public float Outline;
}

/// <summary>
/// Flat ground on y = 0 centred on the origin, with painted lines and markings lying just above it.
/// Material slot 0 is the ground, slot 1 the paint (its vertex colours carry each line's colour).
/// </summary>
public sealed class GroundShape : MeshShape
{
    /// <summary>Extent along x and z.</summary>
    [AllowedRange(0, ShapeMath.MaxSize)] public Vector2 Size = new(100, 100);
    /// <summary>Texture repeats per metre.</summary>
    [AllowedRange(0, ShapeMath.MaxSize)] public float UvScale = 0.25f;
    /// <summary>Grid cells along each side (more cells light better under point lights).</summary>
    [AllowedRange(1, 256)] public int Subdivisions = 8;
    /// <summary>Most dashes one painted line is drawn with.</summary>
    public const int MaxDashes = 2000;
    [AllowedRange(0, ShapeMath.MaxSize)] public float PaintHeight = 0.01f;
    public List<PaintedLine> Lines = new();
    public List<GroundMarking> Markings = new();

    protected override void Build(MeshBuilder b)
    {
        int n = Math.Clamp(Subdivisions, 1, 256);
        float hx = Size.X * 0.5f, hz = Size.Y * 0.5f;
        int start = b.VertexCount;
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float x = -hx + Size.X * i / n, z = -hz + Size.Y * j / n;
                b.AddVertex(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(x * UvScale, z * UvScale));
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = start + j * (n + 1) + i;
                b.AddQuadByNormals(a, a + 1, a + n + 2, a + n + 1);
            }
        if (Lines.Count == 0 && Markings.Count == 0) return;

        b.NextSubMesh();
        foreach (var line in Lines)
        {
            b.CurrentColor = line.Color;
            var d = line.End - line.Start;
            float len = d.Length();
            if (len < 1e-5f) continue;
            var dir = d / len;
            if (line.DashLength <= 0f) { Strip(b, line.Start, line.End, line.Width); continue; }
            // Counted, not summed: a tiny dash would stall a float sum or make millions of strips.
            float step = MathF.Max(line.DashLength + MathF.Max(0f, line.GapLength), len / MaxDashes);
            int dashes = (int)MathF.Ceiling(len / step);
            for (int k = 0; k < dashes; k++)
            {
                float s = k * step;
                Strip(b, line.Start + dir * s, line.Start + dir * MathF.Min(len, s + line.DashLength), line.Width);
            }
        }
        foreach (var m in Markings)
        {
            b.CurrentColor = m.Color;
            float rad = m.Rotation * MathUtil.Deg2Rad;
            var ax = new Vector2(MathF.Cos(rad), -MathF.Sin(rad)); // the marking's x axis, turned about +y
            var az = new Vector2(MathF.Sin(rad), MathF.Cos(rad));
            Vector2 At(float x, float z) => m.Center + ax * x + az * z;
            float w = m.Size.X * 0.5f, l = m.Size.Y * 0.5f;
            if (m.Outline <= 0f)
            {
                Strip(b, At(0, -l), At(0, l), m.Size.X);
                continue;
            }
            float o = MathF.Min(m.Outline, MathF.Min(w, l));
            Strip(b, At(-w, -l + o * 0.5f), At(w, -l + o * 0.5f), o, extend: false);
            Strip(b, At(-w, l - o * 0.5f), At(w, l - o * 0.5f), o, extend: false);
            Strip(b, At(-w + o * 0.5f, -l + o), At(-w + o * 0.5f, l - o), o, extend: false);
            Strip(b, At(w - o * 0.5f, -l + o), At(w - o * 0.5f, l - o), o, extend: false);
        }
        b.CurrentColor = Color.White;
    }

    private void Strip(MeshBuilder b, Vector2 from, Vector2 to, float width, bool extend = false)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f || width <= 0f) return;
        var dir = d / len;
        if (extend) { from -= dir * width * 0.5f; to += dir * width * 0.5f; }
        var side = new Vector2(dir.Y, -dir.X) * (width * 0.5f);
        float y = PaintHeight;
        b.AddQuadFacing(new(from.X - side.X, y, from.Y - side.Y), new(from.X + side.X, y, from.Y + side.Y),
            new(to.X + side.X, y, to.Y + side.Y), new(to.X - side.X, y, to.Y - side.Y), Vector3.UnitY);
    }
}
