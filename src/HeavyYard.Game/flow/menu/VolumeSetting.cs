using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// A volume (master, engine or effects, by <see cref="key"/>) in steps of a tenth, with buttons rather
/// than a slider so that the keys and a gamepad reach it; the text shows the level as a percentage.
/// </summary>
public sealed class VolumeSetting : Component
{
    public const float Step = 0.1f;
    public string key = SettingKeys.MasterVolume;
    public Text? text;

    private float _shown = -1f;

    public void Louder() => Set(PlayerSettings.Volume(World, key) + Step);
    public void Quieter() => Set(PlayerSettings.Volume(World, key) - Step);

    private void Set(float v) => PlayerSettings.SetVolume(World, key, MathF.Round(v * 10f) / 10f);

    protected override void OnEnable() => _shown = -1f;

    protected override void OnFrame()
    {
        float v = PlayerSettings.Volume(World, key);
        if (v == _shown || text == null) return;
        _shown = v;
        text.Value = NumberText.Of((int)MathF.Round(v * 100f)) + " %";
    }
}
