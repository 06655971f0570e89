/*
 * Scales local points into a single point-cloud shape; assigning Points rebuilds it through
 * GeometryEdited.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

/// <summary>The convex hull of a set of local points (at least four, not all in one plane).</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();
    public Vector3[] Points
    {
        get => _points;
        // Null becomes an empty array, so CreateShapes can read its length. The array is kept by
        // reference: editing it in place needs Refresh.
        set { _points = value ?? Array.Empty<Vector3>(); GeometryEdited(); }
    }

    internal override void CreateShapes(Vector3 scale, List<ShapePart> into)
    {
        var pts = _points;
        // Fewer than four points enclose no volume, so no shape is added.
        if (pts.Length < 4)
        {
            World.Log.Write($"physics: convex collider on '{Object.Name}' needs at least 4 points, has {pts.Length}");
            return;
        }
        var scaled = new JVector[pts.Length];
        for (int i = 0; i < pts.Length; i++) scaled[i] = pts[i] * scale;
        into.Add(new ShapePart { Shape = new PointCloudShape(scaled), Offset = Vector3.Zero, Rotation = Quaternion.Identity });
    }
}
