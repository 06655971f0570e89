namespace HeavyYard.Game.Flow;

/// <summary>
/// Every key of the settings store (<c>World.Settings</c>, apart from progress). Toggles read as on
/// when absent, so a new player gets every aid.
/// </summary>
public static class SettingKeys
{
    /// <summary>The quality level (0..2); absent until one is chosen.</summary>
    public const string Quality = "Quality";
    /// <summary>The sky (1..3); absent for the scene's own sky.</summary>
    public const string Sky = "Sky";
    /// <summary>Master, engine and effects volume, 0..1 (floats; absent = 1).</summary>
    public const string MasterVolume = "MasterVolume";
    public const string EngineVolume = "EngineVolume";
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>0: km/h, 1: mph.</summary>
    public const string Units = "Units";
    /// <summary>The camera mode the player last picked in a level (0 = the level's own preset).</summary>
    public const string CameraMode = "CameraMode";
    /// <summary>Driving aids, 1 on (the default) or 0 off.</summary>
    public const string AidReverse = "AidReverse";
    public const string AidBeeps = "AidBeeps";
    public const string AidGuides = "AidGuides";
    public const string AidArrow = "AidArrow";
    /// <summary>Stick dead zone, 0..0.5 (float; absent = 0.15).</summary>
    public const string DeadZone = "DeadZone";
}
