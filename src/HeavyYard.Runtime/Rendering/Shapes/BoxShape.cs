/*
 * Builds an axis-aligned box from its full edge lengths, before the base class's rotation and
 * offset apply.
 */
using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Rendering.Shapes;

/// <summary>A box centred on the origin.</summary>
public sealed class BoxShape : MeshShape
{
    [AllowedRange(0, ShapeMath.MaxSize)] public Vector3 Size = Vector3.One;

    protected override void Build(MeshBuilder b) => b.AddBox(Vector3.Zero, Size);
}
