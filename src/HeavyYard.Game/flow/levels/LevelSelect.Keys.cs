using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The level list without a mouse: the arrow keys (a gamepad's d-pad) move between cards and pages,
/// Q / E (the shoulder buttons) switch machines, Return or Space (the A button) plays the card,
/// Escape, Backspace or LeftControl (the B button) goes back; the mouse wheel turns pages.
/// </summary>
public sealed partial class LevelSelect
{
    /// <summary>What Escape and Backspace press: the list's Back button.</summary>
    public Button? backButton;

    private int _focus;
    private bool _focusShown;
    private bool _listWasShown;

    /// <summary>The level the keys point at, or -1.</summary>
    public int FocusedLevel => FocusedCard()?.Entry.index ?? -1;

    private Card? FocusedCard()
    {
        if (_tabs.Count == 0) return null;
        var cards = _tabs[_tab].Cards;
        return (uint)_focus < (uint)cards.Count ? cards[_focus] : null;
    }

    protected override void OnFrame()
    {
        bool shown = _tabs.Count > 0 && grid != null && grid.ActiveInHierarchy;
        // The key that opened the list (Return on the main page's Play) does not also choose a level.
        bool fresh = shown && !_listWasShown;
        _listWasShown = shown;
        if (!shown || fresh) return;
        var input = World.Input;
        int dx = 0, dy = 0;
        if (input.GetKeyDown(KeyCode.LeftArrow)) dx = -1;
        else if (input.GetKeyDown(KeyCode.RightArrow)) dx = 1;
        else if (input.GetKeyDown(KeyCode.UpArrow)) dy = -1;
        else if (input.GetKeyDown(KeyCode.DownArrow)) dy = 1;
        bool choose = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space);
        bool nextTab = input.GetKeyDown(KeyCode.E) || input.GetKeyDown(KeyCode.X);
        bool previousTab = input.GetKeyDown(KeyCode.Q) || input.GetKeyDown(KeyCode.Z);
        bool back = input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.Backspace) || input.GetKeyDown(KeyCode.LeftControl);
        float wheel = input.MouseWheel;
        if (dx == 0 && dy == 0 && !choose && !nextTab && !previousTab && !back && wheel == 0f) return;
        // A panel over the list (the erase prompt, the loading screen) takes the keys instead.
        if (!ListIsOnTop()) return;

        if (back) { backButton?.Click(); return; }
        if (wheel != 0f) { if (wheel > 0f) PreviousPage(); else NextPage(); return; }
        if (nextTab || previousTab)
        {
            if (nextTab) NextMachine(); else PreviousMachine();
            _focusShown = true;
            PlaceFocus();
            return;
        }
        if (choose)
        {
            var card = FocusedCard();
            if (card != null) ChooseCard(card.Entry.index);
            return;
        }
        if (!_focusShown) { _focusShown = true; PlaceFocus(); return; }
        MoveFocus(dx, dy);
    }

    private void MoveFocus(int dx, int dy)
    {
        var cards = _tabs[_tab].Cards;
        int cols = Math.Max(1, columns);
        int to = _focus + dx + dy * cols;
        // Down from a row with no card below goes to the last card, when it lies on a later row.
        if (dy > 0 && to >= cards.Count && (cards.Count - 1) / cols > _focus / cols) to = cards.Count - 1;
        if (to < 0 || to >= cards.Count) return;
        _focus = to;
        int page = to / PageSize;
        if (page != _page) ShowTab(_tab, page);
        else PlaceFocus();
    }

    private void ChooseCard(int level)
    {
        if ((uint)level < (uint)_byIndex.Length && _byIndex[level] is { } card)
        {
            for (int t = 0; t < _tabs.Count; t++)
            {
                int at = _tabs[t].Cards.IndexOf(card);
                if (at >= 0 && t == _tab) { _focus = at; PlaceFocus(); }
            }
        }
        SelectLevel(level);
    }

    /// <summary>Whether the pointer would reach the focused card: nothing covers the list.</summary>
    private bool ListIsOnTop()
    {
        var card = FocusedCard();
        if (card?.Rect == null || card.Button == null) return false;
        var root = card.Rect.Canvas;
        if (root == null) return false;
        var ui = UiSystem.Of(World);
        return ui.HitTest(ui.CanvasToScreen(root, card.Rect.CanvasCenter)) == card.Button;
    }

    private void PlaceFocus()
    {
        if (focusFrame == null) return;
        var card = FocusedCard();
        bool show = _focusShown && card != null && card.Object.ActiveSelf;
        focusFrame.SetActive(show);
        if (!show) return;
        var rt = focusFrame.GetComponent<RectTransform>();
        if (rt != null && card!.Rect != null)
        {
            const float Margin = 7f;
            rt.AnchoredPosition = card.Rect.AnchoredPosition + new Vector2(-Margin, Margin);
            rt.SizeDelta = card.Rect.SizeDelta + new Vector2(2f * Margin, 2f * Margin);
        }
    }
}
