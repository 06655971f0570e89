using HeavyYard.Desktop.Rendering;
using HeavyYard.Runtime.Rendering.Shapes;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>Which meshes count as flat-faced, so their highlights may use the face's normal.</summary>
public class FacetedMeshTests
{
    public static TheoryData<string, MeshShape, bool> Shapes() => new()
    {
        { "box", new BoxShape(), true },
        { "ground", new GroundShape { Lines = { new PaintedLine() } }, true },
        { "cylinder", new CylinderShape(), false }, // its side is smooth: the normal turns across each face
        { "sphere", new SphereShape(), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_meshes_whose_corners_share_their_face_normal_are_faceted(string name, MeshShape shape, bool faceted)
    {
        var mesh = shape.CreateMesh();
        var first = mesh.SubMeshes[0];
        Assert.True(faceted == GpuMeshCache.IsFaceted(mesh, first.IndexStart, first.IndexCount), name);
    }
}
