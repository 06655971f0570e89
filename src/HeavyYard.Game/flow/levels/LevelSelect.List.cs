using HeavyYard.Game.Flow.Sites;
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The level list built from data: one card per <see cref="LevelEntry"/>, a tab per machine that has
/// levels, and pages of <see cref="columns"/> × <see cref="rows"/> cards within a tab.
/// </summary>
public sealed partial class LevelSelect
{
    /// <summary>Every level of the list, in any order; each entry is one card.</summary>
    public List<LevelEntry> levels = new();
    /// <summary>The card copied for each level (authored inactive: the ui/level_card prefab).</summary>
    public SceneObject? cardTemplate;
    /// <summary>Where the cards go; a card of level i is named "Card" + i.</summary>
    public SceneObject? grid;
    /// <summary>The tab copied for each machine (authored inactive: a ui/menu_button).</summary>
    public SceneObject? tabTemplate;
    /// <summary>Where the tabs go; a tab is named by its machine's id ("truck").</summary>
    public SceneObject? tabs;
    /// <summary>The highlight behind the card the keys or the gamepad point at.</summary>
    public SceneObject? focusFrame;
    /// <summary>"1 / 2"; with the two page buttons hidden when a tab has one page.</summary>
    public Text? pageLabel;
    public SceneObject? previousPage, nextPage;
    public int columns = 4;
    public int rows = 2;
    /// <summary>The first card's anchored position in the grid, and the step to the next column and row.</summary>
    public Vector2 firstCard = new(150f, -200f);
    public Vector2 cardStep = new(250f, 156f);
    /// <summary>The first tab's anchored position and the step to the next one.</summary>
    public Vector2 firstTab = new(150f, -116f);
    public float tabStep = 196f;
    public Color tabColor = new(0.09f, 0.13f, 0.18f, 0.9f);
    public Color tabChosenColor = new(0.949f, 0.69f, 0.118f, 1f);
    public Color tabLabelColor = new(0.957f, 0.965f, 0.973f, 1f);
    public Color tabChosenLabelColor = new(0.067f, 0.094f, 0.125f, 1f);

    private sealed class Card
    {
        public LevelEntry Entry = null!;
        public SceneObject Object = null!;
        public RectTransform? Rect;
        public Button? Button;
        public Text? BestLabel;
    }

    private sealed class Tab
    {
        public Machine Machine;
        public SceneObject Object = null!;
        public Image? Plate;
        public Text? Label;
        public Image? Icon;
        /// <summary>This machine's cards, by level index.</summary>
        public readonly List<Card> Cards = new();
    }

    private readonly List<Card> _cards = new();
    private readonly List<Tab> _tabs = new();
    private Card?[] _byIndex = Array.Empty<Card?>();
    private int _tab, _page;

    /// <summary>The machine whose levels are shown; null when the list is authored card by card.</summary>
    public Machine? ShownMachine => _tabs.Count == 0 ? null : _tabs[_tab].Machine;
    public int Page => _page;
    public int PageCount => _tabs.Count == 0 ? 1 : PagesOf(_tabs[_tab]);

    private LevelEntry? EntryOf(int level) => (uint)level < (uint)_byIndex.Length ? _byIndex[level]?.Entry : null;
    private Text? BestLabelOf(int level) => (uint)level < (uint)_byIndex.Length ? _byIndex[level]?.BestLabel : null;

