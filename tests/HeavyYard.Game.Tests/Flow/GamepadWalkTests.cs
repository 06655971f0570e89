using HeavyYard.Game.Earthmoving;
using HeavyYard.Game.Flow.Menu;
using HeavyYard.Game.Truck;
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

    private static void Press(HeadlessHost host, PadButton b, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            host.PadDown(b);
            host.Step();
            host.PadUp(b);
            host.Step(3);
        }
    }

    [Fact]
    public void A_gamepad_alone_rebinds_a_key_on_the_controls_screen_and_plays_with_it()
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-padwalk-").FullName;
        try
        {
            var bindings = PreferencesStore.Open(Path.Combine(dir, "bindings.json"));
            var host = GameScenes.Start("giris", bindings: bindings);
            host.Step(3);
            string Hint() => host.World.Find("UI/MainPage/Keys")!.GetComponent<Text>()!.Value;
            Assert.StartsWith("Drive: arrows", Hint());
            if (Shown(host, "UI/FirstPlay")) Press(host, PadButton.A);
            Press(host, PadButton.DpadDown);
            Assert.StartsWith("Drive: left stick, RT / LT", Hint()); // the menu's hint names the buttons now

            // Main menu → Settings (the fifth button) → the Controls tab → every machine's keys.
            Press(host, PadButton.DpadDown, 4);
            Press(host, PadButton.A);
            Assert.True(Shown(host, "UI/SettingsPage"));
            Press(host, PadButton.DpadRight, 3); // the highlight, then two tabs on
            Press(host, PadButton.A);
            Assert.True(Shown(host, "UI/SettingsPage/Panel/Controls"));
            // Down the list: the Aids tab, the tab's rows, then every machine's keys.
            var keysButton = host.World.FindIncludingInactive("UI/SettingsPage/Panel/Controls/AllKeys")!.GetComponent<Button>()!;
            var settingsKeys = host.World.FindIncludingInactive("UI/SettingsPage")!.GetComponent<PanelKeys>()!;
            for (int i = 0; i < 20 && settingsKeys.Focused != keysButton; i++) Press(host, PadButton.DpadDown);
            Assert.Same(keysButton, settingsKeys.Focused);
            Press(host, PadButton.A);
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "controls", 300), "the controls screen never came");
            host.Step(3);

            // The truck's page, in the gamepad's buttons; the d-pad reaches "show / hide this list".
            var screen = host.World.FindComponent<ControlsScreen>()!;
            var truck = screen.List(0);
            int row = truck.Rows.FindIndex(r => r.Action == "show / hide this list");
            int bound = truck.Rows.Take(row).Count(r => r.Bound);
            Press(host, PadButton.DpadDown, bound + 1);
            Assert.Equal("Back", screen.KeysShown(0, row));
            Assert.Equal("A", screen.KeysShown(0, truck.Rows.FindIndex(r => r.Action == "hand brake while held")));

            // A picks it, B cancels; A again, then the right bumper is its button.
            Press(host, PadButton.A);
            Assert.Equal((0, row), screen.Listening);
            Assert.Equal("press a button", screen.KeysShown(0, row));
            Press(host, PadButton.B);
            Assert.Equal((-1, -1), screen.Listening);
            Assert.Equal("controls", host.World.Scenes.ActiveSceneName); // B cancelled only the rebinding
            Assert.Equal("Back", screen.KeysShown(0, row));
            Press(host, PadButton.A);
            Press(host, PadButton.RB);
            Assert.Equal("RB", screen.KeysShown(0, row));
            Assert.Equal("X", host.World.Bindings.GetString("ControlsOverlay.toggleKey"));

            // B backs out to the menu, on the settings' Controls tab; B again closes them; Play, the
            // first card: level 1.
            Press(host, PadButton.B);
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "giris", 300), "the menu never came back");
            host.Step(3);
            Assert.True(Shown(host, "UI/SettingsPage/Panel/Controls"));
            Press(host, PadButton.B);
            Assert.False(Shown(host, "UI/SettingsPage"));
            Press(host, PadButton.DpadDown);
            Press(host, PadButton.A);
            Assert.True(Shown(host, "UI/LevelsPage"));
            Press(host, PadButton.A);
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "dozer", 600), "level 1 never loaded");
            host.Step(30);

            // The right bumper now shows the controls list; it names the buttons.
            var overlays = new List<ControlsOverlay>();
            host.World.FindComponents(overlays);
            var overlay = overlays.First(o => o.panel != null && o.GetComponent<Canvas>() is { Enabled: true });
            Assert.False(overlay.panel!.ActiveSelf);
            Press(host, PadButton.RB);
            Assert.True(overlay.panel.ActiveSelf);
            Assert.Contains(("RB", "show / hide this list"), overlay.Shown);

            // Start pauses; the d-pad reaches Main menu and A goes there.
            Press(host, PadButton.Start);
            Assert.True(Shown(host, "HUD/Pause"));
            Press(host, PadButton.DpadDown, 7);
            Press(host, PadButton.A);
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "giris", 600), "the menu never came back");
            host.Step(10);
            if (Shown(host, "UI/HouseInterstitial")) Press(host, PadButton.B);
            Assert.True(Shown(host, "UI/MainPage"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Hold(HeadlessHost host, PadButton b, int frames)
    {
        host.PadDown(b);
        host.Step(frames);
        host.PadUp(b);
        host.Step(3);
    }

    // Back tapped is the controls list, held it is the excavator's drive / dig swap: with both, a pad
    // alone plays the digging level through, and the list, its reminder and the goal name the buttons.
    [Fact]
    public void A_gamepad_alone_opens_the_excavators_list_swaps_it_to_digging_and_wins_level_14()
    {
        var host = GameScenes.Start("dozer", seed: p => p.SetInt(PrefKeys.TruckLevelID, 14));
        host.Step(2);
        var digger = host.World.FindWithTag("Player")!.GetComponent<ExcavatorScript>()!;
        var overlay = host.World.Find("Levels/Level14/Excavator/Controls")!.GetComponent<ControlsOverlay>()!;
        var goal = host.World.Find("HUD/Goal/Text")!.GetComponent<Text>()!;
        Assert.Contains("Tab swaps driving and digging", goal.Value);

        Press(host, PadButton.Back);
        Assert.True(overlay.panel!.ActiveSelf);
        Assert.True(digger.InDriveMode);
        Assert.Equal("Back  controls", overlay.hint!.Value);
        Assert.Contains(("hold Back", "drive mode / arm mode"), overlay.Shown);
        Assert.Contains(("Back", "show / hide this list"), overlay.Shown);
        Assert.Contains("Hold Back to swap drive and dig", goal.Value);
        Press(host, PadButton.Back);
        Assert.False(overlay.panel.ActiveSelf);

        // Driving, the d-pad leaves the arm alone; digging, it works the stick. The list stays shut.
        Press(host, PadButton.DpadUp);
        Assert.DoesNotContain("kaldırıldı", host.Log);
        Hold(host, PadButton.Back, 40);
        Assert.False(digger.InDriveMode);
        Assert.False(overlay.panel.ActiveSelf);
        Press(host, PadButton.DpadUp);
        Assert.Contains("kaldırıldı", host.Log);
        Hold(host, PadButton.Back, 40);
        Assert.True(digger.InDriveMode);

        // Both tracks ahead (Y and X) shove the pieces home.
        host.PadDown(PadButton.Y);
        host.PadDown(PadButton.X);
        Assert.True(host.RunUntil(() => host.Prefs.GetInt(PrefKeys.TotalPassed) == 1, 1400), "level 14 was not won");
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.Star(14)));
    }
}
