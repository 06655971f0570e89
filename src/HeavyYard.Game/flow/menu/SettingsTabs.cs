using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// The settings screen's tabs: one page of rows shows at a time, and its tab wears the marked colour
/// and an outline. Page i belongs to tab i. The page stays chosen while the screen is closed and opened
/// again in one run, so a player who went back to the menu returns where they were. A gamepad's bumpers
/// (LB back, RB on) and Tab step through the pages while the screen is on top.
/// </summary>
public sealed class SettingsTabs : Component
{
    public List<Button> tabs = new();
    public List<SceneObject> pages = new();
    public Color marked = new(0.18f, 0.42f, 0.56f, 0.95f);
    public Color plain = new(0.09f, 0.13f, 0.18f, 0.9f);

    private int _shown;

    /// <summary>The index of the page shown.</summary>
    public int Shown => _shown;

    protected override void OnStart() => Show(_shown);

    protected override void OnFrame()
    {
        var input = World.Input;
        int step = 0;
        if (input.GetPadButtonDown(PadButton.LB)) step = -1;
        else if (input.GetPadButtonDown(PadButton.RB) || input.GetKeyDown(KeyCode.Tab)) step = 1;
        if (step == 0 || pages.Count == 0 || !OnTop()) return;
        Show((_shown + step + pages.Count) % pages.Count);
    }

    // A panel opened over the settings (the controls screen) keeps the bumpers to itself.
    private bool OnTop()
    {
        var tab = (uint)_shown < (uint)tabs.Count ? tabs[_shown] : null;
        var rt = tab?.GetComponent<RectTransform>();
        var root = rt?.Canvas;
        if (rt == null || root == null) return false;
        var ui = UiSystem.Of(World);
        return ui.HitTest(ui.CanvasToScreen(root, rt.CanvasCenter)) == tab;
    }

    /// <summary>Shows page <paramref name="index"/> and hides the others; an index with no page changes nothing.</summary>
    public void Show(int index)
    {
        if ((uint)index >= (uint)pages.Count) return;
        _shown = index;
        for (int i = 0; i < pages.Count; i++) pages[i]?.SetActive(i == index);
        for (int i = 0; i < tabs.Count; i++)
        {
            var image = tabs[i]?.GetComponent<Image>();
            if (image == null) continue;
            image.Color = i == index ? marked : plain;
            image.Outline = i == index ? 3f : 0f;
        }
    }
}
