using System.Numerics;
using Raylib_cs;
using HeavyYard.Runtime;
using RlMouse = Raylib_cs.MouseButton;

namespace HeavyYard.Desktop.Platform;

/// <summary>Keyboard, mouse and the first gamepad from Raylib into the runtime's input state.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private const float StickDeadZone = 0.15f;
    /// <summary>The world's UI pass, which the gamepad's sticks also feed (on-screen joysticks).</summary>
    public UiSystem? Ui { get; set; }

    public void Poll(InputSnapshot s, int frame)
    {
        var keys = KeyMap.Keyboard;
        for (int i = 1; i < keys.Length; i++) s.Keys[i] = Raylib.IsKeyDown(keys[i]);
        s.MousePosition = Raylib.GetMousePosition();
        s.MouseButtons[0] = Raylib.IsMouseButtonDown(RlMouse.Left);
        s.MouseButtons[1] = Raylib.IsMouseButtonDown(RlMouse.Right);
        s.MouseButtons[2] = Raylib.IsMouseButtonDown(RlMouse.Middle);
        s.Wheel = Raylib.GetMouseWheelMove();

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (button, key) in KeyMap.Gamepad)
                if (Raylib.IsGamepadButtonDown(0, button)) s.Keys[(int)key] = true;
            var left = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
            var right = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
            // A stick at rest drives nothing, so on-screen pedals and keys still work beside a gamepad.
            bool rest = left == Vector2.Zero;
            s.StickHorizontal = rest ? float.NaN : left.X;
            s.StickVertical = rest ? float.NaN : left.Y;
            Ui?.SetGamepadSticks(left, right);
        }
        else
        {
            s.StickHorizontal = s.StickVertical = float.NaN;
            Ui?.SetGamepadSticks(new Vector2(float.NaN), new Vector2(float.NaN));
        }
    }

    /// <summary>A stick with up positive and a dead zone; NaN (not driven) inside the dead zone.</summary>
    private static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        return v.Length() < StickDeadZone ? Vector2.Zero : v;
    }

    public void ApplyCursor(bool visible, CursorLockMode lockMode)
    {
        if (lockMode == CursorLockMode.Locked) Raylib.DisableCursor();
        else
        {
            Raylib.EnableCursor();
            if (visible) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
    }
}
