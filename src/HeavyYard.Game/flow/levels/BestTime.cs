namespace HeavyYard.Game.Flow.Levels;

/// <summary>How a level's recorded time is kept in "TruckMinutes"/"TruckSeconds" + index.</summary>
public static class BestTime
{
    /// <summary>The remaining-time preset a level without a time limit leaves untouched.</summary>
    public const float PresetSeconds = 59f;

    /// <summary>
    /// Levels without a time limit used to record that untouched preset, 0:59, on every win; such a
    /// record says nothing about the drive and counts as no record.
    /// </summary>
    public static bool IsUnusedPreset(float minutes, float seconds) => minutes == 0f && seconds == PresetSeconds;
}
