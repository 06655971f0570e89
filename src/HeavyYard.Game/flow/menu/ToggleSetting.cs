using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>An on/off setting on one button: its text shows the choice ("Reverse R: on"); on until turned off.</summary>
public sealed class ToggleSetting : Component
{
    public string key = "";
    public string label = "";
    public Text? text;

    private int _seen = -1;

    public bool On => World.Settings.GetInt(key, 1) != 0;

    public void Toggle() => PlayerSettings.Keep(World, key, On ? 0 : 1);

    protected override void OnEnable() => _seen = -1;

    protected override void OnFrame()
    {
        if (text == null || World.Settings.Version == _seen) return;
        _seen = World.Settings.Version;
        text.Value = label + (On ? ": on" : ": off");
    }
}
