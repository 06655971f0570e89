/*
 * Builds a closed wedge from six corners: bottom, upright back at +z, slope and two triangular
 * sides. The height is zero at -z, so there is no front face.
 */
using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A wedge rising towards +z; the origin is the middle of its bottom face.</summary>
public sealed class RampShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public float Width = 2f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Height = 0.5f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Length = 3f;

    protected override void Build(MeshBuilder b)
    {
        float w = Width * 0.5f, l = Length * 0.5f, h = Height;
        var bl0 = new Vector3(-w, 0, -l); var br0 = new Vector3(w, 0, -l);
        var bl1 = new Vector3(-w, 0, l); var br1 = new Vector3(w, 0, l);
        var tl = new Vector3(-w, h, l); var tr = new Vector3(w, h, l);
        b.AddQuadFacing(bl0, br0, br1, bl1, -Vector3.UnitY);
        b.AddQuadFacing(bl1, br1, tr, tl, Vector3.UnitZ);
        // The facing is perpendicular to the slope, whose direction is (0, h, 2l): the products 2l
        // * h and -h * 2l cancel. With the defaults it is (0, 3, -0.5), up and towards -z.
        b.AddQuadFacing(bl0, br0, tr, tl, new Vector3(0, l * 2, -h));
        b.AddFlatTriangleFacing(bl0, bl1, tl, -Vector3.UnitX);
        b.AddFlatTriangleFacing(br0, br1, tr, Vector3.UnitX);
    }
}
