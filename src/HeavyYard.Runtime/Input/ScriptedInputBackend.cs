using System.Numerics;

namespace HeavyYard.Runtime.Input;

/// <summary>Input set from code or an input script: keys stay held until released.</summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly bool[] _keys = new bool[KeyNames.Count];
    private readonly bool[] _mouse = new bool[3];
    private Vector2 _mousePos;
    private float _wheel;
    private float _h = float.NaN, _v = float.NaN;
    private float _lt = float.NaN, _rt = float.NaN;
    private readonly bool[] _pad = new bool[GamepadButtons.Count];

    public void SetKey(KeyCode key, bool down) { if (key != KeyCode.None) _keys[(int)key] = down; }
    public void SetMouse(Vector2 position) { _mousePos = position; }
    public void SetMouseButton(MouseButton b, bool down) { _mouse[(int)b] = down; }
    public void AddWheel(float notches) { _wheel += notches; }

    /// <summary>Holds or lets go a gamepad button, as a player's thumb would.</summary>
    public void SetPadButton(PadButton b, bool down) { _pad[(int)b] = down; }

    /// <summary>Drives a named axis like a stick (or a trigger, 0..1); NaN releases it.</summary>
    public void SetAxis(string axis, float value)
    {
        if (axis == InputState.Horizontal) _h = value;
        else if (axis == InputState.Vertical) _v = value;
        else if (axis == InputState.LeftTrigger) _lt = value;
        else if (axis == InputState.RightTrigger) _rt = value;
        else throw new ArgumentException($"unknown axis '{axis}'", nameof(axis));
    }

    public void Poll(InputSnapshot s, int frame)
    {
        Array.Copy(_keys, s.Keys, _keys.Length);
        Array.Copy(_mouse, s.MouseButtons, _mouse.Length);
        s.MousePosition = _mousePos;
        s.Wheel = _wheel;
        _wheel = 0f;
        s.StickHorizontal = _h;
        s.StickVertical = _v;
        s.LeftTrigger = _lt;
        s.RightTrigger = _rt;
        Array.Copy(_pad, s.PadButtons, _pad.Length);
        s.PadAnalog = Moved(_h) || Moved(_v) || Moved(_lt) || Moved(_rt);
    }

    private static bool Moved(float axis) => !float.IsNaN(axis) && axis != 0f;
}
