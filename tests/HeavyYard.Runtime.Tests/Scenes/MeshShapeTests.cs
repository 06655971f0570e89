/*
 * Checks the triangle meshes that the shape classes generate: winding against normals, outward
 * faces, submesh coverage, sharing and ground paint. The winding test takes each shape from a
 * table and walks its index list three entries at a time, while the others build the few shapes
 * they need. CreateMesh is used where the geometry is inspected, and GetSharedMesh where the
 * question is whether equal parameters give the same object.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Scenes;

public class MeshShapeTests
{
    /// <summary>
    /// The flag turns on the outward test, which is only valid for convex shapes: in a hollow or
    /// notched one, a correct face may look towards the middle.
    /// </summary>
    public static TheoryData<string, MeshShape, bool> Shapes => new()
    {
        // name, shape, convex (every face looks away from the middle)
        { "box", new BoxShape { Size = new(2, 1, 3) }, true },
        { "rounded box", new RoundedBoxShape { Size = new(2, 1, 3), Radius = 0.2f }, true },
        { "cylinder x", new CylinderShape { Axis = ShapeAxis.X }, true },
        { "cylinder z", new CylinderShape { Axis = ShapeAxis.Z, Height = 3 }, true },
        { "cone", new ConeShape(), true },
        { "frustum", new ConeShape { TopRadius = 0.2f }, true },
        { "capsule", new CapsuleShape(), true },
        { "sphere", new SphereShape(), true },
        { "ramp", new RampShape(), true },
        { "boom section", new BoomSectionShape { TipWidth = 0.4f, TipHeight = 0.5f, Offset = new(0, 0, -2) }, true },
        { "wheel", new WheelShape(), false },
        { "extrude concave", new ExtrudeShape { Profile = { new(0, 0), new(2, 0), new(2, 2), new(1, 1), new(0, 2) } }, false },
        { "track belt", new TrackBeltShape(), false },
        { "lattice", new LatticeShape { TipScale = 0.5f }, false },
        { "ground", new GroundShape { Lines = { new PaintedLine { DashLength = 1 } }, Markings = { new GroundMarking { Outline = 0.1f, Rotation = 30 } } }, false },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Faces_follow_the_winding_rule_and_point_outward(string name, MeshShape shape, bool convex)
    {
        var mesh = shape.CreateMesh();
        Assert.True(mesh.TriangleCount > 0, name);
        var center = mesh.BoundsCenter;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var pa = mesh.Vertices[a]; var pb = mesh.Vertices[b]; var pc = mesh.Vertices[c];
            Assert.False(float.IsNaN(pa.X + pa.Y + pa.Z), name);
            // The cross product takes its direction from the order of the three corners, and its
            // length is twice the triangle's area.
            var face = Vector3.Cross(pb - pa, pc - pa);
            // A triangle with almost no area has no usable direction: the dot product would be
            // about zero and normalizing could give NaN.
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            // Smooth normals lean away from the face at each corner, so their sum is compared;
            // only its sign matters, so it is not normalized.
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {t / 3} is wound against its normals");
            if (convex)
            {
                var mid = (pa + pb + pc) / 3f;
                // The small negative limit lets through a face whose plane runs through the bounds
                // centre, where the dot product is zero up to rounding.
                Assert.True(Vector3.Dot(Vector3.Normalize(face), mid - center) > -1e-3f, $"{name}: triangle {t / 3} faces inward");
            }
        }
        // The slots must add up to the whole index list: a triangle left out makes the sum too
        // small, one listed twice makes it too large.
        int covered = 0;
        foreach (var s in mesh.SubMeshes) covered += s.IndexCount;
        Assert.Equal(mesh.Indices.Length, covered);
    }

    [Fact]
    public void Equal_parameters_share_one_mesh_and_different_ones_do_not()
    {
        // Two separate shape objects with equal values must lead to one mesh, so sharing goes by
        // the parameters and not by the shape object.
        var a = new WheelShape { Radius = 0.61f }.GetSharedMesh();
        var b = new WheelShape { Radius = 0.61f }.GetSharedMesh();
        var c = new WheelShape { Radius = 0.62f }.GetSharedMesh();
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.Equal(2, a.SubMeshes.Length); // tyre and rim slots
        // A shared mesh refuses to be changed, since the change would appear in every object that
        // uses it.
        Assert.Throws<InvalidOperationException>(() => a.MarkChanged());
    }

    [Fact]
    public void Ground_paint_carries_its_colours_in_the_second_slot()
    {
        var mesh = new GroundShape { Size = new(10, 10), Subdivisions = 1, Lines = { new PaintedLine { Color = Color.Yellow } } }.CreateMesh();
        Assert.Equal(2, mesh.SubMeshes.Length);
        Assert.NotNull(mesh.Colors);
        // IndexStart is a position in the index list, not a vertex number, so the vertex is looked
        // up through Indices.
        int paintVertex = mesh.Indices[mesh.SubMeshes[1].IndexStart];
        Assert.Equal(Color.Yellow, mesh.Colors![paintVertex]);
        Assert.True(mesh.Vertices[paintVertex].Y > 0);
        // Height is taken out of the comparison; a 10 by 10 ground centred on the origin must
        // begin at -5 in both x and z.
        Assert.Equal(new Vector3(-5, 0, -5), mesh.BoundsMin with { Y = 0 });
    }
}
