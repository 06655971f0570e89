

/*
 * ShapeMath.Dome makes the whole sphere: both halves sit at height 0, so its joining band is flat,
 * and odd Rings round up (5 gives 6).
 */
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A sphere centred on the origin.</summary>
public sealed class SphereShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public float Radius = 0.5f;
    [AllowedRange(3, ShapeMath.MaxSegments)] public int Segments = 24;
    [AllowedRange(2, ShapeMath.MaxSegments)] public int Rings = 12;

    protected override void Build(MeshBuilder b) => ShapeMath.Dome(b, Radius, Segments, Rings, 0f, 0f);
}
