/*
 * Runs the game's menu headlessly, clicks its buttons by object path and checks a choice in three
 * places: on the settings page, in the running world and in the settings store. Menu starts a
 * host, and Tab, Marked and VolumeText then work on the settings page of that host. Progress and
 * settings go in as two separate stores, so a test can erase one, reopen both from disk or hand
 * the settings alone to another scene. Where a check depends on the page or world being updated, a
 * Step runs between the click and the check.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The settings screen: it shows the current choices, they live apart from progress and outlast a restart.</summary>
public class SettingsScreenTests
{
    /// <summary>
    /// Seeds IlkOyun with 1 and runs two frames before the caller reads or clicks anything. Called
    /// a second time with stores reopened from the same files, it serves as a restart of the game.
    /// </summary>
    private static HeadlessHost Menu(PreferencesStore prefs, PreferencesStore settings)
    {
        var host = GameScenes.Start("giris", prefs, p => p.SetInt(PrefKeys.IlkOyun, 1), settings: settings);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// A choice counts as marked when its image has an outline wider than zero. The button is given
    /// with its page, as in "Display/High", and is found even while that page is hidden. A wrong
    /// path throws instead of returning false, so a renamed button cannot slip through an
    /// Assert.False.
    /// </summary>
    private static bool Marked(HeadlessHost host, string button) =>
        host.World.FindIncludingInactive("UI/SettingsPage/Panel/" + button)!.GetComponent<Image>()!.Outline > 0f;

    /// <summary>
    /// The frame after the click lets the page change settle before the caller reads it; "Sound"
    /// clicks "SoundTab".
    /// </summary>
    private static void Tab(HeadlessHost host, string tab)
    {
        host.ClickButton($"UI/SettingsPage/Panel/{tab}Tab");
        host.Step();
    }

    /// <summary>
    /// Reads the master volume's label only; the engine row has a label of its own. The text has a
    /// space before the percent sign, as in "70 %".
    /// </summary>
    private static string VolumeText(HeadlessHost host) =>
        host.World.FindIncludingInactive("UI/SettingsPage/Panel/Sound/VolumeValue")!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_screen_marks_the_current_choices_which_outlast_a_restart_and_erasing_progress()
    {
        // A new GUID for each run keeps runs from reading each other's files. Nothing here creates
        // the folders, so the stores start without files and the page must show its defaults.
        string dir = Path.Combine(Path.GetTempPath(), "heavyyard-settings-" + Guid.NewGuid().ToString("N"));
        string prefsPath = Path.Combine(dir, "data", "prefs.json");
        string settingsPath = Path.Combine(dir, "config", "settings.json");
        try
        {
            var host = Menu(PreferencesStore.Open(prefsPath), PreferencesStore.Open(settingsPath));
            host.ClickButton("UI/MainPage/Settings");
            host.Step();
            // A new player: medium quality, no sky picked, full volume.
            Assert.True(Marked(host, "Display/Medium"));
            Assert.False(Marked(host, "Display/Low") || Marked(host, "Display/Day") || Marked(host, "Display/Dusk"));
            Tab(host, "Sound");
            Assert.Equal("100 %", VolumeText(host));

            Tab(host, "Display");
            host.ClickButton("UI/SettingsPage/Panel/Display/High");
            host.ClickButton("UI/SettingsPage/Panel/Display/Dusk");
            host.ClickButton("UI/SettingsPage/Panel/Display/FullScreen");
            // One step up from the starting size gives 1366 × 768. In the applied choice checked
            // below, true comes from FullScreen, false from VSyncOff and 60 from Cap60.
            host.ClickButton("UI/SettingsPage/Panel/Display/Larger");
            host.ClickButton("UI/SettingsPage/Panel/Display/VSyncOff");
            host.ClickButton("UI/SettingsPage/Panel/Display/Cap60");
            host.Step();
            // Each click reaches the window at once.
            Assert.Equal(new DisplayChoice(true, 1366, 768, false, 60), ((NoDisplay)host.World.Display).Applied);
            Assert.True(Marked(host, "Display/High") && Marked(host, "Display/Dusk"));
            // Choices in one row exclude each other: High took the mark from Medium.
            Assert.False(Marked(host, "Display/Medium"));
            Tab(host, "Sound");
            // Each click takes off ten points: 100 - 3 × 10 = 70, which the audio system holds as
            // 0.7.
            for (int i = 0; i < 3; i++) host.ClickButton("UI/SettingsPage/Panel/Sound/Quieter");
            host.Step();
            Assert.Equal("70 %", VolumeText(host));
            Assert.Equal(0.7f, AudioSystem.Of(host.World).MasterVolume, 3);
            // Engine goes to 100 - 5 × 10 = 50 and effects to 100 - 2 × 10 = 80. The effects value
            // is checked only after the restart, as 0.8.
            for (int i = 0; i < 5; i++) host.ClickButton("UI/SettingsPage/Panel/Sound/EngineQuieter");
            for (int i = 0; i < 2; i++) host.ClickButton("UI/SettingsPage/Panel/Sound/EffectsQuieter");
            host.Step();
            Assert.Equal("50 %", host.World.Find("UI/SettingsPage/Panel/Sound/EngineValue")!.GetComponent<Text>()!.Value);
            Assert.Equal(0.7f, AudioSystem.Of(host.World).MasterVolume, 3); // each row moves its own volume
            Tab(host, "Controls");
            // These two are the defaults, marked before anything on this page is clicked.
            Assert.True(Marked(host, "Controls/Kmh") && Marked(host, "Controls/OnScreenAuto"));
            host.ClickButton("UI/SettingsPage/Panel/Controls/Mph");
            host.ClickButton("UI/SettingsPage/Panel/Controls/OnScreenNever");
            host.ClickButton("UI/SettingsPage/Panel/Close");

            // Erasing progress leaves the settings.
            host.ClickButton("UI/MainPage/Play");
            host.Step();
            // Erasing takes two clicks: this one, then Confirm in the prompt.
            host.ClickButton("UI/LevelsPage/Erase");
            host.ClickButton("UI/ErasePrompt/Panel/Confirm");
            // Even the IlkOyun value seeded by Menu is gone, which shows that the erase really
            // ran. High, stored as 2, survives because it is in the other store.
            Assert.Empty(host.Prefs.Ints);
            Assert.Equal(2, host.Settings.GetInt(SettingKeys.Quality));

            // A restart on the files as they are on disk.
            var again = Menu(PreferencesStore.Open(prefsPath), PreferencesStore.Open(settingsPath));
            // The first host was neither closed nor told to save, so whatever is read here had
            // already reached the disk while it ran.
            Assert.Equal(2, again.World.Quality.Level);
            Assert.Equal("DuskSky", RenderSettings.Of(again.World).Sky!.Name);
            Assert.Equal(0.7f, AudioSystem.Of(again.World).MasterVolume, 3);
            Assert.Equal(0.5f, AudioSystem.Of(again.World).EngineVolume, 3);
            Assert.Equal(0.8f, AudioSystem.Of(again.World).EffectsVolume, 3);
            again.ClickButton("UI/MainPage/Settings");
            again.Step();
            Assert.True(Marked(again, "Display/High") && Marked(again, "Display/Dusk"));
            Assert.True(Marked(again, "Display/FullScreen") && Marked(again, "Display/VSyncOff") && Marked(again, "Display/Cap60"));
            // The defaults must lose their marks as well, or a row would show two choices at once.
            Assert.False(Marked(again, "Display/Windowed") || Marked(again, "Display/CapNone"));
            Assert.Equal("1366 × 768", again.World.Find("UI/SettingsPage/Panel/Display/SizeValue")!.GetComponent<Text>()!.Value);
            Tab(again, "Sound");
            Assert.Equal("70 %", VolumeText(again));
            Tab(again, "Controls");
            Assert.True(Marked(again, "Controls/Mph") && Marked(again, "Controls/OnScreenNever"));
            Assert.False(Marked(again, "Controls/Kmh") || Marked(again, "Controls/OnScreenAuto"));
            Assert.Equal(OnScreenControlsMode.Never, again.Ui.ControlsMode);
            Assert.True(File.Exists(settingsPath));
        }
        finally
        {
            // An exception thrown in a finally block would replace the test's own failure, so an
            // IOException from a busy or missing folder is swallowed.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_volume_stays_between_silent_and_full_and_a_choice_kept_with_old_progress_moves_to_the_settings()
    {
        // The quality sits in the progress store under its old key while the settings store is
        // empty, so the 0 found in the settings below must have been carried over at start.
        var old = PreferencesStore.InMemory();
        old.SetInt(PrefKeys.Quality, 0);
        var host = Menu(old, PreferencesStore.InMemory());
        Assert.Equal(0, host.World.Quality.Level);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, host.Settings.GetInt(SettingKeys.Quality, -1));
        host.ClickButton("UI/MainPage/Settings");
        Tab(host, "Sound");
        // The volume is already full, so three more clicks must leave it at 100 %.
        for (int i = 0; i < 3; i++) host.ClickButton("UI/SettingsPage/Panel/Sound/Louder");
        host.Step();
        Assert.Equal("100 %", VolumeText(host));
        // Fourteen steps of ten are more than the whole range, so the last ones must stop at zero.
        for (int i = 0; i < 14; i++) host.ClickButton("UI/SettingsPage/Panel/Sound/Quieter");
        host.Step();
        Assert.Equal("0 %", VolumeText(host));
        Assert.Equal(0f, AudioSystem.Of(host.World).MasterVolume);
    }

    [Fact]
    public void The_gamepad_dead_zone_steps_by_five_percent_stays_in_range_and_every_scene_applies_it()
    {
        // Kept in a variable because the level started at the end reads the same store.
        var settings = PreferencesStore.InMemory();
        var host = Menu(PreferencesStore.InMemory(), settings);
        string Shown() => host.World.FindIncludingInactive("UI/SettingsPage/Panel/Controls/DeadZoneValue")!.GetComponent<Text>()!.Value;
        host.ClickButton("UI/MainPage/Settings");
        Tab(host, "Controls");
        host.Step();
        Assert.Equal("15 %", Shown());
        Assert.Equal(InputState.DefaultDeadZone, host.World.Input.DeadZone);

        // 15 + 2 × 5 = 25.
        for (int i = 0; i < 2; i++) host.ClickButton("UI/SettingsPage/Panel/Controls/DeadZoneMore");
        host.Step();
        Assert.Equal("25 %", Shown());
        Assert.Equal(0.25f, host.World.Input.DeadZone, 4);
        // 25 + 9 × 5 would be 70, so the value stops at its upper limit of 40.
        for (int i = 0; i < 9; i++) host.ClickButton("UI/SettingsPage/Panel/Controls/DeadZoneMore");
        host.Step();
        Assert.Equal("40 %", Shown());
        // 40 - 12 × 5 would be below zero, so it stops at the lower limit of 5.
        for (int i = 0; i < 12; i++) host.ClickButton("UI/SettingsPage/Panel/Controls/DeadZoneLess");
        host.Step();
        Assert.Equal("5 %", Shown());
        // 5 + 5 = 10. The store is read without a Step, so the click itself must write the value.
        host.ClickButton("UI/SettingsPage/Panel/Controls/DeadZoneMore");
        Assert.Equal(0.1f, settings.GetFloat(SettingKeys.DeadZone), 4);

        // A level's HUD applies the stored zone when it starts, as the menu does.
        var play = GameScenes.Start("dozer", settings: settings);
        play.Step(2);
        Assert.Equal(0.1f, play.World.Input.DeadZone, 4);
    }

    [Fact]
    public void The_driving_aids_turn_off_and_on_and_say_which()
    {
        var host = Menu(PreferencesStore.InMemory(), PreferencesStore.InMemory());
        host.ClickButton("UI/MainPage/Settings");
        Tab(host, "Aids");
        string Label(string b) => host.World.FindIncludingInactive($"UI/SettingsPage/Panel/Aids/{b}/Label")!.GetComponent<Text>()!.Value;
        Assert.Equal("Reverse R: on", Label("ReverseAid"));
        Assert.Equal("Parking beeps: on", Label("BeepsAid"));
        host.ClickButton("UI/SettingsPage/Panel/Aids/BeepsAid");
        host.Step();
        Assert.Equal("Parking beeps: off", Label("BeepsAid"));
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails the check.
        Assert.Equal(0, host.Settings.GetInt(SettingKeys.AidBeeps, 1));
        Assert.Equal("Reverse R: on", Label("ReverseAid"));
        host.ClickButton("UI/SettingsPage/Panel/Aids/BeepsAid");
        host.Step();
        Assert.Equal("Parking beeps: on", Label("BeepsAid"));
    }

    [Theory]
    [InlineData("RearViewAid", "Rear view", SettingKeys.AidRearView)]
    [InlineData("GuidesAid", "Trailer guides", SettingKeys.AidGuides)]
    [InlineData("GoalAid", "Goal arrow", SettingKeys.AidGoal)]
    public void The_trailer_and_goal_aids_turn_off_and_on_and_say_which(string button, string label, string key)
    {
        var host = Menu(PreferencesStore.InMemory(), PreferencesStore.InMemory());
        host.ClickButton("UI/MainPage/Settings");
        Tab(host, "Aids");
        // The component is fetched once and read after each click, so the page must change this
        // label in place, not build a new one.
        var text = host.World.FindIncludingInactive($"UI/SettingsPage/Panel/Aids/{button}/Label")!.GetComponent<Text>()!;
        Assert.Equal(label + ": on", text.Value);
        host.ClickButton($"UI/SettingsPage/Panel/Aids/{button}");
        host.Step();
        Assert.Equal(label + ": off", text.Value);
        Assert.Equal(0, host.Settings.GetInt(key, 1));
        host.ClickButton($"UI/SettingsPage/Panel/Aids/{button}");
        host.Step();
        Assert.Equal(label + ": on", text.Value);
        // With a fallback of 0, this passes only if turning the aid back on writes a 1; removing
        // the key would not do.
        Assert.Equal(1, host.Settings.GetInt(key, 0));
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time_the_keys_walk_from_the_tabs_into_the_page_and_the_bumpers_turn_pages()
    {
        var host = Menu(PreferencesStore.InMemory(), PreferencesStore.InMemory());
        // One frame with the key down and one with it up, so that repeated taps count as separate
        // presses.
        void Tap(KeyCode key) { host.KeyDown(key); host.Step(); host.KeyUp(key); host.Step(); }
        // Looks at the parents too: a page inside a closed panel does not count as shown.
        bool Shown(string page) => host.World.FindIncludingInactive("UI/SettingsPage/Panel/" + page)!.ActiveInHierarchy;
        string Focused() => host.World.FindIncludingInactive("UI/SettingsPage")!.GetComponent<PanelKeys>()!.Focused!.Object.Name;

        host.ClickButton("UI/MainPage/Settings");
        host.Step();
        Assert.True(Shown("Display"));
        Assert.False(Shown("Sound") || Shown("Controls") || Shown("Aids"));

        Tap(KeyCode.DownArrow); // the highlight, on the first tab
        Tap(KeyCode.RightArrow);
        Assert.Equal("SoundTab", Focused());
        Tap(KeyCode.Space);
        Assert.True(Shown("Sound"));
        Assert.False(Shown("Display"));
        // Past the last tab the arrows land on the page's first row, skipping the hidden pages' rows.
        for (int i = 0; i < 3; i++) Tap(KeyCode.DownArrow);
        // From the Sound tab the three taps go to the Controls tab, the Aids tab and then this
        // row.
        Assert.Equal("Quieter", Focused());
        Tap(KeyCode.Space);
        Assert.Equal(0.9f, AudioSystem.Of(host.World).MasterVolume, 3);

        // The bumpers and Tab step through the pages, round at the ends.
        void Pad(PadButton b) { host.PadDown(b); host.Step(); host.PadUp(b); host.Step(); }
        Pad(PadButton.RB);
        Assert.True(Shown("Controls"));
        // The pages run Display, Sound, Controls, Aids. From Controls, three steps back pass Sound
        // and Display and wrap round to Aids.
        Pad(PadButton.LB); Pad(PadButton.LB); Pad(PadButton.LB);
        Assert.True(Shown("Aids"));
        Assert.False(Shown("Display") || Shown("Sound") || Shown("Controls"));
        // Forward from Aids wraps to Display, then reaches Sound.
        Tap(KeyCode.Tab); Tap(KeyCode.Tab);
        Assert.True(Shown("Sound"));

        // Left Ctrl closes the whole settings page from the keyboard.
        Tap(KeyCode.LeftControl);
        Assert.False(host.World.FindIncludingInactive("UI/SettingsPage")!.ActiveSelf);
        host.ClickButton("UI/MainPage/Settings");
        host.Step();
        Assert.True(Shown("Sound")); // the page chosen last
    }

    [Fact]
    public void Reset_keys_forgets_every_rebinding()
    {
        var bindings = PreferencesStore.InMemory();
        // Stands for an earlier rebinding; without it the store would be empty before the reset
        // and the check would prove nothing.
        bindings.SetString("ZetTruckController.headlightsKey", "K");
        var host = GameScenes.Start("giris", seed: p => p.SetInt(PrefKeys.IlkOyun, 1), bindings: bindings);
        host.Step(2);
        host.ClickButton("UI/MainPage/Settings");
        Tab(host, "Controls");
        host.ClickButton("UI/SettingsPage/Panel/Controls/ResetKeys");
        Assert.Empty(host.World.Bindings.Strings);
        Assert.Contains("key bindings reset to the machines' own keys", host.Log);
    }

    // Reached straight from the command line (no menu before them), each scene still takes the
    // stored choices and the rebound keys; the garage keeps its showroom sky.
    [Theory]
    [InlineData("freedrive", "DuskSky")]
    [InlineData("craneyard", "DuskSky")]
    [InlineData("Garage", "OvercastSky")]
    [InlineData("dozer", "DuskSky")]
    public void Every_scene_started_directly_applies_the_stored_settings_and_keys(string scene, string sky)
    {
        // The values differ from the defaults seen in the other tests, so a scene that skips one
        // of them fails. Sky 2 is the dusk sky and on-screen controls 2 is Never.
        var settings = PreferencesStore.InMemory();
        settings.SetInt(SettingKeys.Quality, 0);
        settings.SetInt(SettingKeys.Sky, 2);
        settings.SetFloat(SettingKeys.MasterVolume, 0.3f);
        settings.SetFloat(SettingKeys.DeadZone, 0.3f);
        settings.SetInt(SettingKeys.OnScreenControls, 2);
        var bindings = PreferencesStore.InMemory();
        // A plain "Type.field" name with no object after it applies to every ControlsOverlay.
        bindings.SetString("ControlsOverlay.toggleKey", "J");
        var host = GameScenes.Start(scene, seed: p => p.SetInt(PrefKeys.IlkOyun, 1), settings: settings, bindings: bindings);
        host.Step(2);

        Assert.Equal(0, host.World.Quality.Level);
        Assert.Equal(sky, RenderSettings.Of(host.World).Sky!.Name);
        Assert.Equal(0.3f, AudioSystem.Of(host.World).MasterVolume, 3);
        Assert.Equal(0.3f, host.World.Input.DeadZone, 3);
        Assert.Equal(OnScreenControlsMode.Never, host.Ui.ControlsMode);
        var lists = new List<HeavyYard.Game.Truck.ControlsOverlay>();
        // Hidden lists are included, since they must have the new key before they are first
        // opened.
        host.World.FindComponents(lists, includeInactive: true);
        Assert.All(lists, l => Assert.Equal(KeyCode.J, l.toggleKey));
    }
}
