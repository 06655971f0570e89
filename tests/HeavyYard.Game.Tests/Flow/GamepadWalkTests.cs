using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// A gamepad alone gets a new player from the main menu into level 1 and back: only the keys its
/// buttons press (A = Space, B = LeftControl, d-pad = arrows, Start = Escape).
/// </summary>
public class GamepadWalkTests
{
    private static void Tap(HeadlessHost host, KeyCode key)
    {
        host.KeyDown(key);
        host.Step();
        host.KeyUp(key);
        host.Step(3);
    }

    private static bool Shown(HeadlessHost host, string path) => host.World.Find(path) is { ActiveInHierarchy: true };

    [Fact]
    public void Main_menu_to_level_1_and_back_with_gamepad_buttons_only()
    {
        var host = GameScenes.Start("giris");
        host.Step(3);
        // The first-play panel: A acknowledges it.
        if (Shown(host, "UI/FirstPlay")) Tap(host, KeyCode.Space);
        Assert.False(Shown(host, "UI/FirstPlay"));

        // Settings opens from the d-pad and B backs out of it.
        Tap(host, KeyCode.DownArrow); // shows the highlight on Play
        for (int i = 0; i < 4; i++) Tap(host, KeyCode.DownArrow);
        Tap(host, KeyCode.Space);
        Assert.True(Shown(host, "UI/SettingsPage"));
        Tap(host, KeyCode.LeftControl);
        Assert.False(Shown(host, "UI/SettingsPage"));

        // Back up to Play; A opens the level list, A again plays its first card.
        for (int i = 0; i < 4; i++) Tap(host, KeyCode.UpArrow);
        Tap(host, KeyCode.Space);
        Assert.True(Shown(host, "UI/LevelsPage"));
        Tap(host, KeyCode.LeftControl); // B: back to the main page
        Assert.False(Shown(host, "UI/LevelsPage"));
        Tap(host, KeyCode.Space);
        Assert.True(Shown(host, "UI/LevelsPage"));
        Tap(host, KeyCode.Space);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "dozer", 600), "level 1 never loaded");
        host.Step(30);
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.TruckLevelID));

        // Start pauses; the d-pad reaches Main menu (the seventh button) and A goes there.
        Tap(host, KeyCode.Escape);
        Assert.True(Shown(host, "HUD/Pause"));
        Tap(host, KeyCode.DownArrow);
        for (int i = 0; i < 6; i++) Tap(host, KeyCode.DownArrow);
        Tap(host, KeyCode.Space);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "giris", 600), "the menu never came back");
        host.Step(10);
        if (Shown(host, "UI/HouseInterstitial")) Tap(host, KeyCode.LeftControl);
        Assert.True(Shown(host, "UI/MainPage"));
    }
}