    private void BuildList()
    {
        if (levels.Count == 0 || cardTemplate == null || grid == null) return;
        cardTemplate.SetActive(false);
        tabTemplate?.SetActive(false);

        var sorted = new List<LevelEntry>(levels.Count);
        foreach (var e in levels)
        {
            if (e == null) continue;
            if (e.index < 0) { World.Log.Write($"level list: '{e.title}' has no index and is left out"); continue; }
            if (sorted.Exists(o => o.index == e.index)) { World.Log.Write($"level list: level {e.index} is listed twice; '{e.title}' is left out"); continue; }
            sorted.Add(e);
        }
        sorted.Sort((a, b) => a.index.CompareTo(b.index));
        if (sorted.Count == 0) return;

        int count = sorted[^1].index + 1;
        _byIndex = new Card?[count];
        Locks = Sized<SceneObject>(count - 1);
        star1Level = Sized<SceneObject>(count);
        star2Level = Sized<SceneObject>(count);
        star3Level = Sized<SceneObject>(count);
        bestTime = Sized<Text>(count);

        foreach (var e in sorted)
        {
            var card = MakeCard(e);
            _cards.Add(card);
            _byIndex[e.index] = card;
            TabFor(e.machine).Cards.Add(card);
        }
        _tabs.Sort((a, b) => a.Machine.CompareTo(b.Machine));
        for (int i = 0; i < _tabs.Count; i++) PlaceTab(_tabs[i], i);
        ShowTab(0, 0);
    }

    private static List<T> Sized<T>(int n) where T : class
    {
        var l = new List<T>(Math.Max(0, n));
        for (int i = 0; i < n; i++) l.Add(null!);
        return l;
    }

