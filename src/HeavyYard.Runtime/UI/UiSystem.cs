using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Input;

namespace HeavyYard.Runtime.UI;

/// <summary>
/// The world's UI pass: right after input is polled each frame it hit-tests the pointer against the
/// shown buttons, sliders and joysticks, runs presses, drags and releases, and lets a gamepad's sticks
/// drive the on-screen joysticks. The headless host and the desktop share it.
/// </summary>
public sealed class UiSystem : IInputStageSystem
{
    private readonly World _world;
    private readonly List<Button> _buttons = new();
    private readonly List<Slider> _sliders = new();
    private readonly List<Joystick> _joysticks = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Image> _images = new();
    private Component? _captured;
    private Component? _hovered;
    private bool _capturedLeft; // a held button that the pointer left: already released
    private Vector2 _padLeft = new(float.NaN), _padRight = new(float.NaN);

    private UiSystem(World world) { _world = world; }

    public static UiSystem Of(World world)
    {
        var s = world.GetService<UiSystem>();
        if (s == null) { s = new UiSystem(world); world.SetService(s); }
        return s;
    }

    /// <summary>Window size in pixels; the desktop sets it every frame, headless runs keep 1280x720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    /// <summary>While set (a pause overlay is up), the pointer reaches no game UI.</summary>
    public bool PointerBlocked { get; set; }

    private OnScreenControlsMode _controlsMode;

    /// <summary>When the machines' on-screen controls (<see cref="OnScreenControl"/> groups) show; a new mode starts them shown unless it is Never.</summary>
    public OnScreenControlsMode ControlsMode
    {
        get => _controlsMode;
        set
        {
            if (_controlsMode == value) return;
            _controlsMode = value;
            ControlsVisible = value != OnScreenControlsMode.Never;
        }
    }

    /// <summary>Whether the on-screen controls are drawn and reached by the pointer this frame.</summary>
    public bool ControlsVisible { get; private set; } = true;

    /// <summary>The pointer is over, or holding, a UI control this frame.</summary>
    public bool PointerOverUi => _hovered != null || _captured != null;

    /// <summary>The control under (or held by) the pointer this frame, or null.</summary>
    public Component? Hovered => _hovered;

    /// <summary>Enabled canvases, root and nested, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;
    public IReadOnlyList<Button> Buttons => _buttons;
    public IReadOnlyList<Slider> Sliders => _sliders;
    public IReadOnlyList<Joystick> Joysticks => _joysticks;

    internal int LayoutStamp { get; private set; }

    /// <summary>Drops the cached layout; call after the screen or the UI changed (the renderer does before drawing).</summary>
    public void Invalidate() => LayoutStamp++;

    /// <summary>The gamepad's sticks this frame (x right, y up); NaN when no gamepad is connected.</summary>
    public void SetGamepadSticks(Vector2 left, Vector2 right) { _padLeft = left; _padRight = right; }

    /// <summary>
    /// The gamepad's right stick this frame (x right, y up) when no on-screen joystick took it; zero
    /// inside the dead zone or with no gamepad. Orbit cameras turn with it.
    /// </summary>
    public Vector2 FreeRightStick { get; private set; }

