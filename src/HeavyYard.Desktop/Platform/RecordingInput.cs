/*
 * Wraps another input backend and logs what changes between polls. Each poll lets the inner
 * backend fill the snapshot, compares it with the last recorded keys, pad buttons, axes, pointer
 * and mouse buttons, and writes one event per difference, stamped with the frame number. The
 * snapshot itself is only read here, so the game gets the inner backend's values unrounded and
 * unclamped.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// Passes a device's input through and writes every change as an input-script line. Pointer positions
/// are written in a 1280x720 frame, so a recording replays headless (exactly when the window had that size).
/// </summary>
internal sealed class RecordingInput : IInputBackend
{
    private readonly IInputBackend _inner;
    private readonly InputRecorder _rec;

    private readonly bool[] _keys = new bool[KeyNames.Count];
    private readonly bool[] _mouse = new bool[3];
    /// <summary>
    /// NaN equals nothing, so the first poll sees the pointer as moved and records where it starts.
    /// </summary>
    private Vector2 _pos = new(float.NaN);
    private float _h = float.NaN, _v = float.NaN, _lt = float.NaN, _rt = float.NaN;
    private readonly bool[] _pad = new bool[GamepadButtons.Count];

    public RecordingInput(IInputBackend inner, InputRecorder rec) { _inner = inner; _rec = rec; }

    /// <summary>For the window size the pointer positions are scaled from.</summary>
    public UiSystem? Ui { get; set; }

    public void Poll(InputSnapshot s, int frame)
    {
        _inner.Poll(s, frame);
        // Starts at 1, so index 0 is never compared or recorded.
        for (int i = 1; i < _keys.Length; i++)
        {
            if (s.Keys[i] == _keys[i]) continue;
            _keys[i] = s.Keys[i];
            _rec.Write(new InputEvent(frame, InputEventKind.Key, 0) { Key = (KeyCode)i, Down = s.Keys[i] });
        }
        for (int b = 0; b < _pad.Length; b++)
        {
            if (s.PadButtons[b] == _pad[b]) continue;
            _pad[b] = s.PadButtons[b];
            _rec.Write(new InputEvent(frame, InputEventKind.Pad, 0) { Pad = (PadButton)b, Down = _pad[b] });
        }
        Axis(frame, InputState.Horizontal, s.StickHorizontal, ref _h);
        Axis(frame, InputState.Vertical, s.StickVertical, ref _v);
        Axis(frame, InputState.LeftTrigger, s.LeftTrigger, ref _lt);
        Axis(frame, InputState.RightTrigger, s.RightTrigger, ref _rt);

        var screen = Ui?.ScreenSize ?? new Vector2(1280, 720);
        // With a 1920x1080 window, a pointer at (960, 540) is written as (640, 360). Max keeps a
        // zero-sized window from dividing by zero.
        var p = new Vector2(MathF.Round(s.MousePosition.X * 1280f / MathF.Max(1f, screen.X), 1),
                            MathF.Round(s.MousePosition.Y * 720f / MathF.Max(1f, screen.Y), 1));
        bool moved = p != _pos;
        for (int b = 0; b < 3; b++)
        {
            if (s.MouseButtons[b] == _mouse[b]) continue;
            _mouse[b] = s.MouseButtons[b];
            _rec.Write(new InputEvent(frame, InputEventKind.Mouse, 0) { X = p.X, Y = p.Y, MouseButton = (MouseButton)b, Down = _mouse[b] });
            // The button event already carries the position, so a separate move event would repeat
            // it.
            moved = false;
            _pos = p;
        }
        if (moved)
        {
            _pos = p;
            _rec.Write(new InputEvent(frame, InputEventKind.Mouse, 0) { X = p.X, Y = p.Y });
        }
    }

    private void Axis(int frame, string name, float value, ref float last)
    {
        // The game clamps sticks to -1..1 (triggers to 0..1) and the script format takes only that range.
        bool trigger = name == InputState.LeftTrigger || name == InputState.RightTrigger;
        // Clamp lets NaN through, and NaN never equals the last value, so it would be written on
        // every poll; it counts as 0 instead.
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, trigger ? 0f : -1f, 1f);
        // An axis first read at rest is remembered without an event.
        if (v == last || (float.IsNaN(last) && v == 0f)) { last = v; return; }
        last = v;
        _rec.Write(new InputEvent(frame, InputEventKind.Axis, 0) { Target = name, X = v });
    }

    public void ApplyCursor(bool visible, CursorLockMode lockMode) => _inner.ApplyCursor(visible, lockMode);
}
