using System.Numerics;
using Raylib_cs;
using HeavyYard.Runtime;
using RlMouse = Raylib_cs.MouseButton;

namespace HeavyYard.Desktop.Platform;

/// <summary>Keyboard, mouse and the first gamepad from Raylib into the runtime's input state.</summary>
internal sealed class RaylibInput : IInputBackend
{
    /// <summary>The world's UI pass, which the gamepad's sticks also feed (on-screen joysticks).</summary>
    public UiSystem? Ui { get; set; }

    /// <summary>The world's input, whose dead zone (a setting) the sticks and triggers use.</summary>
    public InputState? Input { get; set; }

    private float DeadZone => Input?.DeadZone ?? InputState.DefaultDeadZone;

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
            foreach (var (button, pad) in KeyMap.Gamepad) s.PadButtons[(int)pad] = Raylib.IsGamepadButtonDown(0, button);
            float zone = DeadZone;
            var left = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY, zone);
            var right = Stick(GamepadAxis.RightX, GamepadAxis.RightY, zone);
            // A stick at rest drives nothing, so on-screen pedals and keys still work beside a gamepad.
            bool rest = left == Vector2.Zero;
            s.StickHorizontal = rest ? float.NaN : left.X;
            s.StickVertical = rest ? float.NaN : left.Y;
            s.LeftTrigger = Trigger(GamepadAxis.LeftTrigger, zone, ref _leftArmed);
            s.RightTrigger = Trigger(GamepadAxis.RightTrigger, zone, ref _rightArmed);
            s.PadAnalog = !rest || right != Vector2.Zero || !float.IsNaN(s.LeftTrigger) || !float.IsNaN(s.RightTrigger);
            Ui?.SetGamepadSticks(left, right);
        }
        else
        {
            Array.Clear(s.PadButtons);
            _leftArmed = _rightArmed = false;
            s.StickHorizontal = s.StickVertical = s.LeftTrigger = s.RightTrigger = float.NaN;
            s.PadAnalog = false;
            Ui?.SetGamepadSticks(new Vector2(float.NaN), new Vector2(float.NaN));
        }
    }

    /// <summary>A stick with up positive; zero inside the dead zone.</summary>
    private static Vector2 Stick(GamepadAxis x, GamepadAxis y, float zone)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        return v.Length() < zone ? Vector2.Zero : v;
    }

    // Some drivers read a trigger as 0 (half pulled) until it first moves: a trigger counts only once
    // it has been seen released, so a pad just plugged in does not open the throttle by itself.
    private bool _leftArmed, _rightArmed;

    /// <summary>A trigger 0..1 (Raylib reads -1 released, 1 pulled); NaN (not driven) inside the dead zone.</summary>
    private static float Trigger(GamepadAxis axis, float zone, ref bool armed)
    {
        float raw = Raylib.GetGamepadAxisMovement(0, axis);
        if (raw < -0.9f) armed = true;
        if (!armed) return float.NaN;
        float t = GamepadButtons.DeadZone(Math.Clamp((raw + 1f) * 0.5f, 0f, 1f), zone);
        return t == 0f ? float.NaN : t;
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
