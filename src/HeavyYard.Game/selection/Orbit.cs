using System.Numerics;

namespace HeavyYard.Game.Selection;

/// <summary>The orbit placement and zoom that both orbit cameras share.</summary>
public static class Orbit
{
    public const float DefaultXSpeed = 250f, DefaultYSpeed = 120f;
    /// <summary>The mouse axes are this frame's movement, scaled by a fixed factor, not by the frame time.</summary>
    public const float MouseFactor = 0.02f;

    /// <summary>Wraps once by a full turn either way, then clamps.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return MathUtil.ClampAuthored(angle, min, max);
    }

    /// <summary>Turns yaw and pitch by this frame's axes and puts the camera <paramref name="distance"/> behind the target.</summary>
    public static void Place(Transform camera, Vector3 target, Vector2 axes, float xSpeed, float ySpeed, float yMin, float yMax, float distance, ref float x, ref float y)
    {
        x += axes.X * xSpeed * MouseFactor;
        y = ClampAngle(y - axes.Y * ySpeed * MouseFactor, yMin, yMax);
        var rotation = MathUtil.Euler(y, x, 0f);
        camera.Rotation = rotation;
        camera.Position = target + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
    }

    /// <summary>One step of one unit a frame towards the target or away, whatever the wheel's size; no bounds.</summary>
    public static float Zoom(InputState input, float distance)
    {
        float wheel = input.GetAxis(InputState.MouseScrollWheel);
        if (wheel > 0f) return distance - 1f;
        if (wheel < 0f) return distance + 1f;
        return distance;
    }
}
