namespace HeavyYard.Game.Flow.Levels;

/// <summary>The unit under a speedometer's figure: its text becomes "km/h" or "mph" as the settings say.</summary>
public sealed class SpeedUnitLabel : Component
{
    protected override void OnStart()
    {
        var text = GetComponent<Text>();
        if (text != null) text.Value = SpeedUnits.Label(SpeedUnits.IsMph(World));
    }
}
