namespace HeavyYard.Game.Flow.Delivery;

/// <summary>A drop-off zone that stays live and counts cargo pieces, trailer beds and "kargo2" objects.</summary>
public sealed class kargosistem1 : ControlsHidingZone
{
    protected override bool CargoClosesZone => false;
}
