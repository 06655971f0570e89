using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// Shows which of a settings row's buttons is the current choice: the chosen one gets the marked
/// colour and an outline, the others the plain colour. <see cref="values"/>[i] is what button i
/// stands for under <see cref="key"/> in the settings; an absent key counts as <see cref="unset"/>.
/// </summary>
public sealed class ChoiceMarks : Component
{
    public string key = "";
    public List<Button> buttons = new();
    public List<int> values = new();
    public int unset = -1;
    public Color marked = new(0.18f, 0.42f, 0.56f, 0.95f);
    public Color plain = new(0.09f, 0.13f, 0.18f, 0.9f);

    private int _seenVersion = -1;
    private int _seenProgress = -1;

    /// <summary>The value the row shows as chosen now.</summary>
    public int Current => PlayerSettings.ReadInt(World, key, unset);

    /// <summary>Keeps <paramref name="value"/> as the row's choice: what a row's button calls when its setting only needs storing.</summary>
    public void Pick(int value) => PlayerSettings.Keep(World, key, value);

    protected override void OnEnable() => _seenVersion = -1;

    protected override void OnFrame()
    {
        // Only a change to the stores repaints the row.
        if (World.Settings.Version == _seenVersion && World.Prefs.Version == _seenProgress) return;
        _seenVersion = World.Settings.Version;
        _seenProgress = World.Prefs.Version;
        int current = Current;
        for (int i = 0; i < buttons.Count; i++)
        {
            var image = buttons[i]?.GetComponent<Image>();
            if (image == null) continue;
            bool chosen = i < values.Count && values[i] == current;
            image.Color = chosen ? marked : plain;
            image.Outline = chosen ? 3f : 0f;
        }
    }
}
