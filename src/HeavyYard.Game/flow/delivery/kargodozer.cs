namespace HeavyYard.Game.Flow.Delivery;

/// <summary>A drop-off zone that is single-use for a cargo piece and counts trailer beds and "kargo2" objects.</summary>
public sealed class kargodozer : ControlsHidingZone
{
    protected override bool CargoClosesZone => true;
}
