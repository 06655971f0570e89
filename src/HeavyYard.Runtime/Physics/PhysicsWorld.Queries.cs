using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;
    private readonly List<RaycastHit> _hitScratch = new();

    private const float MaxRayDistance = 1e6f;
    private const float ShortRayDistance = 50f;

    private bool Accept(Collider? c)
    {
        if (c == null || c.pw != this || c is WheelCollider) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        return (_rayMask & (1 << c.Object.Layer)) != 0;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => Accept(ShapeOwner.Of(proxy));

    // A ray that starts inside a collider does not hit that collider.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 1e-6f;

    /// <summary>
    /// Casts a ray against the colliders on the layers of <paramref name="layerMask"/> (bit i = layer i).
    /// Triggers count only when asked; colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (!PhysicsMath.Finite(origin) || !PhysicsMath.Finite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        if (len < 1e-9f) return false;
        Vector3 dir = direction / len;
        float max = MathF.Min(maxDistance, MaxRayDistance);
        _rayMask = layerMask;
        _rayTriggers = includeTriggers;
        if (!J.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPost, out var proxy, out JVector normal, out float lambda)) return false;
        var c = ShapeOwner.Of(proxy);
        if (c == null || lambda > max) return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = SafeNormal(normal, dir);
        hit.Distance = lambda;
        hit.Collider = c;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
        => Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
        => Raycast(origin, direction, maxDistance, layerMask, out _, includeTriggers);

    /// <summary>Every collider on the ray (one hit each, nearest point), nearest first, into <paramref name="into"/>. Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> into, bool includeTriggers = false)
    {
        into.Clear();
        if (!PhysicsMath.Finite(origin) || !PhysicsMath.Finite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f) return 0;
        float len = direction.Length();
        if (len < 1e-9f) return 0;
        Vector3 dir = direction / len;
        float max = MathF.Min(maxDistance, MaxRayDistance);
        _rayMask = layerMask;
        _rayTriggers = includeTriggers;
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        JVector o = origin, d = dir;
        // A short ray asks the tree for the box round its segment: the unbounded line would gather
        // everything behind the end too (a guard's few-metre probes met every collider in the yard).
        if (max <= ShortRayDistance)
        {
            JVector end = origin + dir * max;
            J.DynamicTree.Query(ref sink, new JBoundingBox(JVector.Min(o, end), JVector.Max(o, end)));
        }
        else J.DynamicTree.Query(ref sink, o, d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = ShapeOwner.Of(s);
            if (!Accept(c)) continue;
            if (!s.RayCast(o, d, out JVector normal, out float lambda)) continue;
            if (lambda <= 1e-6f || lambda > max) continue;
            int found = -1;
            for (int k = 0; k < into.Count; k++) if (into[k].Collider == c) { found = k; break; }
            var h = new RaycastHit { Point = origin + dir * lambda, Normal = SafeNormal(normal, dir), Distance = lambda, Collider = c };
            if (found < 0) into.Add(h);
            else if (lambda < into[found].Distance) into[found] = h;
        }
        // Nearest first; ties keep the order found.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Distance > x.Distance) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
        return into.Count;
    }

    /// <summary>
    /// The colliders on the layers of <paramref name="layerMask"/> whose broad-phase bounds reach into
    /// the box from <paramref name="min"/> to <paramref name="max"/>, each once, into <paramref name="into"/>.
    /// Bounds are loose, so this may list a collider the box misses, never one it meets. Returns the count.
    /// </summary>
    public int OverlapBounds(Vector3 min, Vector3 max, int layerMask, List<Collider> into, bool includeTriggers = false)
    {
        into.Clear();
        if (!PhysicsMath.Finite(min) || !PhysicsMath.Finite(max)) return 0;
        _rayMask = layerMask;
        _rayTriggers = includeTriggers;
        _candidates.Clear();
        var sink = new ProxySink { List = _candidates };
        J.DynamicTree.Query(ref sink, new JBoundingBox(Vector3.Min(min, max), Vector3.Max(min, max)));
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s) continue;
            var c = ShapeOwner.Of(s);
            if (!Accept(c) || into.Contains(c!)) continue;
            into.Add(c!);
        }
        return into.Count;
    }

    /// <summary>Allocating form of <see cref="RaycastAll(Vector3, Vector3, float, int, List{RaycastHit}, bool)"/>.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        RaycastAll(origin, direction, maxDistance, layerMask, _hitScratch, includeTriggers);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    private static Vector3 SafeNormal(JVector n, Vector3 dir)
    {
        Vector3 v = n;
        float l = v.Length();
        if (!(l > 1e-9f)) return -dir;
        v /= l;
        // Surfaces face the ray.
        return Vector3.Dot(v, dir) > 0f ? -v : v;
    }
}
