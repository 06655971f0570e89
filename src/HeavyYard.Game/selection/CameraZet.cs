using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>
/// Mouse-driven orbit camera round whichever machine is active: the crane while its canvas is
/// enabled, else the truck while the truck's is, else the start target. Holding the selection
/// controller's mouse or menu key freezes the orbit and frees the cursor.
/// </summary>
public sealed class CameraZet : Component
{
    public const float MouseScale = 0.02f;
    public const float DefaultXSpeed = 250f;
    public const float DefaultYSpeed = 120f;

    public Transform? zetCraneCompact;
    public Transform? ZetTruck;
    public Transform? startPositionCam;
    internal Transform? targetCam;
    public float distance = 6f;
    internal float x;
    internal float y;
    internal float xSpeed = DefaultXSpeed;
    internal float ySpeed = DefaultYSpeed;
    internal float yMinLi = -30f;
    internal float yMaxLi = 85f;
    public MenuSceneSym? menuScript;
    /// <summary>Cursor picture while the cursor is free (a system cursor name).</summary>
    public string? cursorT;
    /// <summary>How the picture is drawn; passed through, the desktop draws every cursor the same way.</summary>
    public string? cursorM;
    public Vector2 hotSpot;

    public Transform? Target => targetCam;
    public float Yaw => x;
    public float Pitch => y;
    public bool Frozen => xSpeed == 0f && ySpeed == 0f;

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    protected override void OnStart() => targetCam = startPositionCam;

    protected override void OnLateFrame()
    {
        var m = menuScript;
        if (m != null)
        {
            if (m.CraneActive) targetCam = zetCraneCompact;
            else if (m.TruckActive) targetCam = ZetTruck;
        }

        var input = World.Input;
        if (targetCam != null)
        {
            x += input.GetAxis(InputState.MouseX) * xSpeed * MouseScale;
            y -= input.GetAxis(InputState.MouseY) * ySpeed * MouseScale;
            y = ClampAngle(y, yMinLi, yMaxLi);
            var rotation = MathUtil.Euler(y, x, 0f);
            var position = targetCam.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
            Transform.Rotation = rotation;
            Transform.Position = position;
        }

        float wheel = input.GetAxis(InputState.MouseScrollWheel);
        if (wheel > 0f) distance -= 1f;
        else if (wheel < 0f) distance += 1f;

        if (m == null) return;
        FreeKey(input, m.onMouse);
        FreeKey(input, m.onMenu);
    }

    private void FreeKey(InputState input, KeyCode key)
    {
        if (input.GetKeyDown(key))
        {
            xSpeed = 0f;
            ySpeed = 0f;
            input.CursorLock = CursorLockMode.None;
            input.CursorVisible = true;
            input.CursorImage = cursorT;
        }
        else if (input.GetKeyUp(key))
        {
            xSpeed = DefaultXSpeed;
            ySpeed = DefaultYSpeed;
            input.CursorImage = null;
        }
    }
}
