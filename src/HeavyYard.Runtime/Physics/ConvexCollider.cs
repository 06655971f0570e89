using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime;

/// <summary>The convex hull of a set of local points (at least four, not all in one plane).</summary>
public sealed class ConvexCollider : Collider
{
    public Vector3[] Points = Array.Empty<Vector3>();

    private Vector3[]? _builtPoints;
    private int _builtCount;

    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        _builtPoints = Points;
        _builtCount = Points?.Length ?? 0;
        var pts = Points ?? Array.Empty<Vector3>();
        if (pts.Length < 4)
        {
            World.Log.Write($"physics: convex collider on '{Object.Name}' needs at least 4 points, has {pts.Length}");
            return;
        }
        var scaled = new JVector[pts.Length];
        for (int i = 0; i < pts.Length; i++) scaled[i] = pts[i] * scale;
        into.Add(new ShapePart { Shape = new PointCloudShape(scaled), Offset = Vector3.Zero, Rotation = Quaternion.Identity });
    }

    internal override bool GeometryChanged() => !ReferenceEquals(Points, _builtPoints) || (Points?.Length ?? 0) != _builtCount;
}
