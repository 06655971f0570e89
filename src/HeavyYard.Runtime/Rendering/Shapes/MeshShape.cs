using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

public enum ShapeAxis { X, Y, Z }

/// <summary>
/// Parameters of a procedural mesh. Scene data names a shape by its type ("Box", "Wheel", ...) and
/// sets its public fields; equal parameters share one cached <see cref="Mesh"/>.
/// </summary>
public abstract class MeshShape
{
    /// <summary>Moves the built geometry in the object's local space.</summary>
    [AllowedRange(-ShapeMath.MaxSize, ShapeMath.MaxSize)] public Vector3 Offset;
    /// <summary>Turns the built geometry, Euler degrees (applied before <see cref="Offset"/>).</summary>
    public Vector3 Rotation;

    /// <summary>Adds the shape's triangles; the builder already carries the offset and rotation.</summary>
    protected abstract void Build(MeshBuilder b);

    /// <summary>A new mesh of these parameters, not shared.</summary>
    public Mesh CreateMesh()
    {
        var b = new MeshBuilder();
        b.Placement = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(Rotation)) * Matrix4x4.CreateTranslation(Offset);
        Build(b);
        return b.ToMesh();
    }

    /// <summary>The cached mesh of these parameters; do not change it.</summary>
    public Mesh GetSharedMesh() => MeshCache.Get(this);

    /// <summary>Rotation that takes +y onto the given axis.</summary>
    internal static Matrix4x4 AxisMatrix(ShapeAxis axis) => axis switch
    {
        ShapeAxis.X => Matrix4x4.CreateRotationZ(-MathF.PI / 2f),
        ShapeAxis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2f),
        _ => Matrix4x4.Identity,
    };

    /// <summary>Runs <paramref name="build"/> with +y turned onto <paramref name="axis"/>.</summary>
    internal static void WithAxis(MeshBuilder b, ShapeAxis axis, Action<MeshBuilder> build)
    {
        var saved = b.Placement;
        b.Placement = AxisMatrix(axis) * saved;
        build(b);
        b.Placement = saved;
    }
}
