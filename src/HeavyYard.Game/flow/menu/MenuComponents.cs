/*
 * Adds the menu's component types to the registry the caller passes in, keeping no state of its
 * own.
 */
namespace HeavyYard.Game.Flow.Menu;

/// <summary>The main menu, its settings and first-play panel, erasing progress, and the pause menu.</summary>
public static class MenuComponents
{
    /// <summary>
    /// Nothing is discovered by scanning: a component added to this namespace stays out of the
    /// registry here until it gets its own link in the chain.
    /// </summary>
    public static void Register(ComponentRegistry r)
    {
        r.Register<MainMenu>()
         .Register<bolumac>()
         .Register<kontrol>()
         .Register<StoredSettings>()
         .Register<FirstPlayGate>()
         .Register<EraseProgress>()
         .Register<PauseMenu>()
         .Register<PanelKeys>()
         .Register<ChoiceMarks>()
         .Register<VolumeSetting>()
         .Register<DeadZoneSetting>()
         .Register<ControlsScreen>()
         .Register<DeviceHint>()
         .Register<BoundKeys>()
         .Register<ToggleSetting>()
         .Register<SettingsTabs>()
         .Register<ReturnPage>()
         .Register<DisplaySetting>();
    }
}
