using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>
/// Mouse-driven orbit camera round whichever machine is active: the crane while its canvas is
/// enabled, else the truck while the truck's is, else the start target. A mouse drag on open screen
/// or the gamepad's right stick turns it, the wheel zooms; holding the selection controller's mouse
/// or menu key freezes the orbit and frees the cursor.
/// </summary>
public sealed class CameraZet : Component
{
    public const float MouseScale = Orbit.MouseFactor;
    public const float DefaultXSpeed = Orbit.DefaultXSpeed;
    public const float DefaultYSpeed = Orbit.DefaultYSpeed;

    public Transform? zetCraneCompact;
    public Transform? ZetTruck;
    public Transform? startPositionCam;
    internal Transform? targetCam;
    public float distance = 6f;
    /// <summary>The orbit's opening yaw and pitch, degrees: how the start point is first seen.</summary>
    public float startYaw;
    public float startPitch;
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

    /// <summary>What the orbit looks at: the active machine's point, read live so a switch counts even while
    /// another view (the cab, top-down) has this camera put away.</summary>
    public Transform? Target
    {
        get
        {
            var m = menuScript;
            if (m != null && m.CraneActive) return zetCraneCompact;
            if (m != null && m.TruckActive) return ZetTruck;
            return targetCam;
        }
    }
    public float Yaw => x;
    public float Pitch => y;
    public bool Frozen => xSpeed == 0f && ySpeed == 0f;

    public static float ClampAngle(float angle, float min, float max) => Orbit.ClampAngle(angle, min, max);

    private readonly OrbitInput _orbit = new();

    protected override void OnStart()
    {
        targetCam = startPositionCam;
        x = startYaw;
        y = ClampAngle(startPitch, yMinLi, yMaxLi);
    }

    protected override void OnLateFrame()
    {
        var m = menuScript;
        targetCam = Target;

        var input = World.Input;
        var axes = _orbit.Read(World);
        if (targetCam != null)
            Orbit.Place(Transform, targetCam.Position, axes, xSpeed, ySpeed, yMinLi, yMaxLi, distance, ref x, ref y);
        distance = Orbit.Zoom(input, distance);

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