    private Card MakeCard(LevelEntry e)
    {
        var o = World.Instantiate(cardTemplate!, grid!.Transform);
        o.Name = "Card" + e.index;
        var card = new Card { Entry = e, Object = o, Rect = o.GetComponent<RectTransform>(), Button = o.GetComponent<Button>() };
        SetText(o, "Number", (e.index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(o, "Title", e.title);
        var picture = Child(o, "Picture")?.GetComponent<Image>();
        if (picture != null) picture.Picture = MachineNames.Picture(e.machine);
        var site = Child(o, "Site")?.GetComponent<Image>();
        if (site != null)
        {
            site.Picture = e.site.Length > 0 ? "site." + e.site.ToLowerInvariant() : "";
            site.Color = SiteTint(e.time);
            site.Object.SetActive(e.site.Length > 0);
        }
        card.BestLabel = Child(o, "BestLabel")?.GetComponent<Text>();
        bestTime[e.index] = Child(o, "Time")?.GetComponent<Text>()!;
        star1Level[e.index] = Child(o, "Stars/Slot1/Star")!;
        star2Level[e.index] = Child(o, "Stars/Slot2/Star")!;
        star3Level[e.index] = Child(o, "Stars/Slot3/Star")!;
        var lockOverlay = Child(o, "Lock");
        // Overlay i covers level i + 1; level 0 is always open.
        if (e.index > 0) Locks[e.index - 1] = lockOverlay!;
        else lockOverlay?.SetActive(false);
        int id = e.index;
        if (card.Button != null) card.Button.Clicked += () => ChooseCard(id);
        return card;
    }

    private Tab TabFor(Machine m)
    {
        foreach (var t in _tabs) if (t.Machine == m) return t;
        var tab = new Tab { Machine = m };
        if (tabTemplate != null && tabs != null)
        {
            var o = World.Instantiate(tabTemplate, tabs.Transform);
            o.Name = MachineNames.Id(m);
            tab.Object = o;
            tab.Plate = o.GetComponent<Image>();
            tab.Label = Child(o, "Label")?.GetComponent<Text>();
            tab.Icon = Child(o, "Icon")?.GetComponent<Image>();
            if (tab.Label != null) tab.Label.Value = MachineNames.Label(m);
            if (tab.Icon != null) tab.Icon.Picture = MachineNames.Picture(m);
            var button = o.GetComponent<Button>();
            if (button != null) button.Clicked += () => ShowMachine(MachineNames.Id(m));
        }
        _tabs.Add(tab);
        return tab;
    }

    private void PlaceTab(Tab t, int i)
    {
        if (t.Object == null) return;
        var rt = t.Object.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = firstTab + new Vector2(tabStep * i, 0f);
        t.Object.SetActive(true);
    }

    private static SceneObject? Child(SceneObject o, string path) => o.Transform.Find(path)?.Object;

    private static void SetText(SceneObject o, string child, string value)
    {
        var text = Child(o, child)?.GetComponent<Text>();
        if (text != null) text.Value = value;
    }

    private int PagesOf(Tab t) => Math.Max(1, (t.Cards.Count + PageSize - 1) / PageSize);
    private int PageSize => Math.Max(1, columns) * Math.Max(1, rows);

    /// <summary>Shows the levels of one machine ("truck", "crane", ...), from its first page.</summary>
    public void ShowMachine(string machine)
    {
        for (int i = 0; i < _tabs.Count; i++)
            if (MachineNames.Id(_tabs[i].Machine) == machine) { ShowTab(i, 0); return; }
    }

    public void NextMachine() { if (_tabs.Count > 0) ShowTab((_tab + 1) % _tabs.Count, 0); }
    public void PreviousMachine() { if (_tabs.Count > 0) ShowTab((_tab + _tabs.Count - 1) % _tabs.Count, 0); }

    public void NextPage() { if (_tabs.Count > 0 && _page + 1 < PageCount) ShowTab(_tab, _page + 1); }
    public void PreviousPage() { if (_tabs.Count > 0 && _page > 0) ShowTab(_tab, _page - 1); }

    /// <summary>Opens the tab and page of the newest level the player may choose.</summary>
    private void OpenAtProgress()
    {
        if (_cards.Count == 0) return;
        Card best = _cards[0];
        foreach (var c in _cards) if (c.Entry.index <= temp) best = c;
        Focus(best);
    }

    private void Focus(Card card)
    {
        for (int t = 0; t < _tabs.Count; t++)
        {
            int at = _tabs[t].Cards.IndexOf(card);
            if (at < 0) continue;
            ShowTab(t, at / PageSize);
            _focus = at;
            PlaceFocus();
            return;
        }
    }

    private void ShowTab(int tab, int page)
    {
        if (_tabs.Count == 0) return;
        _tab = Math.Clamp(tab, 0, _tabs.Count - 1);
        var shown = _tabs[_tab];
        _page = Math.Clamp(page, 0, PagesOf(shown) - 1);
        int size = PageSize, cols = Math.Max(1, columns);
        foreach (var c in _cards) c.Object.SetActive(false);
        for (int i = _page * size; i < shown.Cards.Count && i < (_page + 1) * size; i++)
        {
            var c = shown.Cards[i];
            int slot = i - _page * size;
            if (c.Rect != null) c.Rect.AnchoredPosition = firstCard + new Vector2(cardStep.X * (slot % cols), -cardStep.Y * (slot / cols));
            c.Object.SetActive(true);
        }
        for (int i = 0; i < _tabs.Count; i++) StyleTab(_tabs[i], i == _tab);
        int pages = PagesOf(shown);
        if (pageLabel != null)
        {
            pageLabel.Object.SetActive(pages > 1);
            pageLabel.Value = (_page + 1) + " / " + pages;
        }
        previousPage?.SetActive(pages > 1);
        nextPage?.SetActive(pages > 1);
        _focus = Math.Clamp(_focus, _page * size, Math.Min(shown.Cards.Count, (_page + 1) * size) - 1);
        PlaceFocus();
    }

    private void StyleTab(Tab t, bool chosen)
    {
        if (t.Plate != null) t.Plate.Color = chosen ? tabChosenColor : tabColor;
        if (t.Label != null) t.Label.Color = chosen ? tabChosenLabelColor : tabLabelColor;
        if (t.Icon != null) t.Icon.Color = chosen ? tabChosenLabelColor : tabChosenColor;
    }

    /// <summary>The card's site picture in the light of the level's hour.</summary>
    private static Color SiteTint(TimeOfDay time) => time switch
    {
        TimeOfDay.Morning => new Color(1f, 0.9f, 0.8f),
        TimeOfDay.Dusk => new Color(0.95f, 0.62f, 0.45f),
        TimeOfDay.Night => new Color(0.3f, 0.34f, 0.5f),
        _ => Color.White,
    };
}
