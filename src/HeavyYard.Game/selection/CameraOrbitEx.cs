using System.Numerics;

namespace HeavyYard.Game.Selection;

/// <summary>
/// A mouse orbit camera around one target (the garage's turntable): the mouse turns it, the wheel
/// steps the distance by one a frame, Right Shift held freezes the orbit. Runs after every
/// per-frame update, so it sees the target where the frame left it.
/// </summary>
public sealed class CameraOrbitEx : Component
{
    public const float DefaultXSpeed = 250f, DefaultYSpeed = 120f;
    /// <summary>The mouse axes are this frame's movement, scaled by a fixed factor, not by the frame time.</summary>
    public const float MouseFactor = 0.02f;

    public Transform? target_Car;
    public float distance = 6f;
    public float x { get; private set; }
    public float y { get; private set; }
    public float xSpeed { get; private set; } = DefaultXSpeed;
    public float ySpeed { get; private set; } = DefaultYSpeed;
    public float yMinLi { get; private set; } = -30f;
    public float yMaxLi { get; private set; } = 85f;

    private bool _seenPointer;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void OnLateFrame()
    {
        var input = World.Input;
        if (target_Car != null)
        {
            // The pointer's first reading in the window (from nowhere to where it is) is not a movement.
            float mx = _seenPointer ? input.GetAxis(InputState.MouseX) : 0f;
            float my = _seenPointer ? input.GetAxis(InputState.MouseY) : 0f;
            if (input.MousePosition != Vector2.Zero) _seenPointer = true;
            x += mx * xSpeed * MouseFactor;
            y = ClampAngle(y - my * ySpeed * MouseFactor, yMinLi, yMaxLi);
            var rotation = MathUtil.Euler(y, x, 0f);
            var position = target_Car.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
            Transform.Rotation = rotation;
            Transform.Position = position;
        }

        float wheel = input.GetAxis(InputState.MouseScrollWheel);
        if (wheel > 0f) distance -= 1f;
        else if (wheel < 0f) distance += 1f;

        if (input.GetKeyDown(KeyCode.RightShift)) { xSpeed = 0f; ySpeed = 0f; }
        else if (input.GetKeyUp(KeyCode.RightShift)) { xSpeed = DefaultXSpeed; ySpeed = DefaultYSpeed; }
    }
}
