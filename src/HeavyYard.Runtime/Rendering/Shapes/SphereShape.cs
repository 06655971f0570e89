namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A sphere centred on the origin.</summary>
public sealed class SphereShape : MeshShape
{
    public float Radius = 0.5f;
    public int Segments = 24;
    public int Rings = 12;

    protected override void Build(MeshBuilder b) => ShapeMath.Dome(b, Radius, Segments, Rings, 0f, 0f);
}
