using System.Numerics;

namespace HeavyYard.Game.Selection;

/// <summary>
/// What turns an orbit camera this frame, in mouse-axis units: the pointer's movement while a mouse
/// button drags on open screen (a press that lands on a button or joystick works that control and
/// leaves the camera alone, like a finger on a phone), plus the gamepad's right stick while no
/// on-screen joystick takes it. Each camera keeps its own.
/// </summary>
public sealed class OrbitInput
{
    /// <summary>A full right-stick deflection turns the camera as a pointer moving this many axis units a second.</summary>
    public const float StickRate = 24f;

    private bool _dragging;

    public bool Dragging => _dragging;

    public Vector2 Read(World world)
    {
        var input = world.Input;
        bool down = input.GetMouseButton(MouseButton.Left) || input.GetMouseButton(MouseButton.Right);
        bool pressed = input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right);
        var ui = UiSystem.Of(world);
        if (!down) _dragging = false;
        else if (pressed) _dragging = !ui.PointerOverUi;

        var turn = Vector2.Zero;
        // The press frame's delta is the jump from wherever the pointer was: not a drag yet.
        if (_dragging && !pressed) turn = new Vector2(input.GetAxis(InputState.MouseX), input.GetAxis(InputState.MouseY));
        return turn + ui.FreeRightStick * (StickRate * world.Time.DeltaTime);
    }
}
