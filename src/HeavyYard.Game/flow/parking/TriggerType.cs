namespace HeavyYard.Game.Flow.Parking;

/// <summary>Which end of the parking spot a <see cref="TriggerFrontBack"/> watches.</summary>
public enum TriggerType
{
    Front = 0,
    Back = 1,
}
