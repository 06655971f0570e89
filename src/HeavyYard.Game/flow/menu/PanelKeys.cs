using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// Lets the keys and a gamepad work a panel's buttons: the arrows (the d-pad) move a highlight from
/// button to button in list order, Return or Space (the A button) presses the highlighted one, and
/// Backspace, LeftControl (a gamepad's B) or Escape (if <see cref="escapeCancels"/>) presses <see cref="cancel"/>. It acts only
/// while its object is shown and nothing covers the highlighted button, and it lets the key that
/// opened the panel pass.
/// </summary>
public sealed class PanelKeys : Component
{
    public List<Button> buttons = new();
    /// <summary>The highlight: a sibling of the buttons placed before them, so that it draws behind.</summary>
    public SceneObject? focusFrame;
    public float margin = 6f;
    public Button? cancel;
    public bool escapeCancels = true;
    /// <summary>
    /// Seconds (real time) after the panel shows before its keys act: a panel that opens in the middle
    /// of play would otherwise take a press of Space or the pad's A, still the hand brake, as its button.
    /// </summary>
    public float armSeconds;

    private int _focus = -1;
    private float _shownAt;
    private bool _wasShown;
    private bool _highlight;
    private int _enabledFrame = -1;

    /// <summary>While set, the keys are someone else's (a row waiting for its new key): the panel ignores them.</summary>
    public bool Held { get; set; }

    /// <summary>The highlighted button, or null.</summary>
    public Button? Focused => (uint)_focus < (uint)buttons.Count ? buttons[_focus] : null;

    // A panel shown again starts afresh on its first button, without the old highlight.
    protected override void OnEnable() => _enabledFrame = World.Time.FrameCount;

    protected override void OnDisable()
    {
        _wasShown = false;
        _highlight = false;
        PlaceFocus();
    }

    protected override void OnFrame()
    {
        bool shown = HasShownButton();
        if (!shown)
        {
            if (_wasShown) { _wasShown = false; _highlight = false; PlaceFocus(); }
            return;
        }
        if (!_wasShown || _enabledFrame == World.Time.FrameCount)
        {
            _wasShown = true;
            _shownAt = World.Time.UnscaledTime;
            _focus = Next(-1, 1);
            PlaceFocus();
            return;
        }
        // A panel opened over this one hides the highlight until it closes again.
        if (_highlight) ShowFocus(OnTop());
        if (Held || World.Time.UnscaledTime - _shownAt < armSeconds) return;
        var input = World.Input;
        int step = 0;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.LeftArrow)) step = -1;
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.RightArrow)) step = 1;
        bool press = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space);
        bool back = input.GetKeyDown(KeyCode.Backspace) || input.GetKeyDown(KeyCode.LeftControl)
            || (escapeCancels && input.GetKeyDown(KeyCode.Escape));
        if (step == 0 && !press && !back) return;
        if (!Usable(Focused)) _focus = Next(-1, 1);
        if (!OnTop()) return;
        if (back) { if (Usable(cancel)) cancel!.Click(); return; }
        if (press) { Focused?.Click(); return; }
        if (!_highlight) { _highlight = true; _covered = false; PlaceFocus(); return; }
        int to = Next(_focus, step);
        if (to >= 0) _focus = to;
        PlaceFocus();
    }

    private bool HasShownButton()
    {
        for (int i = 0; i < buttons.Count; i++) if (Usable(buttons[i])) return true;
        return false;
    }

    private static bool Usable(Button? b) => b != null && b.Interactable && UiSystem.IsShown(b);

    /// <summary>The next usable button from <paramref name="from"/> in direction <paramref name="step"/>; -1 when none.</summary>
    private int Next(int from, int step)
    {
        for (int i = from + step; i >= 0 && i < buttons.Count; i += step)
            if (Usable(buttons[i])) return i;
        return from >= 0 && from < buttons.Count && Usable(buttons[from]) ? from : -1;
    }

    /// <summary>Highlights <paramref name="b"/> if the panel has it (a page's first row after a page change).</summary>
    public void FocusOn(Button b)
    {
        int i = buttons.IndexOf(b);
        if (i < 0) return;
        _focus = i;
        PlaceFocus();
    }

    /// <summary>The highlighted button is what the pointer would reach at its centre: no panel covers it.</summary>
    private bool OnTop()
    {
        var b = Focused;
        var rt = b?.GetComponent<RectTransform>();
        var root = rt?.Canvas;
        if (rt == null || root == null) return false;
        var ui = UiSystem.Of(World);
        return ui.HitTest(ui.CanvasToScreen(root, rt.CanvasCenter)) == b;
    }

    private bool _covered;

    private void ShowFocus(bool onTop)
    {
        if (_covered == !onTop) return;
        _covered = !onTop;
        PlaceFocus();
    }

    private void PlaceFocus()
    {
        if (focusFrame == null) return;
        var b = Focused;
        bool show = _highlight && _wasShown && b != null && !_covered;
        focusFrame.SetActive(show);
        if (!show) return;
        var target = b!.GetComponent<RectTransform>();
        var frame = focusFrame.GetComponent<RectTransform>();
        if (target == null || frame == null) return;
        frame.AnchorMin = target.AnchorMin;
        frame.AnchorMax = target.AnchorMax;
        frame.Pivot = target.Pivot;
        frame.SizeDelta = target.SizeDelta + new Vector2(2f * margin, 2f * margin);
        // Grown by the margin on every side, whatever the pivot.
        frame.AnchoredPosition = target.AnchoredPosition + margin * (2f * target.Pivot - Vector2.One);
    }
}
