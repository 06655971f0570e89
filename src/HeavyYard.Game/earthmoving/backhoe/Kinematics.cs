using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Earthmoving;

/// <summary>The node moves the backhoe's parts are made of: slides toward an end, turns within limits.</summary>
internal static class Kinematics
{
    /// <summary>Moves the node's local position straight toward the end by at most the step, stopping on it.</summary>
    public static void SlideToward(Transform? node, Vector3 end, float step)
    {
        if (node == null) return;
        Vector3 p = node.LocalPosition;
        Vector3 d = end - p;
        float len = d.Length();
        node.LocalPosition = len <= step || len < 1e-9f ? end : p + d / len * step;
    }

    /// <summary>Adds the change to the chosen angle, clamped, and writes the angles to the node.</summary>
    public static void Turn(Transform? node, ref Vector3 angles, RotationAxis axis, float change, float min, float max)
    {
        switch (axis)
        {
            case RotationAxis.XAxis: angles.X = Clamp(angles.X + change, min, max); break;
            case RotationAxis.YAxis: angles.Y = Clamp(angles.Y + change, min, max); break;
            case RotationAxis.ZAxis: angles.Z = Clamp(angles.Z + change, min, max); break;
            default: return;
        }
        if (node != null) node.LocalRotation = MathUtil.Euler(angles);
    }

    // Below the minimum gives the minimum, then above the maximum the maximum: limits authored the
    // wrong way round pin the part to its minimum instead of throwing.
    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
}
