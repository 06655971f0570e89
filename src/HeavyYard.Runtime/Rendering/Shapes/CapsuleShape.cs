

/*
 * Builds a capsule along y from two caps and the straight part between them, then turns it onto
 * the chosen axis.
 */
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A capsule centred on the origin along <see cref="Axis"/>; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public float Radius = 0.5f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Height = 2f;
    [AllowedRange(3, ShapeMath.MaxSegments)] public int Segments = 16;
    [AllowedRange(1, ShapeMath.MaxSegments)] public int Rings = 8;
    public ShapeAxis Axis = ShapeAxis.Y;

    protected override void Build(MeshBuilder b) => WithAxis(b, Axis, bb =>
    {
        // Distance from the origin to each cap's centre: the defaults give 2 * 0.5 - 0.5 = 0.5. A
        // Height below twice the Radius gives 0, leaving a sphere.
        float half = MathF.Max(0f, Height * 0.5f - Radius);
        ShapeMath.Dome(bb, Radius, Segments, Rings, -half, half);
    });
}
