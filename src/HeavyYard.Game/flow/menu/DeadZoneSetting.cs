using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// The gamepad's dead zone in steps of 5 %, from 5 % to 40 %: how far a stick or trigger must move
/// before it counts. Buttons rather than a slider, so a gamepad alone can set it.
/// </summary>
public sealed class DeadZoneSetting : Component
{
    public const float Step = 0.05f;
    public Text? text;

    private float _shown = -1f;

    public void More() => Set(PlayerSettings.DeadZone(World) + Step);
    public void Less() => Set(PlayerSettings.DeadZone(World) - Step);

    private void Set(float v) => PlayerSettings.SetDeadZone(World, MathF.Round(v * 20f) / 20f);

    protected override void OnEnable() => _shown = -1f;

    protected override void OnFrame()
    {
        float v = PlayerSettings.DeadZone(World);
        if (v == _shown || text == null) return;
        _shown = v;
        text.Value = NumberText.Of((int)MathF.Round(v * 100f)) + " %";
    }
}
