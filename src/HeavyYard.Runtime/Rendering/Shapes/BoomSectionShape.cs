using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>
/// A closed, tapering box section with bevelled corners, from its base at the origin to its tip at
/// +z <see cref="Length"/>: telescopic boom sections, excavator arms, outrigger beams.
/// </summary>
public sealed class BoomSectionShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public float Length = 4f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Width = 0.6f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Height = 0.8f;
    /// <summary>Size at the tip; 0 keeps the base size.</summary>
    [AllowedRange(0, ShapeMath.MaxSize)] public float TipWidth;
    [AllowedRange(0, ShapeMath.MaxSize)] public float TipHeight;
    /// <summary>Bevel of the four long edges at the base (scaled with the section towards the tip).</summary>
    [AllowedRange(0, ShapeMath.MaxSize)] public float Chamfer = 0.08f;

    protected override void Build(MeshBuilder b)
    {
        var baseRing = Section(Width, Height, Chamfer, 0f);
        float tw = TipWidth > 0 ? TipWidth : Width, th = TipHeight > 0 ? TipHeight : Height;
        float scale = MathF.Min(tw / MathF.Max(Width, 1e-6f), th / MathF.Max(Height, 1e-6f));
        var tipRing = Section(tw, th, Chamfer * scale, Length);
        int n = baseRing.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var mid = (baseRing[i] + baseRing[j] + tipRing[i] + tipRing[j]) * 0.25f;
            b.AddQuadFacing(baseRing[i], baseRing[j], tipRing[j], tipRing[i], new Vector3(mid.X, mid.Y, 0));
        }
        for (int i = 1; i + 1 < n; i++)
        {
            b.AddFlatTriangleFacing(baseRing[0], baseRing[i], baseRing[i + 1], -Vector3.UnitZ);
            b.AddFlatTriangleFacing(tipRing[0], tipRing[i], tipRing[i + 1], Vector3.UnitZ);
        }
    }

    private static List<Vector3> Section(float width, float height, float chamfer, float z)
    {
        float hw = width * 0.5f, hh = height * 0.5f;
        float c = ShapeMath.Clamp(chamfer, 0f, MathF.Min(hw, hh) * 0.9f);
        var pts = new List<Vector3>(8);
        if (c <= 1e-5f)
        {
            pts.Add(new(hw, hh, z)); pts.Add(new(-hw, hh, z)); pts.Add(new(-hw, -hh, z)); pts.Add(new(hw, -hh, z));
            return pts;
        }
        pts.Add(new(hw, hh - c, z)); pts.Add(new(hw - c, hh, z)); pts.Add(new(-hw + c, hh, z)); pts.Add(new(-hw, hh - c, z));
        pts.Add(new(-hw, -hh + c, z)); pts.Add(new(-hw + c, -hh, z)); pts.Add(new(hw - c, -hh, z)); pts.Add(new(hw, -hh + c, z));
        return pts;
    }
}
