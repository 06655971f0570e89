using System.Numerics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A cone (or, with a top radius, a frustum) centred on the origin along <see cref="Axis"/>; the base is at the negative end.</summary>
public sealed class ConeShape : MeshShape
{
    public float Radius = 0.5f;
    public float TopRadius;
    public float Height = 1f;
    public int Segments = 24;
    public ShapeAxis Axis = ShapeAxis.Y;
    public bool Caps = true;

    protected override void Build(MeshBuilder b) => WithAxis(b, Axis, bb =>
    {
        float h = Height * 0.5f;
        ShapeMath.Revolve(bb, new[] { new Vector2(Radius, -h), new Vector2(TopRadius, h) }, Segments);
        if (Caps)
        {
            ShapeMath.Disc(bb, -h, Radius, Segments, up: false);
            ShapeMath.Disc(bb, h, TopRadius, Segments, up: true);
        }
    });
}
