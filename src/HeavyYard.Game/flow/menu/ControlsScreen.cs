using System.Numerics;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// Every machine's keys on one screen, a page a machine and one for the keys of every level. The
/// pages are the machines' own controls lists (<see cref="ControlsOverlay.Gather"/>) read from the
/// real prefabs, which the scene places but never starts, so the keys shown as defaults are the
/// authored ones; the player's rebindings (the bindings file, "Type.field") show over them. A row is
/// picked with the mouse, or the arrows / d-pad and Return / A; the next key or gamepad button
/// pressed is its key from then on (Escape or the pad's B keeps the old one). Rows sharing a key on a
/// page, or with a key of every level, are drawn red. Q / E (the pad's Y / X) turn the pages.
/// </summary>
public sealed class ControlsScreen : Component
{
    /// <summary>One page a machine: the controls list under each (a <see cref="ControlsOverlay"/>).</summary>
    public List<SceneObject> machines = new();
    public List<string> titles = new();
    /// <summary>The keys of every level: the objects that hold them, how the page names them, its title.</summary>
    public List<SceneObject> general = new();
    public List<ControlRow> generalRows = new();
    public string generalTitle = "Every level";
    /// <summary>The page tabs, one a page in page order (machines, then the general page).</summary>
    public List<Button> tabs = new();
    /// <summary>Where the rows are made: the panel holding the tabs, the buttons and the focus frame.</summary>
    public SceneObject? rowsParent;
    public PanelKeys? panelKeys;
    public Text? hint;
    public Text? pageTitle;
    public KeyCode previousPageKey = KeyCode.Q, nextPageKey = KeyCode.E;

    public Vector2 firstRow = new(30f, -150f);
    public float rowHeight = 26f;
    /// <summary>The rows' width; a page of more than <see cref="rowsPerColumn"/> rows splits in two columns.</summary>
    public float width = 1160f;
    public int rowsPerColumn = 17;
    public float keyWidth = 330f;
    public float keyWidthTwoColumns = 220f;
    public float fontSize = 16f;
    public Color keyColor = new(0.949f, 0.761f, 0.188f, 1f);
    public Color conflictColor = new(1f, 0.42f, 0.36f, 1f);

    private static readonly Color BoundPlate = Color.FromBytes(34, 49, 64, 255);
    // Every other row a shade lighter, so the eye keeps to its row across a long page.
    private static readonly Color BoundPlateAlt = Color.FromBytes(40, 57, 74, 255);
    private static readonly Color FixedPlate = Color.FromBytes(23, 34, 45, 255);
    private static readonly Color WaitingPlate = Color.FromBytes(110, 84, 24, 255);

    private readonly List<ControlsList> _lists = new();
    private readonly List<List<RowView>> _views = new();
    private int _page;
    private int _listenPage = -1, _listenRow = -1, _listenFrame = -1, _releaseFrame = -1;
    // A pair's row asks for its second key after the first.
    private bool _listenSecond;
    private readonly List<int> _targets = new();
    private int _deviceStamp = -1;

    private sealed class RowView
    {
        public SceneObject Object = null!;
        public Button Button = null!;
        public Image Plate = null!;
        public Text Keys = null!;
    }

    /// <summary>The page shown.</summary>
    public int Page => _page;
    public int PageCount => _lists.Count;
    public ControlsList List(int page) => _lists[page];
    /// <summary>The row waiting for its new key (page, row), or (-1, -1).</summary>
    public (int Page, int Row) Listening => (_listenPage, _listenRow);

    /// <summary>What a row of a page reads now (its keys or buttons, or the waiting prompt).</summary>
    public string KeysShown(int page, int row) => _views[page][row].Keys.Value;
    public bool ConflictShown(int page, int row) => _views[page][row].Keys.Color == conflictColor;
    public Button RowButton(int page, int row) => _views[page][row].Button;

    protected override void OnStart()
    {
        foreach (var m in machines)
        {
            var overlay = m?.GetComponentInChildren<ControlsOverlay>(includeInactive: true);
            _lists.Add(overlay != null ? overlay.Gather() : new ControlsList());
        }
        if (general.Count > 0)
        {
            var others = general.GetRange(1, general.Count - 1);
            _lists.Add(ControlsList.Collect(general[0], others, Array.Empty<Component>(), generalRows));
        }
        // The player's rebindings over the authored keys.
        foreach (var list in _lists)
            foreach (var b in list.Bindings)
                if ((World.Bindings.Strings.TryGetValue(b.Name, out var name) || World.Bindings.Strings.TryGetValue(b.PlainName, out name))
                    && KeyNames.TryParse(name, out var key)) b.Key = key;
        Build();
        Show(0);
    }

