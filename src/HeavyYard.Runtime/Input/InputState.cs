using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Input;

/// <summary>The kind of device the player worked last; prompts name its buttons.</summary>
public enum InputDevice { Keyboard, Mouse, Gamepad }

/// <summary>This frame's keys, axes, pointer and cursor flags, as the game reads them.</summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";
    /// <summary>The gamepad's triggers, 0..1: the right one is the throttle, the left one the brake.</summary>
    public const string LeftTrigger = "LeftTrigger";
    public const string RightTrigger = "RightTrigger";

    /// <summary>The gamepad dead zone a new player gets, and the range the setting may give it.</summary>
    public const float DefaultDeadZone = 0.15f;
    public const float MinDeadZone = 0.05f;
    public const float MaxDeadZone = 0.4f;

    /// <summary>How fast the driving axes move towards their target, and fall back, in units per second.</summary>
    public const float AxisSpeed = 3f;

    private readonly IInputBackend _backend;
    private readonly InputSnapshot _now = new();
    private readonly bool[] _prevKeys = new bool[KeyNames.Count];
    private readonly bool[] _prevMouse = new bool[3];
    private Vector2 _prevMousePos;
    private bool _firstPoll = true;
    private readonly bool[] _prevPad = new bool[GamepadButtons.Count];
    private readonly bool[] _padKey = new bool[KeyNames.Count];
    private bool _prevPadAnalog;
    // The last frame something drove by the pedal axis: then the right trigger is its throttle only.
    // Machines read it in physics steps, which not every frame has, so a few frames' gap still counts.
    private int _pedalFrame = int.MinValue / 2;
    private const int PedalFrames = 8;
    // How long the hold button has been down, in real seconds (a pause does not stop it).
    private float _held;
    private float _deadZone = DefaultDeadZone;
    private float _h, _v, _hRaw, _vRaw;
    private bool _cursorVisible = true;
    private CursorLockMode _lock = CursorLockMode.None;
    private int _frame;

    internal InputState(IInputBackend backend) { _backend = backend; }

    public IInputBackend Backend => _backend;

    public bool GetKey(KeyCode key) => key != KeyCode.None && _now.Keys[(int)key];
    public bool GetKeyDown(KeyCode key) => key != KeyCode.None && _now.Keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(KeyCode key) => key != KeyCode.None && !_now.Keys[(int)key] && _prevKeys[(int)key];

    public bool GetMouseButton(MouseButton b) => _now.MouseButtons[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _now.MouseButtons[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_now.MouseButtons[(int)b] && _prevMouse[(int)b];

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 MousePosition => _now.MousePosition;
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Some key (a gamepad button included) went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    /// <summary>A stick leans past <see cref="StickRest"/> this frame.</summary>
    public bool StickMoved { get; private set; }

    /// <summary>How far a stick may lean and still count as at rest.</summary>
    public const float StickRest = 0.15f;
    public float MouseWheel => _now.Wheel;

    /// <summary>A named axis: the smoothed driving axes, or the pointer and wheel axes.</summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case Horizontal: return _h;
            case Vertical: _pedalFrame = _frame; return _v;
            case MouseX: return MouseDelta.X * 0.1f;
            case MouseY: return -MouseDelta.Y * 0.1f; // up is positive
            case MouseScrollWheel: return _now.Wheel * 0.1f;
            case LeftTrigger: return Pulled(_now.LeftTrigger);
            case RightTrigger: return Pulled(_now.RightTrigger);
            default: return 0f;
        }
    }

    /// <summary>The unsmoothed target of a driving axis.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        Horizontal => _hRaw,
        Vertical => PedalsRaw(),
        _ => GetAxis(name),
    };

    public bool CursorVisible
    {
        get => _cursorVisible;
        set { if (_cursorVisible == value) return; _cursorVisible = value; _backend.ApplyCursor(_cursorVisible, _lock); }
    }

    public CursorLockMode CursorLock
    {
        get => _lock;
        set { if (_lock == value) return; _lock = value; _backend.ApplyCursor(_cursorVisible, _lock); }
    }

    /// <summary>The gamepad button is held this frame.</summary>
    public bool GetPadButton(PadButton b) => _now.PadButtons[(int)b];
    public bool GetPadButtonDown(PadButton b) => _now.PadButtons[(int)b] && !_prevPad[(int)b];

    /// <summary>The device the player worked last: a gamepad's button, stick or trigger, a key, or the mouse.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>The player worked a device this frame (the one <see cref="LastDevice"/> names), the same one as before or not.</summary>
    public bool DeviceWorked { get; private set; }

    /// <summary>Bumped each time <see cref="LastDevice"/> changes, so prompts redraw only then.</summary>
    public int DeviceStamp { get; private set; }

    /// <summary>
    /// How far a gamepad's stick or trigger must move before it counts, 0.05..0.4 (the settings' dead
    /// zone). The device back end and the on-screen joysticks read it; scripted axes are exact already.
    /// </summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, MinDeadZone, MaxDeadZone) : DefaultDeadZone;
    }

    /// <summary>Name of the cursor picture the game asked for; null is the system arrow.</summary>
    public string? CursorImage { get; set; }

    internal void Update(float dt)
    {
        Array.Copy(_now.Keys, _prevKeys, _prevKeys.Length);
        Array.Copy(_now.MouseButtons, _prevMouse, _prevMouse.Length);
        _prevMousePos = _now.MousePosition;
        Array.Copy(_now.PadButtons, _prevPad, _prevPad.Length);
        _backend.Poll(_now, ++_frame);
        if (_firstPoll) { _prevMousePos = _now.MousePosition; _firstPoll = false; }
        MouseDelta = _now.MousePosition - _prevMousePos;
        PressPadKeys();
        PressHoldButton(dt);
        NoteDevice();

        _hRaw = Target(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A, StickOr(_now.StickHorizontal, _screenH));
        // The triggers drive the pedal axis where the stick does not: throttle less brake.
        _vRaw = Target(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S, StickOr(StickOrTriggers(), _screenV));
        _h = Smooth(_h, _hRaw, dt);
        _v = Smooth(_v, _vRaw, dt);
    }

    // A pad button is its key to everyone; _padKey remembers which keys a button holds this frame.
    private void PressPadKeys()
    {
        Array.Clear(_padKey);
        for (int b = 0; b < GamepadButtons.Count; b++)
        {
            if (!_now.PadButtons[b] || b == (int)GamepadButtons.HoldButton) continue;
            // Throttle must not also tip a dump body or raise a ride height: while a machine drives by
            // the pedals the right trigger presses no key. Elsewhere (an excavator's arm) it still does.
            bool pedals = _frame - _pedalFrame <= PedalFrames;
            if (b == (int)PadButton.RT && pedals) continue;
            // Pulled on its own the left trigger is the brake there, and its key (a sport torque, a
            // hand brake) must not come with it; held with another button it is the pad's Shift.
            if (b == (int)PadButton.LT && pedals && !OtherPadButtonHeld()) continue;
            PressPadKey(GamepadButtons.KeyOf((PadButton)b));
        }
    }

    private void PressPadKey(KeyCode key)
    {
        _now.Keys[(int)key] = true;
        _padKey[(int)key] = true;
    }

    // Back is two keys: held past HoldSeconds it holds Tab until let go; let go sooner, it is a tap of
    // H on the frame it comes up. A long frame (a level loading) counts as a tenth of a second at most,
    // so a tap across it stays a tap.
    private void PressHoldButton(float dt)
    {
        int b = (int)GamepadButtons.HoldButton;
        if (_now.PadButtons[b])
        {
            _held += Math.Clamp(dt, 0f, 0.1f);
            if (_held >= GamepadButtons.HoldSeconds) PressPadKey(GamepadButtons.HeldKey);
            return;
        }
        if (_prevPad[b] && _held < GamepadButtons.HoldSeconds) PressPadKey(GamepadButtons.KeyOf(GamepadButtons.HoldButton));
        _held = 0f;
    }

    private bool OtherPadButtonHeld()
    {
        for (int b = 0; b < GamepadButtons.Count; b++)
            if (_now.PadButtons[b] && b != (int)PadButton.LT && b != (int)PadButton.RT) return true;
        return false;
    }

    private void NoteDevice()
    {
        bool pad = _now.PadAnalog && !_prevPadAnalog;
        _prevPadAnalog = _now.PadAnalog;
        for (int b = 0; b < GamepadButtons.Count && !pad; b++) pad = _now.PadButtons[b] && !_prevPad[b];
        var device = LastDevice;
        bool worked = true;
        if (pad) device = InputDevice.Gamepad;
        else if (KeyboardPressed()) device = InputDevice.Keyboard;
        else if (MouseWorked()) device = InputDevice.Mouse;
        else worked = false;
        DeviceWorked = worked;
        if (device == LastDevice) return;
        LastDevice = device;
        DeviceStamp++;
    }

    private bool KeyboardPressed()
    {
        for (int k = 1; k < KeyNames.Count; k++)
            if (_now.Keys[k] && !_prevKeys[k] && !_padKey[k]) return true;
        return false;
    }

    // A pointer twitch of a pixel or two is not the player taking the mouse.
    private bool MouseWorked()
    {
        for (int b = 0; b < _now.MouseButtons.Length; b++)
            if (_now.MouseButtons[b] && !_prevMouse[b]) return true;
        return _now.Wheel != 0f || MouseDelta.LengthSquared() > 9f;
    }

    private float PedalsRaw() { _pedalFrame = _frame; return _vRaw; }

    private static float Pulled(float trigger) => float.IsNaN(trigger) ? 0f : Math.Clamp(trigger, 0f, 1f);

    private float StickOrTriggers()
    {
        float stick = _now.StickVertical;
        if (!float.IsNaN(stick) && stick != 0f) return stick;
        if (float.IsNaN(_now.LeftTrigger) && float.IsNaN(_now.RightTrigger)) return stick;
        return Pulled(_now.RightTrigger) - Pulled(_now.LeftTrigger);
    }

    // A resting gamepad stick (0) does not hide a held on-screen control.
    private static float StickOr(float stick, float screen) => float.IsNaN(stick) || (stick == 0f && !float.IsNaN(screen)) ? screen : stick;

    private float _screenH = float.NaN, _screenV = float.NaN;

    /// <summary>
    /// On-screen controls (pedals, steering buttons) drive a driving axis as a stick does, from the next
    /// input poll on; NaN releases it. Keys and a real stick come first.
    /// </summary>
    public void SetScreenAxis(string axis, float value)
    {
        if (axis == Horizontal) _screenH = value;
        else if (axis == Vertical) _screenV = value;
        else throw new ArgumentException($"unknown axis '{axis}'", nameof(axis));
    }

    private float Target(KeyCode pos1, KeyCode pos2, KeyCode neg1, KeyCode neg2, float stick)
    {
        float t = 0f;
        if (_now.Keys[(int)pos1] || _now.Keys[(int)pos2]) t += 1f;
        if (_now.Keys[(int)neg1] || _now.Keys[(int)neg2]) t -= 1f;
        if (t == 0f && !float.IsNaN(stick)) t = Math.Clamp(stick, -1f, 1f);
        return t;
    }

    /// <summary>Moves towards the target, snaps through zero on reversal and rests at exactly zero.</summary>
    internal static float Smooth(float value, float target, float dt)
    {
        float step = AxisSpeed * dt;
        if (target != 0f && value != 0f && MathF.Sign(target) != MathF.Sign(value)) value = 0f;
        return MathUtil.MoveTowards(value, target, step);
    }
}
