using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>
/// Falling rain: thin crossed strips scattered through a box centred on the origin, the same every
/// build (a fixed seed). Draw it with a double-sided, see-through, unlit material.
/// </summary>
public sealed class RainShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public Vector3 Size = new(40, 20, 40);
    [AllowedRange(1, 4000)] public int Streaks = 400;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Length = 0.9f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Width = 0.02f;

    protected override void Build(MeshBuilder b)
    {
        uint seed = 2463534242;
        float Next() { seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5; return (seed & 0xffffff) / (float)0x1000000; }
        float w = Width * 0.5f, l = Length;
        for (int i = 0; i < Math.Clamp(Streaks, 1, 4000); i++)
        {
            var p = new Vector3((Next() - 0.5f) * Size.X, (Next() - 0.5f) * Size.Y, (Next() - 0.5f) * Size.Z);
            // A slight slant, as rain falls in a breeze.
            var top = p + new Vector3(0.08f, l, 0.04f);
            b.AddQuadFacing(p - new Vector3(w, 0, 0), p + new Vector3(w, 0, 0), top + new Vector3(w, 0, 0), top - new Vector3(w, 0, 0), Vector3.UnitZ);
            b.AddQuadFacing(p - new Vector3(0, 0, w), p + new Vector3(0, 0, w), top + new Vector3(0, 0, w), top - new Vector3(0, 0, w), Vector3.UnitX);
        }
    }
}