    /// <summary>Shows page <paramref name="page"/> (a tab's click).</summary>
    public void Show(int page)
    {
        if (_lists.Count == 0) return;
        CancelRebind();
        _page = Math.Clamp(page, 0, _lists.Count - 1);
        for (int p = 0; p < _views.Count; p++)
            foreach (var v in _views[p]) v.Object.SetActive(p == _page);
        for (int t = 0; t < tabs.Count; t++)
            if (tabs[t]?.GetComponent<Image>() is { } plate)
            {
                plate.Outline = t == _page ? 2f : 0f;
                plate.Color = t == _page ? new Color(0.16f, 0.29f, 0.43f, 0.95f) : new Color(0.09f, 0.133f, 0.176f, 0.9f);
            }
        if (pageTitle != null) pageTitle.Value = _page < titles.Count ? titles[_page] : generalTitle;
        if (panelKeys != null && _views[_page].Count > 0) panelKeys.FocusOn(_views[_page][0].Button);
        Refresh();
    }

    public void NextPage() => Show((_page + 1) % Math.Max(1, _lists.Count));
    public void PreviousPage() => Show((_page + _lists.Count - 1) % Math.Max(1, _lists.Count));

    /// <summary>Row <paramref name="row"/> of the shown page waits for its new key.</summary>
    public void BeginRebind(int row)
    {
        if ((uint)row >= (uint)_lists[_page].Rows.Count || !_lists[_page].Rows[row].Bound) return;
        CancelRebind();
        _listenPage = _page;
        _listenRow = row;
        _listenSecond = false;
        _listenFrame = World.Time.FrameCount;
        if (panelKeys != null) panelKeys.Held = true;
        Refresh();
    }

    /// <summary>Forgets every rebinding: the authored keys again, here and in every level.</summary>
    public void ResetKeys()
    {
        CancelRebind();
        KeyBindings.Reset(World);
        foreach (var list in _lists)
            foreach (var b in list.Bindings) b.Key = b.Authored;
        World.Log.Write("key bindings reset to the machines' own keys");
        Refresh();
    }

