using Raylib_cs;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop.Platform;

/// <summary>The runtime's key list against Raylib's keys, and the gamepad button table of the README.</summary>
internal static class KeyMap
{
    public static readonly KeyboardKey[] Keyboard = Build();

    /// <summary>Gamepad button → key; keep in step with the table in README.md.</summary>
    public static readonly (GamepadButton Button, KeyCode Key)[] Gamepad =
    {
        (GamepadButton.RightFaceDown, KeyCode.Space),      // A / cross
        (GamepadButton.RightFaceRight, KeyCode.LeftControl), // B / circle
        (GamepadButton.RightFaceLeft, KeyCode.E),          // X / square
        (GamepadButton.RightFaceUp, KeyCode.Q),            // Y / triangle
        (GamepadButton.LeftTrigger1, KeyCode.Z),           // left bumper
        (GamepadButton.RightTrigger1, KeyCode.X),          // right bumper
        (GamepadButton.LeftTrigger2, KeyCode.LeftShift),   // left trigger
        (GamepadButton.RightTrigger2, KeyCode.R),          // right trigger
        (GamepadButton.LeftFaceUp, KeyCode.UpArrow),       // d-pad
        (GamepadButton.LeftFaceDown, KeyCode.DownArrow),
        (GamepadButton.LeftFaceLeft, KeyCode.LeftArrow),
        (GamepadButton.LeftFaceRight, KeyCode.RightArrow),
        (GamepadButton.LeftThumb, KeyCode.F),              // left stick click
        (GamepadButton.RightThumb, KeyCode.C),             // right stick click
        (GamepadButton.MiddleLeft, KeyCode.Tab),           // back / select
        (GamepadButton.MiddleRight, KeyCode.Escape),       // start: pause
        (GamepadButton.Middle, KeyCode.F5),                // guide: next camera
    };

    private static KeyboardKey[] Build()
    {
        var m = new KeyboardKey[KeyNames.Count];
        for (int i = 0; i < 26; i++) m[(int)KeyCode.A + i] = (KeyboardKey)((int)KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) m[(int)KeyCode.Alpha0 + i] = (KeyboardKey)((int)KeyboardKey.Zero + i);
        for (int i = 0; i < 12; i++) m[(int)KeyCode.F1 + i] = (KeyboardKey)((int)KeyboardKey.F1 + i);
        for (int i = 0; i < 10; i++) m[(int)KeyCode.Keypad0 + i] = (KeyboardKey)((int)KeyboardKey.Kp0 + i);
        m[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        m[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        m[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        m[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        m[(int)KeyCode.Space] = KeyboardKey.Space;
        m[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        m[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        m[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        m[(int)KeyCode.Return] = KeyboardKey.Enter;
        m[(int)KeyCode.Escape] = KeyboardKey.Escape;
        m[(int)KeyCode.Tab] = KeyboardKey.Tab;
        m[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        return m;
    }
}
