using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>
/// The controls list a key (H) shows and hides. Its rows are made when the machine starts, one per
/// key, from the key bindings the machine is authored with: every key field of the components of
/// <see cref="machine"/> (default: the object above the overlay), of <see cref="alsoFrom"/> (a towed
/// trailer) and of the chase camera that follows the machine. <see cref="rows"/> orders and names
/// them and adds fixed rows (the driving axes); a bound key it does not name still gets a row.
/// A click on a bound row rebinds it: the next key pressed is its key from then on (kept in the
/// bindings file, Escape keeps the old key); rows sharing a key are drawn in red. Without a mouse,
/// F6 with the list shown holds the game still and lets the arrows pick a row, Return or Space
/// rebind it, F6 or Backspace end. While a gamepad is the device in use, the rows name its buttons
/// (<see cref="ControlsList.Prompt"/>) and a key's name comes back with the next key pressed.
/// </summary>
public sealed class ControlsOverlay : Component
{
    public KeyCode toggleKey = KeyCode.H;
    public SceneObject? panel;
    /// <summary>The on-screen reminder of the list's key ("H  controls"); it follows a rebinding and the device in use.</summary>
    public Text? hint;
    public SceneObject? machine;
    public List<SceneObject> alsoFrom = new();
    /// <summary>Components outside <see cref="machine"/> whose keys the list also shows (a drive on the machine's root).</summary>
    public List<Component> alsoBindings = new();
    public List<ControlRow> rows = new();
    /// <summary>Where the first row starts below the panel's top edge, and each row's height.</summary>
    public float top = 64f;
    public float rowHeight = 30f;
    public float keyWidth = 170f;
    public float fontSize = 19f;
    public Color keyColor = new(0.949f, 0.761f, 0.188f, 1f);

    private readonly List<(string Keys, string Action)> _shown = new();
    private ControlsList _list = new();
    private readonly List<Text?> _keyCells = new();
    private int _deviceStamp = -1;
    private bool _keysShown, _shownForPad, _sticksNamed;
    private int _startFrame;
    private int _listening = -1;
    private int _listenFrame = -1;
    // A pair's row asks for its second key after the first.
    private bool _listenSecond;
    private readonly List<int> _targets = new();
    private readonly List<Image?> _plates = new();
    private bool _editing;
    private int _cursor = -1;
    private float _scaleBefore = 1f;
    /// <summary>With the list shown, starts and ends rebinding from the keys: the game holds still meanwhile.</summary>
    public KeyCode EditKey { get; set; } = KeyCode.F6;

    /// <summary>True while the keys pick a row to rebind (the game stands still).</summary>
    public bool Editing => _editing;
    /// <summary>The row the keys point at while <see cref="Editing"/>, or -1.</summary>
    public int Cursor => _cursor;
    private Color _conflictColor = new(1f, 0.42f, 0.36f, 1f);

    /// <summary>The row waiting for its new key after a click, or -1.</summary>
    public int Listening => _listening;

    /// <summary>A row waits for its key, or took one this frame: that key (Escape) is not the pause's too.</summary>
    public bool TakesKeys => _listening >= 0 || _keyTakenFrame == World.Time.FrameCount;
    private int _keyTakenFrame = -1;

    /// <summary>The rows shown, in order: the keys (or gamepad buttons) and what they do.</summary>
    public IReadOnlyList<(string Keys, string Action)> Shown => _shown;

    /// <summary>The machine's controls behind the rows.</summary>
    public ControlsList List => _list;

    private Canvas? _canvas;

    // Every row's text for the keys (the mouse reads alike) and for the gamepad, made at the start and
    // after a rebinding: a switch of device then rewrites the cells without making a string.
    private string[] _keyTexts = Array.Empty<string>(), _padTexts = Array.Empty<string>();
    private string _keyHint = "", _padHint = "";

    protected override void OnStart()
    {
        _startFrame = World.Time.FrameCount;
        _canvas = GetComponent<Canvas>();
        if (panel == null) return;
        Collect();
        Build();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        // The sticks' rows are named once, when the level's joysticks stand where they show (after
        // the first frame's layout), so a later switch to the pad only swaps texts made before.
        if (!_sticksNamed && panel != null && World.Time.FrameCount > _startFrame)
        {
            _sticksNamed = true;
            if (_list.NamesSticks) { MakeTexts(); _keysShown = false; }
        }
        // The rows name the gamepad's buttons while it is the device in use; redrawn only on a change.
        if (input.DeviceStamp != _deviceStamp && panel != null)
        {
            _deviceStamp = input.DeviceStamp;
            // Keys and the mouse read alike: only a switch to or from the gamepad rewrites the rows.
            if (!_keysShown || (input.LastDevice == InputDevice.Gamepad) != _shownForPad) ShowKeys();
        }
        else if (!_keysShown && panel != null) ShowKeys();
        if (_listening >= 0) { Listen(); return; }
        if (_editing) { Edit(input); return; }
        // A machine that is not the one in use (its canvas hidden) keeps its list as it was.
        if (_canvas != null && !_canvas.Enabled) return;
        if (panel == null) return;
        if (input.GetKeyDown(toggleKey)) panel.SetActive(!panel.ActiveSelf);
        else if (panel.ActiveInHierarchy && input.GetKeyDown(EditKey) && World.Time.TimeScale > 0f) StartEditing();
    }

