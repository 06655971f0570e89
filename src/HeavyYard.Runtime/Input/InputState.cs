using System.Numerics;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Input;

/// <summary>This frame's keys, axes, pointer and cursor flags, as the game reads them.</summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    /// <summary>How fast the driving axes move towards their target, and fall back, in units per second.</summary>
    public const float AxisSpeed = 3f;

    private readonly IInputBackend _backend;
    private readonly InputSnapshot _now = new();
    private readonly bool[] _prevKeys = new bool[KeyNames.Count];
    private readonly bool[] _prevMouse = new bool[3];
    private Vector2 _prevMousePos;
    private bool _firstPoll = true;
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
    public float MouseWheel => _now.Wheel;

    /// <summary>A named axis: the smoothed driving axes, or the pointer and wheel axes.</summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case Horizontal: return _h;
            case Vertical: return _v;
            case MouseX: return MouseDelta.X * 0.1f;
            case MouseY: return -MouseDelta.Y * 0.1f; // up is positive
            case MouseScrollWheel: return _now.Wheel * 0.1f;
            default: return 0f;
        }
    }

    /// <summary>The unsmoothed target of a driving axis.</summary>
    public float GetAxisRaw(string name) => name switch
    {
        Horizontal => _hRaw,
        Vertical => _vRaw,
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

    /// <summary>Name of the cursor picture the game asked for; null is the system arrow.</summary>
    public string? CursorImage { get; set; }

    internal void Update(float dt)
    {
        Array.Copy(_now.Keys, _prevKeys, _prevKeys.Length);
        Array.Copy(_now.MouseButtons, _prevMouse, _prevMouse.Length);
        _prevMousePos = _now.MousePosition;
        _backend.Poll(_now, ++_frame);
        if (_firstPoll) { _prevMousePos = _now.MousePosition; _firstPoll = false; }
        MouseDelta = _now.MousePosition - _prevMousePos;

        _hRaw = Target(KeyCode.RightArrow, KeyCode.D, KeyCode.LeftArrow, KeyCode.A, StickOr(_now.StickHorizontal, _screenH));
        _vRaw = Target(KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S, StickOr(_now.StickVertical, _screenV));
        _h = Smooth(_h, _hRaw, dt);
        _v = Smooth(_v, _vRaw, dt);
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
