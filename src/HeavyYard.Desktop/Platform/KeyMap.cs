/*
 * Translates between the runtime's input enums and Raylib's through two static tables that
 * RaylibInput.Poll walks. Keyboard is indexed by KeyCode and gives the Raylib key to ask about,
 * while Gamepad is a list of pairs whose second half indexes the snapshot's pad buttons. Both are
 * filled once, when the type is initialised, and Poll only reads them.
 */
using Raylib_cs;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop.Platform;

/// <summary>The runtime's key list against Raylib's keys, and Raylib's gamepad buttons against the runtime's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Poll starts at index 1 and writes the answer for slot i to Keys[i], so the index here must
    /// stay the KeyCode value.
    /// </summary>
    public static readonly KeyboardKey[] Keyboard = Build();

    /// <summary>Raylib's gamepad buttons against the runtime's (whose table says which key each presses).</summary>
    public static readonly (GamepadButton Raylib, PadButton Pad)[] Gamepad =
    {
        (GamepadButton.RightFaceDown, PadButton.A),   // A / cross
        (GamepadButton.RightFaceRight, PadButton.B),  // B / circle
        (GamepadButton.RightFaceLeft, PadButton.X),   // X / square
        (GamepadButton.RightFaceUp, PadButton.Y),     // Y / triangle
        (GamepadButton.LeftTrigger1, PadButton.LB),
        (GamepadButton.RightTrigger1, PadButton.RB),
        (GamepadButton.LeftTrigger2, PadButton.LT),
        (GamepadButton.RightTrigger2, PadButton.RT),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp),
        (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.Middle, PadButton.Guide),
    };

    private static KeyboardKey[] Build()
    {
        // KeyNames.Count must exceed every KeyCode used below, or the write throws while the type
        // initialises. A slot nobody fills stays 0, which is no Raylib key.
        var m = new KeyboardKey[KeyNames.Count];
        // The four loops need each run to be consecutive and in the same order in both enums: i =
        // 2 pairs KeyCode.A + 2 with Raylib's C.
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
