/*
 * Builds a cylinder along y by revolving a two-point profile, closes its ends with discs if asked,
 * and turns the result onto the chosen axis.
 */
using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A cylinder centred on the origin along <see cref="Axis"/>.</summary>
public sealed class CylinderShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public float Radius = 0.5f;
    [AllowedRange(0, ShapeMath.MaxSize)] public float Height = 1f;
    [AllowedRange(3, ShapeMath.MaxSegments)] public int Segments = 24;
    public ShapeAxis Axis = ShapeAxis.Y;
    public bool Caps = true;

    protected override void Build(MeshBuilder b) => WithAxis(b, Axis, bb =>
    {
        float h = Height * 0.5f;
        // Each profile point is (radius, height); equal radii make the wall straight.
        ShapeMath.Revolve(bb, new[] { new Vector2(Radius, -h), new Vector2(Radius, h) }, Segments);
        // The discs sit at the profile's end heights with the same Segments, so their rims meet
        // the wall; without them the tube is open.
        if (Caps)
        {
            ShapeMath.Disc(bb, h, Radius, Segments, up: true);
            ShapeMath.Disc(bb, -h, Radius, Segments, up: false);
        }
    });
}
