using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// One wheel's ground search: the tyre, as a sphere of its radius, swept down its suspension against
/// one shape after another; the first shape it meets from above wins.
/// </summary>
internal struct WheelProbe
{
    private readonly JVector _start, _sweep;
    private readonly Vector3 _up;
    private readonly SupportPrimitives.Sphere _tyre;
    private readonly float _radius;
    public bool Found;
    public float Lambda;
    public Vector3 Point, Normal;
    public RigidBodyShape? Shape;

    public WheelProbe(Vector3 start, Vector3 sweep, Vector3 up, float radius)
    {
        _start = start;
        _sweep = sweep;
        _up = up;
        _tyre = SupportPrimitives.CreateSphere(radius);
        _radius = radius;
        Found = false;
        Lambda = float.MaxValue;
        Point = Normal = Vector3.Zero;
        Shape = null;
    }

    public void Test(RigidBodyShape shape)
    {
        if (shape is TriangleShape triangle && OnFace(triangle)) return;
        if (!shape.Sweep(in _tyre, JQuaternion.Identity, _start, _sweep, out _, out JVector onShape, out JVector n, out float lambda)) return;
        // A tyre that starts inside a shape cannot tell where its surface is; the body's own
        // contacts deal with that shape.
        if (!(lambda > 0f) || lambda > 1f || lambda >= Lambda) return;
        Vector3 normal = -(Vector3)n;
        float len = normal.Length();
        if (!(len > 1e-6f)) return;
        normal /= len;
        // Something beside the wheel, not under it.
        if (Vector3.Dot(normal, _up) <= 0.05f) return;
        Found = true;
        Lambda = lambda;
        Point = onShape;
        Normal = normal;
        Shape = shape;
    }

    /// <summary>
    /// The common case worked out directly: a tyre coming down on the face of a ground triangle
    /// meets its plane first. True when that settles the triangle (a hit, or no hit possible); false
    /// leaves edges, corners and a tyre already touching the plane to the general sweep.
    /// </summary>
    private bool OnFace(TriangleShape triangle)
    {
        triangle.GetWorldVertices(out JVector ja, out JVector jb, out JVector jc);
        Vector3 a = ja, b = jb, c = jc;
        Vector3 n = Vector3.Cross(b - a, c - a);
        float nl = n.Length();
        if (!(nl > 1e-12f)) return false;
        n /= nl;
        Vector3 start = _start, sweep = _sweep;
        float d0 = Vector3.Dot(start - a, n);
        if (d0 < 0f) { n = -n; d0 = -d0; }
        float r = _radius;
        if (d0 <= r) return false;
        float dn = -Vector3.Dot(sweep, n);
        if (dn <= 0f) return true;                  // moving along or away from the plane
        float lambda = (d0 - r) / dn;
        if (lambda > 1f || lambda >= Lambda) return true;
        Vector3 p = start + sweep * lambda - n * r;
        // Inside the triangle (edges shared with neighbours included)?
        const float eps = 1e-5f;
        Vector3 e0 = b - a, e1 = c - a, ep = p - a;
        float d00 = Vector3.Dot(e0, e0), d01 = Vector3.Dot(e0, e1), d11 = Vector3.Dot(e1, e1);
        float d20 = Vector3.Dot(ep, e0), d21 = Vector3.Dot(ep, e1);
        float den = d00 * d11 - d01 * d01;
        if (!(MathF.Abs(den) > 1e-12f)) return false;
        float v = (d11 * d20 - d01 * d21) / den, w = (d00 * d21 - d01 * d20) / den;
        if (v < -eps || w < -eps || v + w > 1f + eps) return false;
        if (Vector3.Dot(n, _up) <= 0.05f) return true; // a wall beside the wheel
        Found = true;
        Lambda = lambda;
        Point = p;
        Normal = n;
        Shape = triangle;
        return true;
    }
}