    internal void Add(Image i) { if (!_images.Contains(i)) _images.Add(i); }
    internal void Remove(Image i) => _images.Remove(i);
    internal void Add(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Remove(Canvas c) => _canvases.Remove(c);
    internal void Add(Button b) { if (!_buttons.Contains(b)) _buttons.Add(b); }
    internal void Remove(Button b) { _buttons.Remove(b); Forget(b); }
    internal void Add(Slider s) { if (!_sliders.Contains(s)) _sliders.Add(s); }
    internal void Remove(Slider s) { _sliders.Remove(s); Forget(s); }
    internal void Add(Joystick j) { if (!_joysticks.Contains(j)) _joysticks.Add(j); }
    internal void Remove(Joystick j) { _joysticks.Remove(j); Forget(j); }

    private void Forget(Component c)
    {
        if (_captured == c) _captured = null;
        if (_hovered == c) _hovered = null;
    }

    // ---- The pass ----------------------------------------------------------------------
    void IInputStageSystem.AfterInput()
    {
        Invalidate();
        ControlsPass();
        PointerPass();
        GamepadPass();
    }

    // Auto follows the device the player worked last (the input's own judgement): the mouse brings the
    // controls back in the frame it moves or clicks, so that click reaches them; a key or a gamepad puts
    // them away, unless the mouse is holding one.
    private void ControlsPass()
    {
        if (_controlsMode != OnScreenControlsMode.Auto) return;
        var input = _world.Input;
        if (!input.DeviceWorked) return; // shown until the player works a device
        bool mouse = input.LastDevice == InputDevice.Mouse;
        if (!mouse && _captured != null) return;
        ControlsVisible = mouse;
    }

    private void PointerPass()
    {
        var input = _world.Input;
        var px = input.MousePosition;
        bool held = input.GetMouseButton(MouseButton.Left) && !PointerBlocked;
        bool down = input.GetMouseButtonDown(MouseButton.Left) && !PointerBlocked;

        var hit = PointerBlocked ? null : HitTest(px);
        SetHover(_captured ?? hit);

        if (down && _captured == null && hit != null) Begin(hit, px);

        if (_captured == null) return;
        if (!IsShown(_captured)) { End(_captured, px, click: false); return; }
        if (held) Drag(_captured, px);
        else End(_captured, px, click: true);
    }

    private void SetHover(Component? c)
    {
        if (_hovered == c) return;
        if (_hovered is Button ob) ob.IsHovered = false;
        else if (_hovered is Slider os) os.IsHovered = false;
        _hovered = c;
        if (c is Button nb) nb.IsHovered = true;
        else if (c is Slider ns) ns.IsHovered = true;
    }

    private void Begin(Component c, Vector2 px)
    {
        _captured = c;
        _capturedLeft = false;
        switch (c)
        {
            case Button b: if (!b.Press()) _captured = null; break;
            case Slider s: s.IsDragged = true; Drag(s, px); break;
            case Joystick j: j.IsDragged = true; Drag(j, px); break;
        }
    }

    private void Drag(Component c, Vector2 px)
    {
        var rt = c.Object.GetComponent<RectTransform>();
        if (rt == null) return;
        var local = rt.CanvasToLocal(ScreenToCanvas(rt, px));
        var size = rt.Size;
        switch (c)
        {
            case Button b:
                if (!_capturedLeft && !InRect(local, size)) { _capturedLeft = true; b.Release(click: false); }
                break;
            case Slider s:
                if (!s.Interactable || size.X <= 0) break;
                float t = Math.Clamp(local.X / size.X, 0f, 1f);
                s.Value = s.Min + (s.Max - s.Min) * t;
                break;
            case Joystick j:
                float reach = MathF.Max(1e-3f, MathF.Min(size.X, size.Y) * 0.5f * MathF.Max(0.05f, j.Travel));
                j.SetFromPointer((local - size * 0.5f) / reach);
                break;
        }
    }

    private void End(Component c, Vector2 px, bool click)
    {
        _captured = null;
        switch (c)
        {
            case Button b:
                if (!_capturedLeft)
                {
                    var rt = b.Object.GetComponent<RectTransform>();
                    bool over = rt != null && InRect(rt.CanvasToLocal(ScreenToCanvas(rt, px)), rt.Size);
                    b.Release(click && over);
                }
                break;
            case Slider s: s.IsDragged = false; break;
            case Joystick j: j.IsDragged = false; j.SpringBack(); break;
        }
        _capturedLeft = false;
    }

    private static bool InRect(Vector2 p, Vector2 size) => p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;

    /// <summary>The gamepad stick that works the joystick named <paramref name="name"/> as things stand: -1 the left, 1 the right, 0 neither.</summary>
    public int PadStickOf(string name)
    {
        PadSticks(out var leftMost, out var rightMost);
        if (rightMost != null && rightMost.EffectiveName == name) return 1;
        if (leftMost != null && leftMost.EffectiveName == name) return -1;
        return 0;
    }

    // The right stick drives the right-most joystick, the left stick the left-most; with one
    // joystick on screen the right stick drives it, leaving the left stick to the driving axes.
    private void PadSticks(out Joystick? leftMost, out Joystick? rightMost)
    {
        leftMost = null;
        rightMost = null;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < _joysticks.Count; i++)
        {
            var j = _joysticks[i];
            if (!j.Gamepad || !IsShown(j)) continue;
            var rt = j.Object.GetComponent<RectTransform>();
            float x = rt == null ? 0f : rt.CanvasCenter.X;
            if (x < minX) { minX = x; leftMost = j; }
            if (x > maxX) { maxX = x; rightMost = j; }
        }
        if (leftMost == rightMost) leftMost = null;
    }

    private void GamepadPass()
    {
        PadSticks(out var leftMost, out var rightMost);
        float zone = _world.Input.DeadZone;
        bool free = rightMost == null && !float.IsNaN(_padRight.X) && !float.IsNaN(_padRight.Y) && _padRight.Length() > zone;
        FreeRightStick = free ? _padRight : Vector2.Zero;
        Feed(rightMost, _padRight, zone);
        Feed(leftMost, _padLeft, zone);
    }