    private void StartEditing()
    {
        _editing = true;
        _scaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        _cursor = NextBound(-1, 1);
        MarkCursor();
    }

    /// <summary>The arrows move between the bound rows, Return or Space rebinds one, the edit key or Backspace ends.</summary>
    private void Edit(InputState input)
    {
        if (input.GetKeyDown(EditKey) || input.GetKeyDown(KeyCode.Backspace) || panel == null || !panel.ActiveInHierarchy)
        {
            _editing = false;
            _cursor = -1;
            World.Time.TimeScale = _scaleBefore;
            MarkCursor();
            return;
        }
        int step = input.GetKeyDown(KeyCode.DownArrow) ? 1 : input.GetKeyDown(KeyCode.UpArrow) ? -1 : 0;
        if (step != 0) { _cursor = NextBound(_cursor, step); MarkCursor(); }
        else if ((input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space)) && _cursor >= 0) BeginRebind(_cursor);
    }

    private int NextBound(int from, int step)
    {
        for (int i = from + step; i >= 0 && i < _list.Rows.Count; i += step)
            if (_list.Rows[i].Bound) return i;
        return from;
    }

    // Every other row on a faint plate: the eye follows a row across, and the rows read as rows, not as a box.
    private static Color PlateColor(int row) => row % 2 == 0 ? new Color(1f, 1f, 1f, 0.06f) : new Color(1f, 1f, 1f, 0f);

    private void MarkCursor()
    {
        for (int i = 0; i < _plates.Count; i++)
            if (_plates[i] is { } plate) plate.Color = i == _cursor ? new Color(0.95f, 0.7f, 0.12f, 0.35f) : PlateColor(i);
    }

    /// <summary>Starts rebinding row <paramref name="row"/>: the next key pressed becomes its key (Escape keeps the old one).</summary>
    public void BeginRebind(int row)
    {
        if ((uint)row >= (uint)_list.Rows.Count || !_list.Rows[row].Bound) return;
        _listening = row;
        _listenSecond = false;
        _listenFrame = World.Time.FrameCount;
        if (_keyCells[row] is { } cell) cell.Value = World.Input.LastDevice == InputDevice.Gamepad ? "press a button" : "press a key";
    }

    // Only while a row waits: the first key pressed this frame.
    private void Listen()
    {
        var input = World.Input;
        int row = _listening;
        for (int k = 1; k < KeyNames.Count; k++)
        {
            var key = (KeyCode)k;
            if (!input.GetKeyDown(key)) continue;
            // The key that asked for the rebinding is not the new key.
            if (_editing && _listenFrame == World.Time.FrameCount) continue;
            _listening = -1;
            _keyTakenFrame = World.Time.FrameCount;
            bool second = _listenSecond;
            _listenSecond = false;
            if (key != KeyCode.Escape)
            {
                _list.Targets(row, second, _targets);
                foreach (int t in _targets)
                {
                    var b = _list.Bindings[t];
                    HeavyYard.Game.Flow.Menu.KeyBindings.Rebind(World, b.Name, key);
                    b.Key = key;
                }
                HeavyYard.Game.Flow.Menu.KeyBindings.Apply(World);
                MakeTexts();
            }
            ShowKeys();
            // Escape keeps the first key and still asks for the second.
            if (!second && _list.Rows[row].Second >= 0)
            {
                _listening = row;
                _listenSecond = true;
                _listenFrame = World.Time.FrameCount;
                if (_keyCells[row] is { } cell) cell.Value = World.Input.LastDevice == InputDevice.Gamepad ? "press the second button" : "press the second key";
            }
            return;
        }
    }

    /// <summary>Forgets every rebinding; the authored keys come back with the next start of the level.</summary>
    public void ResetKeys()
    {
        HeavyYard.Game.Flow.Menu.KeyBindings.Reset(World);
        World.Log.Write("key bindings reset; the authored keys apply from the next start");
    }

    /// <summary>Rows whose key another row also uses, drawn in the conflict colour.</summary>
    public bool Conflicts(int row) => (uint)row < (uint)_list.Rows.Count && _list.Conflicts(row);

    private void ShowKeys()
    {
        bool pad = World.Input.LastDevice == InputDevice.Gamepad;
        _keysShown = true;
        _shownForPad = pad;
        if (hint != null) hint.Value = pad ? _padHint : _keyHint;
        var texts = pad ? _padTexts : _keyTexts;
        for (int i = 0; i < _list.Rows.Count; i++)
        {
            string keys = texts[i];
            _shown[i] = (keys, _shown[i].Action);
            if (_keyCells[i] is not { } cell || i == _listening) continue;
            cell.Value = keys;
            cell.Color = Conflicts(i) ? _conflictColor : keyColor;
        }
    }

    /// <summary>
    /// The machine's controls as this list lays them out, read from the components as they stand: the
    /// Controls screen asks a machine it never starts.
    /// </summary>
    public ControlsList Gather()
    {
        var root = machine ?? Transform.Parent?.Object ?? Object;
        var cameras = new List<ChaseCamera>();
        // The list's own key (H), and the components named besides the machine's.
        var following = new List<Component> { this };
        foreach (var c in alsoBindings) if (c != null) following.Add(c);
        World.FindComponents(cameras, includeInactive: true);
        foreach (var c in cameras)
            if (c.Target != null && c.Target == root.Transform) following.Add(c);
        return ControlsList.Collect(root, alsoFrom, following, rows);
    }

    private void Collect()
    {
        _list = Gather();
        _list.AddFixed(KeyText(EditKey), "rebind keys (arrows, Enter, then the new one)", ControlsList.Prompt(EditKey, InputDevice.Gamepad)); // or a click on a row
        var device = World.Input.LastDevice;
        for (int i = 0; i < _list.Rows.Count; i++) _shown.Add((_list.KeysText(i, device), _list.Rows[i].Action));
        MakeTexts();
    }

    private void MakeTexts()
    {
        if (_sticksNamed)
        {
            var ui = UiSystem.Of(World);
            _list.NameSticks(ui.PadStickOf);
        }
        int n = _list.Rows.Count;
        if (_keyTexts.Length != n)
        {
            _keyTexts = new string[n];
            _padTexts = new string[n];
        }
        for (int i = 0; i < n; i++)
        {
            _keyTexts[i] = _list.KeysText(i, InputDevice.Keyboard);
            _padTexts[i] = _list.KeysText(i, InputDevice.Gamepad);
        }
        _keyHint = ControlsList.Prompt(toggleKey, InputDevice.Keyboard) + "  controls";
        _padHint = ControlsList.Prompt(toggleKey, InputDevice.Gamepad) + "  controls";
    }

    private void Build()
    {
        var list = World.CreateObject("Rows", panel!.Transform);
        var rt = list.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -top);
        rt.SizeDelta = new Vector2(-56f, _shown.Count * rowHeight);
        for (int i = 0; i < _shown.Count; i++)
        {
            var row = World.CreateObject("Row" + i, list.Transform);
            var r = row.AddComponent<RectTransform>();
            r.AnchorMin = new Vector2(0f, 1f);
            r.AnchorMax = new Vector2(1f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.AnchoredPosition = new Vector2(0f, -i * rowHeight);
            r.SizeDelta = new Vector2(0f, rowHeight);
            _keyCells.Add(Cell(row, "Key", _shown[i].Keys, 0f, keyWidth, keyColor, bold: true, stretch: false));
            Cell(row, "Action", _shown[i].Action, keyWidth, -keyWidth, Color.White, bold: false, stretch: true);
            var plate = row.AddComponent<Image>();
            plate.Color = PlateColor(i);
            plate.CornerRadius = 6f;
            _plates.Add(plate);
            if (!_list.Rows[i].Bound) { plate.RaycastTarget = false; continue; }
            // A click on a bound row waits for its new key.
            var button = row.AddComponent<Button>();
            int index = i;
            button.Clicked += () => BeginRebind(index);
        }
        ShowKeys();
        // The panel fits its rows.
        var p = panel.GetComponent<RectTransform>();
        if (p != null) p.SizeDelta = new Vector2(p.SizeDelta.X, top + _shown.Count * rowHeight + 22f);
    }

    private Text Cell(SceneObject row, string name, string value, float x, float width, Color color, bool bold, bool stretch)
    {
        var t = RowCell(row, name, x, width, color, bold, stretch, fontSize);
        t.Value = value;
        return t;
    }

    /// <summary>One cell of a key row (the key or what it does), left-aligned on one line; the Controls screen's rows too.</summary>
    internal static Text RowCell(SceneObject row, string name, float x, float width, Color color, bool bold, bool stretch, float size)
    {
        var o = row.World.CreateObject(name, row.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(stretch ? 1f : 0f, 1f);
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, 0f);
        rt.SizeDelta = new Vector2(width, 0f);
        var t = o.AddComponent<Text>();
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        // One line a row, whatever its length: the rows stay in line with their keys.
        t.Wrap = false;
        t.Alignment = TextAlign.MiddleLeft;
        return t;
    }

    /// <summary>How a key reads on the list: "L", "1", "Left Shift", "Space".</summary>
    public static string KeyText(KeyCode key) => ControlsList.KeyText(key);
}
