using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Animation;

public enum AnimatedProperty { Rotation, Position }

/// <summary>
/// One node's local rotation (Euler degrees) or local position over a clip. Each key is
/// [time, x, y, z]; values between keys are interpolated linearly (a rotation by its Euler angles,
/// so a key pair 0 → 360 turns a full circle), and hold at the first and last key outside them.
/// </summary>
public sealed class AnimationTrack
{
    public Transform? Target;
    public AnimatedProperty Property = AnimatedProperty.Rotation;
    public List<Vector4> Keys = new();

    // the pose a cross-fade starts from
    internal Vector3 fromPosition;
    internal Quaternion fromRotation;

    internal float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].X;

    internal void Sort() => Keys.Sort(static (a, b) => a.X.CompareTo(b.X));

    public Vector3 Sample(float time)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 0) return default;
        if (time <= keys[0].X) return Value(keys[0]);
        if (time >= keys[n - 1].X) return Value(keys[n - 1]);
        int i = 1;
        while (keys[i].X < time) i++;
        Vector4 a = keys[i - 1], b = keys[i];
        float span = b.X - a.X;
        float f = span <= 0f ? 1f : (time - a.X) / span;
        return Vector3.Lerp(Value(a), Value(b), f);
    }

    internal void CaptureFrom()
    {
        if (Target == null) return;
        fromPosition = Target.LocalPosition;
        fromRotation = Target.LocalRotation;
    }

    /// <summary>Writes the clip's value at time, blended from the captured pose by blend (1 = the clip alone).</summary>
    internal void Apply(float time, float blend)
    {
        if (Target == null || Keys.Count == 0) return;
        Vector3 v = Sample(time);
        if (Property == AnimatedProperty.Position)
            Target.LocalPosition = blend >= 1f ? v : Vector3.Lerp(fromPosition, v, blend);
        else
        {
            Quaternion q = MathUtil.Euler(v);
            Target.LocalRotation = blend >= 1f ? q : Quaternion.Slerp(fromRotation, q, blend);
        }
    }

    private static Vector3 Value(Vector4 k) => new(k.Y, k.Z, k.W);
}
