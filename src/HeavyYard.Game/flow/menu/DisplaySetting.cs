using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Menu;

/// <summary>
/// The settings' window rows: the size stepper with its text ("1600 × 900"), and <see cref="Apply"/> for
/// the rows whose buttons only store a choice (window or full screen, vsync, frame cap).
/// </summary>
public sealed class DisplaySetting : Component
{
    public Text? sizeText;

    private int _seen = -1;

    public void Apply() => DisplaySettings.Apply(World);
    public void Smaller() => DisplaySettings.StepSize(World, -1);
    public void Larger() => DisplaySettings.StepSize(World, 1);

    protected override void OnEnable() => _seen = -1;

    protected override void OnFrame()
    {
        if (sizeText == null || World.Settings.Version == _seen) return;
        _seen = World.Settings.Version;
        var c = DisplaySettings.Read(World.Settings);
        sizeText.Value = c.Width.ToString(System.Globalization.CultureInfo.InvariantCulture) + " × "
            + c.Height.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
