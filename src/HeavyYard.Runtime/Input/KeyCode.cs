namespace HeavyYard.Runtime.Input;

/// <summary>The one list of key names used by scene data, input scripts and the back ends.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, LeftShift, RightShift, LeftControl, Return, Escape, Tab, Backspace,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
}

public static class KeyNames
{
    public const int Count = (int)KeyCode.Keypad9 + 1;

    /// <summary>Parses a key name exactly as written in the key list (case-sensitive).</summary>
    public static bool TryParse(string name, out KeyCode key)
    {
        if (Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _)) return true;
        key = KeyCode.None;
        return false;
    }
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

public enum CursorLockMode { None, Locked, Confined }
