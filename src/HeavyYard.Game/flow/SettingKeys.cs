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
    /// <summary>Master volume, 0..1 (float; absent = 1).</summary>
    public const string MasterVolume = "MasterVolume";
    /// <summary>The engines' and every other sound's volume under the master, 0..1 (float; absent = 1).</summary>
    public const string EngineVolume = "EngineVolume";
    public const string EffectsVolume = "EffectsVolume";
    /// <summary>Driving aids, 1 on (the default) or 0 off: the reverse "R" and the parking beeps.</summary>
    public const string AidReverse = "AidReverse";
    public const string AidBeeps = "AidBeeps";
    /// <summary>The gamepad's dead zone for sticks and triggers, 0.05..0.4 (float; absent = 0.15).</summary>
    public const string DeadZone = "DeadZone";
    /// <summary>Speed readouts: 0 km/h (absent), 1 mph (<see cref="SpeedUnits"/>).</summary>
    public const string SpeedUnits = "SpeedUnits";
    /// <summary>The window (<see cref="Menu.DisplaySettings"/>): 1 full screen, 0 a window (absent); its size in pixels (absent: 1280 x 720); vsync 1 on (absent) or 0; a frame cap, 0 none (absent), else frames a second.</summary>
    public const string FullScreen = "FullScreen";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string VSync = "VSync";
    public const string FrameCap = "FrameCap";
    /// <summary>The machines' on-screen controls: 0 auto (absent; shown while the mouse works them), 1 always, 2 never.</summary>
    public const string OnScreenControls = "OnScreenControls";
    /// <summary>Trailer aids, 1 on (the default) or 0 off: the rear-view picture and the guide lines while backing a trailer.</summary>
    public const string AidRearView = "AidRearView";
    public const string AidGuides = "AidGuides";
    /// <summary>The arrow toward the level's goal (the bay, or the drop-off zone), 1 on (the default) or 0 off.</summary>
    public const string AidGoal = "AidGoal";
}