    private static void Feed(Joystick? j, Vector2 stick, float zone)
    {
        if (j == null || j.IsDragged) return;
        bool connected = !float.IsNaN(stick.X) && !float.IsNaN(stick.Y);
        if (connected && stick.Length() > zone)
        {
            j.SetFromGamepad(stick);
            j.IsFedByGamepad = true;
        }
        else if (j.IsFedByGamepad)
        {
            j.IsFedByGamepad = false;
            j.SpringBack();
        }
    }

    // ---- Hit testing -------------------------------------------------------------------
    /// <summary>
    /// The control under a window pixel: the top-most shown control or pointer-catching image, handed
    /// up to the nearest control among its parents (an icon on a button works the button). Null when
    /// nothing is there, or when the top-most thing belongs to no control (a panel over other buttons).
    /// </summary>
    public Component? HitTest(Vector2 px)
    {
        Component? best = null;
        Consider(_images, px, ref best);
        Consider(_buttons, px, ref best);
        Consider(_sliders, px, ref best);
        Consider(_joysticks, px, ref best);
        return best == null ? null : ControlOf(best);
    }

    private static Component? ControlOf(Component hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button or Slider or Joystick && comps[i].IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private void Consider<T>(List<T> list, Vector2 px, ref Component? best) where T : Component
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Image { RaycastTarget: false }) continue;
            if (!IsShown(c)) continue;
            var rt = c.Object.GetComponent<RectTransform>();
            if (rt == null || rt.Canvas == null || !rt.Contains(ScreenToCanvas(rt, px))) continue;
            if (!ControlsVisible && OnScreenControl.Within(c.Transform)) continue; // put away: the pointer passes
            if (best == null || DrawsOver(c, best)) best = c;
        }
    }

    /// <summary>Window pixels (top-left origin) to the element's canvas space (bottom-left origin, reference units).</summary>
    public Vector2 ScreenToCanvas(RectTransform rt, Vector2 px)
    {
        float scale = rt.Canvas?.ScaleFor(ScreenSize) ?? 1f;
        return new Vector2(px.X / scale, (ScreenSize.Y - px.Y) / scale);
    }

    /// <summary>Canvas space of a root canvas to window pixels.</summary>
    public Vector2 CanvasToScreen(Canvas root, Vector2 p)
    {
        float scale = root.ScaleFor(ScreenSize);
        return new Vector2(p.X * scale, ScreenSize.Y - p.Y * scale);
    }

    /// <summary>Enabled on an active object under at least one canvas, every canvas above it enabled.</summary>
    public static bool IsShown(Component c)
    {
        if (!c.IsActiveAndEnabled) return false;
        bool anyCanvas = false;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var cv = t.Object.GetComponent<Canvas>();
            if (cv == null) continue;
            if (!cv.Enabled) return false;
            anyCanvas = true;
        }
        return anyCanvas;
    }

    /// <summary>Whether a is drawn after (over) b: higher root canvas sort order, else later in the hierarchy.</summary>
    public static bool DrawsOver(Component a, Component b)
    {
        var ca = a.Object.GetComponent<RectTransform>()?.Canvas;
        var cb = b.Object.GetComponent<RectTransform>()?.Canvas;
        int sa = ca?.SortOrder ?? 0, sb = cb?.SortOrder ?? 0;
        if (sa != sb) return sa > sb;
        return CompareHierarchy(a.Transform, b.Transform) > 0;
    }

    /// <summary>Depth-first order of two transforms: negative when a comes first.</summary>
    public static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // an ancestor draws before its descendants
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t) { int d = 0; for (var p = t.Parent; p != null; p = p.Parent) d++; return d; }

    // ---- Events ------------------------------------------------------------------------
    internal static void Fire(Component owner, Action? handler, string what)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) when (!owner.World.RethrowHookExceptions) { owner.World.ReportException(owner, what, e); }
    }

    internal static void Fire(Component owner, Action<float>? handler, float value, string what)
    {
        if (handler == null) return;
        try { handler(value); }
        catch (Exception e) when (!owner.World.RethrowHookExceptions) { owner.World.ReportException(owner, what, e); }
    }

    // ---- Scripted control (tests, input scripts) ---------------------------------------
    public Button FindButton(string path) => FindOn<Button>(path, "button");
    public Slider FindSlider(string path) => FindOn<Slider>(path, "slider");

    public Joystick FindJoystick(string name) =>
        JoystickRegistry.Of(_world).Find(name) ?? throw new InvalidOperationException($"no joystick named '{name}' is on screen");

    private T FindOn<T>(string path, string what) where T : Component
    {
        var o = _world.Find(path) ?? throw new InvalidOperationException($"no active object at '{path}'");
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {what}");
    }
}