    /// <summary>Back to the main menu.</summary>
    public void Back()
    {
        CancelRebind();
        World.Scenes.Load(GameScenes.Menu);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.DeviceStamp != _deviceStamp) { _deviceStamp = input.DeviceStamp; Refresh(); }
        if (_releaseFrame >= 0 && World.Time.FrameCount > _releaseFrame)
        {
            _releaseFrame = -1;
            if (panelKeys != null) panelKeys.Held = false;
        }
        if (_listenRow >= 0) { Listen(input); return; }
        if (_releaseFrame >= 0) return;
        if (input.GetKeyDown(nextPageKey)) NextPage();
        else if (input.GetKeyDown(previousPageKey)) PreviousPage();
    }

    private void Listen(InputState input)
    {
        // The press that picked the row is not its new key.
        if (World.Time.FrameCount == _listenFrame) return;
        var rows = _lists[_listenPage];
        bool skip = input.GetPadButtonDown(PadButton.B) || input.GetKeyDown(KeyCode.Escape);
        if (skip && (_listenSecond || rows.Rows[_listenRow].Second < 0)) { EndListening(); Refresh(); return; }
        for (int k = 1; k < KeyNames.Count && !skip; k++)
        {
            var key = (KeyCode)k;
            if (!input.GetKeyDown(key)) continue;
            rows.Targets(_listenRow, _listenSecond, _targets);
            foreach (int t in _targets)
            {
                var name = rows.Bindings[t].Name;
                KeyBindings.Rebind(World, name, key);
                // Every page showing the same binding shows the new key.
                foreach (var list in _lists)
                    foreach (var b in list.Bindings)
                        if (b.Name == name) b.Key = key;
                World.Log.Write($"bindings: {name} is {key}");
            }
            break;
        }
        if (!skip && _targets.Count == 0) return; // no key yet
        if (!_listenSecond && rows.Rows[_listenRow].Second >= 0)
        {
            // Then the pair's second key (Escape keeps the first as it was and goes on to it).
            _listenSecond = true;
            _listenFrame = World.Time.FrameCount;
            _targets.Clear();
            Refresh();
            return;
        }
        _targets.Clear();
        EndListening();
        Refresh();
    }

    private void EndListening()
    {
        _listenPage = _listenRow = -1;
        // The panel gets its keys back from the next frame, so the key just taken presses nothing.
        _releaseFrame = World.Time.FrameCount;
    }

    private void CancelRebind()
    {
        if (_listenRow < 0) return;
        _listenPage = _listenRow = -1;
        if (panelKeys != null) panelKeys.Held = false;
    }

    private void Refresh()
    {
        if (_views.Count == 0) return;
        var device = World.Input.LastDevice;
        bool pad = device == InputDevice.Gamepad;
        var list = _lists[_page];
        var views = _views[_page];
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            bool waiting = _listenPage == _page && _listenRow == i;
            v.Keys.Value = waiting ? (pad ? (_listenSecond ? "press the second button" : "press a button") : (_listenSecond ? "press the second key" : "press a key")) : list.KeysText(i, device);
            v.Keys.Color = !waiting && Conflicts(_page, i) ? conflictColor : keyColor;
            // Opaque, so the focus frame behind a row shows as its outline only.
            v.Plate.Color = waiting ? WaitingPlate : !list.Rows[i].Bound ? FixedPlate : i % 2 == 0 ? BoundPlate : BoundPlateAlt;
        }
        if (hint != null)
            hint.Value = _listenRow >= 0
                ? (pad ? "Press the new button for it; B keeps the old one." : "Press the new key for it; Escape keeps the old one.")
                : (pad ? "D-pad to a row, A to change it · Y / X: machine · B: back"
                       : "Click a row, or the arrows and Enter, to change it · Q / E: machine · Backspace: back");
    }

    /// <summary>The row shares its key with another row of its page, or with a key every level uses.</summary>
    public bool Conflicts(int page, int row)
    {
        var list = _lists[page];
        if (list.Conflicts(row)) return true;
        var r = list.Rows[row];
        int generalPage = _lists.Count - 1;
        if (!r.Bound || general.Count == 0 || page == generalPage) return false;
        var g = _lists[generalPage];
        foreach (var gr in g.Rows)
            if (gr.Bound && list.UsesKey(r, g.Bindings[gr.Binding].Key) && g.Bindings[gr.Binding].Name != list.Bindings[r.Binding].Name) return true;
        return false;
    }

    private void Build()
    {
        var parent = rowsParent ?? Object;
        var made = new List<Button>();
        for (int p = 0; p < _lists.Count; p++)
        {
            var views = new List<RowView>();
            var list = _lists[p];
            int n = list.Rows.Count, columns = n > rowsPerColumn ? 2 : 1, per = (n + columns - 1) / columns;
            float columnWidth = width / columns, keyW = columns == 1 ? keyWidth : keyWidthTwoColumns;
            for (int i = 0; i < n; i++)
            {
                int column = i / per, line = i % per;
                var o = World.CreateObject($"Row{p}_{i}", parent.Transform);
                var rt = o.AddComponent<RectTransform>();
                rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
                rt.Pivot = new Vector2(0f, 1f);
                rt.AnchoredPosition = firstRow + new Vector2(column * columnWidth, -line * rowHeight);
                rt.SizeDelta = new Vector2(columnWidth - 12f, rowHeight - 2f);
                var plate = o.AddComponent<Image>();
                plate.CornerRadius = 6f;
                var v = new RowView { Object = o, Plate = plate };
                float size = columns == 1 ? fontSize : fontSize - 1f;
                v.Keys = ControlsOverlay.RowCell(o, "Key", 8f, keyW, keyColor, bold: true, stretch: false, size);
                ControlsOverlay.RowCell(o, "Action", keyW + 12f, -(keyW + 12f), Color.White, bold: false, stretch: true, size).Value = list.Rows[i].Action;
                var button = o.AddComponent<Button>();
                button.Interactable = list.Rows[i].Bound;
                int row = i;
                button.Clicked += () => BeginRebind(row);
                v.Button = button;
                if (list.Rows[i].Bound) made.Add(button);
                o.SetActive(false);
                views.Add(v);
            }
            _views.Add(views);
        }
        // The rows come first in the keys' order, then the screen's own buttons.
        if (panelKeys != null) panelKeys.buttons.InsertRange(0, made);
    }
}
