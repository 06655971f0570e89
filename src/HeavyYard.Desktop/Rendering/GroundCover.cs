using System.Numerics;

namespace HeavyYard.Desktop.Rendering;

/// <summary>
/// An opaque flat ground drawn in this view, as the sky sees it: a view ray that meets its top
/// within its edges and before the far plane shows ground, so the sky there is never seen.
/// </summary>
internal readonly struct GroundCover
{
    private readonly Matrix4x4 _toLocal;
    private readonly Vector2 _half;

    /// <summary>A ground of <paramref name="size"/> (x, z) on its local y = 0, placed by <paramref name="localToWorld"/>.</summary>
    public GroundCover(in Matrix4x4 localToWorld, Vector2 size, out bool valid)
    {
        valid = Matrix4x4.Invert(localToWorld, out _toLocal) && size.X > 0f && size.Y > 0f;
        _half = size * 0.5f;
    }

    /// <summary>
    /// Whether the ray from <paramref name="eye"/> along <paramref name="ray"/> (world space, scaled so
    /// its part along the view's forward axis is 1: its length to a point is that point's depth) meets
    /// the ground's top between the <paramref name="near"/> and <paramref name="far"/> planes.
    /// </summary>
    public bool Covers(Vector3 eye, Vector3 ray, float near, float far)
    {
        var o = Vector3.Transform(eye, _toLocal);
        var d = Vector3.TransformNormal(ray, _toLocal);
        // From below, the top faces away and is not drawn.
        if (o.Y <= 0f || d.Y >= 0f) return false;
        float t = -o.Y / d.Y;
        // A margin short of the far plane and inside the edges, where the rasteriser's rounding decides.
        if (t >= far * 0.995f || t <= near * 1.01f) return false;
        float x = o.X + d.X * t, z = o.Z + d.Z * t;
        return MathF.Abs(x) < _half.X * 0.999f && MathF.Abs(z) < _half.Y * 0.999f;
    }
}
