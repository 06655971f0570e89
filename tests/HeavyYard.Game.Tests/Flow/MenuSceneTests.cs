/*
 * Plays through the main menu as a user would, by clicking buttons by path in the full giris scene
 * and reading the objects, stores and active scene that result. Menu starts the scene on given or
 * fresh stores, while Ui, OpenLevels, StarShown and Locked keep the object paths in one place.
 * Some tests go on into the dozer play scene, and one drives the vehicle into its bay with
 * DriveIntoTheBay. Tests about what survives a restart open new stores on the same files in a
 * temporary folder, and delete the folder at the end.
 */
using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

public class MenuSceneTests
{
    /// <summary>
    /// Frames in one second of game time.
    /// </summary>
    private const int Second = 60;

    /// <summary>
    /// Progress and settings live in two separate stores. The seed runs on the progress store, and
    /// the two steps let the scene's components start before a test looks at them.
    /// </summary>
    private static HeadlessHost Menu(PreferencesStore? prefs = null, Action<PreferencesStore>? seed = null, PreferencesStore? settings = null)
    {
        var host = GameScenes.Start("giris", prefs, seed, settings: settings);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Finds hidden objects too, since many tests assert that something is not shown. A wrong path
    /// throws with its name, so it cannot pass for a hidden object.
    /// </summary>
    private static SceneObject Ui(HeadlessHost host, string path) =>
        host.World.FindIncludingInactive("UI/" + path) ?? throw new InvalidOperationException("no UI/" + path);

    /// <summary>
    /// Works for new and returning players: the welcome panel is dismissed only if it is up.
    /// </summary>
    private static void OpenLevels(HeadlessHost host)
    {
        if (Ui(host, "FirstPlay").ActiveSelf) host.ClickButton("UI/FirstPlay/Panel/Ok");
        host.ClickButton("UI/MainPage/Play");
        host.Step();
    }

    /// <summary>
    /// Levels count from 0 and stars from 1, so the third star of the first level is Card0 with
    /// Slot3.
    /// </summary>
    private static bool StarShown(HeadlessHost host, int level, int star) =>
        Ui(host, $"LevelsPage/Grid/Card{level}/Stars/Slot{star}/Star").ActiveSelf;

    private static bool Locked(HeadlessHost host, int level) =>
        Ui(host, $"LevelsPage/Grid/Card{level}/Lock").ActiveSelf;

    [Fact]
    public void Every_main_menu_button_shows_a_picture_of_its_own()
    {
        var host = Menu();
        var buttons = Ui(host, "MainPage").GetComponent<PanelKeys>()!.buttons;
        // The distinct count equals the length only if no two buttons share a picture.
        var pictures = buttons.Select(b => b.Transform.Find("Icon")!.Object.GetComponent<Image>()!.Picture).ToArray();
        Assert.Equal(8, pictures.Length);
        Assert.Equal(pictures.Length, pictures.Distinct().Count());
    }

    [Fact]
    public void Level_selection_honours_the_locks_and_starts_the_play_scene_with_the_chosen_level()
    {
        // TruckLevelNum holds the highest open level index: with 2, cards 0 to 2 are open and card
        // 3 is locked.
        var host = Menu(seed: p => { p.SetInt(PrefKeys.IlkOyun, 1); p.SetInt(PrefKeys.TruckLevelNum, 2); });
        OpenLevels(host);
        Assert.False(Locked(host, 1));
        Assert.False(Locked(host, 2));
        Assert.True(Locked(host, 3));

        // A click on a locked card must do nothing. The 3 s wait is longer than the 1.6 s within
        // which an open card reaches the play scene below, so a late scene change would be caught
        // too.
        host.ClickButton("UI/LevelsPage/Grid/Card3");
        host.StepSeconds(3f);
        Assert.Equal("giris", host.World.Scenes.ActiveSceneName);
        Assert.False(host.Prefs.HasKey(PrefKeys.TruckLevelID));

        host.ClickButton("UI/LevelsPage/Grid/Card2");
        Assert.True(Ui(host, "Loading").ActiveSelf);
        Assert.Equal("Heading to the yard", Ui(host, "Loading/Title").GetComponent<Text>()!.Value);
        host.StepSeconds(0.6f);
        var bar = Ui(host, "Loading/Bar").GetComponent<Slider>()!;
        // At 0.6 s the bar must be near its middle, which shows that it moves during the wait and
        // does not jump from empty to full.
        Assert.InRange(bar.Value, 0.3f, 0.7f);
        host.StepSeconds(1f);
        Assert.Equal("dozer", host.World.Scenes.ActiveSceneName);
        // The scene has only just become active; one step lets the loader start before its level
        // is read.
        host.Step();
        Assert.Equal(2, host.World.FindComponent<LevelLoader>()!.ActiveIndex);
    }

    [Fact]
    public void Erasing_progress_asks_first_and_a_cancel_keeps_everything()
    {
        var host = Menu(seed: p =>
        {
            p.SetInt(PrefKeys.IlkOyun, 1);
            p.SetInt(PrefKeys.TruckLevelNum, 3);
            // Progress is kept per level under keys that end in the level index; 1 minute and 42
            // seconds must read 01:42 on the card.
            p.SetInt("Star0", 3);
            p.SetFloat("TruckMinutes0", 1f);
            p.SetFloat("TruckSeconds0", 42f);
        });
        OpenLevels(host);
        Assert.True(StarShown(host, 0, 3));
        Assert.Equal("01:42", Ui(host, "LevelsPage/Grid/Card0/Time").GetComponent<Text>()!.Value);

        host.ClickButton("UI/LevelsPage/Erase");
        Assert.True(Ui(host, "ErasePrompt").ActiveSelf);
        Assert.Equal("Erase all progress?", Ui(host, "ErasePrompt/Panel/Question").GetComponent<Text>()!.Value);
        // Opening the question must not erase anything yet; only Confirm may.
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.TruckLevelNum));
        host.ClickButton("UI/ErasePrompt/Panel/Cancel");
        Assert.False(Ui(host, "ErasePrompt").ActiveSelf);
        Assert.Equal(3, host.Prefs.GetInt("Star0"));

        host.ClickButton("UI/LevelsPage/Erase");
        host.ClickButton("UI/ErasePrompt/Panel/Confirm");
        // Confirm clears the whole progress store, the first-play key included, not just stars and
        // times.
        Assert.Empty(host.Prefs.Ints);
        Assert.Empty(host.Prefs.Floats);
        Assert.False(StarShown(host, 0, 1));
        Assert.Equal("", Ui(host, "LevelsPage/Grid/Card0/Time").GetComponent<Text>()!.Value);
        // Starts at 1 because level 0 needs no earlier win and is not expected to be locked.
        for (int i = 1; i < 12; i++) Assert.True(Locked(host, i));
    }

    [Fact]
    public void Settings_set_quality_and_sky_and_the_links_open_web_pages()
    {
        var host = Menu(seed: p => p.SetInt(PrefKeys.IlkOyun, 1));
        host.ClickButton("UI/MainPage/Settings");
        host.ClickButton("UI/SettingsPage/Panel/Display/Low");
        Assert.Equal(0, host.World.Quality.Level);
        host.ClickButton("UI/SettingsPage/Panel/Display/High");
        Assert.Equal(2, host.World.Quality.Level);
        host.ClickButton("UI/SettingsPage/Panel/Display/Overcast");
        Assert.Equal("OvercastSky", RenderSettings.Of(host.World).Sky!.Name);
        // Dusk comes between Overcast and Day, so the last press has to replace a sky that was
        // itself just chosen.
        host.ClickButton("UI/SettingsPage/Panel/Display/Dusk");
        host.ClickButton("UI/SettingsPage/Panel/Display/Day");
        Assert.Equal("DaySky", RenderSettings.Of(host.World).Sky!.Name);
        host.ClickButton("UI/SettingsPage/Panel/Close");
        Assert.False(Ui(host, "SettingsPage").ActiveSelf);

        host.ClickButton("UI/MainPage/Rate");
        host.ClickButton("UI/MainPage/More");
        Assert.Equal(2, host.Urls.Opened.Count);
        Assert.All(host.Urls.Opened, u => Assert.StartsWith("https://example.org/", u));
        host.ClickButton("UI/MainPage/Quit");
        Assert.True(host.World.App.QuitRequested);
    }

    [Fact]
    public void Quality_and_sky_chosen_in_the_settings_are_kept_for_the_next_run_and_the_play_scene()
    {
        // A fresh GUID keeps test runs that overlap from sharing store files.
        string dir = Path.Combine(Path.GetTempPath(), "heavyyard-settings-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "prefs.json");
        string settings = Path.Combine(dir, "settings.json");
        try
        {
            var host = Menu(PreferencesStore.Open(path), p => p.SetInt(PrefKeys.IlkOyun, 1), PreferencesStore.Open(settings));
            host.ClickButton("UI/MainPage/Settings");
            host.ClickButton("UI/SettingsPage/Panel/Display/Low");
            host.ClickButton("UI/SettingsPage/Panel/Display/Overcast");
            // The default of -1 tells a stored 0, the low quality, from a key that was never
            // written.
            Assert.Equal(0, host.Settings.GetInt(SettingKeys.Quality, -1));
            Assert.Equal(3, host.Settings.GetInt(SettingKeys.Sky));
            Assert.False(host.Prefs.HasKey(PrefKeys.Quality)); // settings are not progress

            // A new run on the stores as they are on disk, without a flush at the end of the first one.
            var again = Menu(PreferencesStore.Open(path), settings: PreferencesStore.Open(settings));
            Assert.Equal(0, again.World.Quality.Level);
            Assert.Equal("OvercastSky", RenderSettings.Of(again.World).Sky!.Name);
            var play = GameScenes.Start("dozer", PreferencesStore.Open(path), settings: PreferencesStore.Open(settings));
            play.Step(2);
            Assert.Equal(0, play.World.Quality.Level);
            Assert.Equal("OvercastSky", RenderSettings.Of(play.World).Sky!.Name);
        }
        finally
        {
            // A folder that cannot be deleted must not turn a passing test into a failure or hide
            // the real one.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    // stored quality, stored sky (-1: absent) → quality, sky in the play scene
    [InlineData(-1, -1, 1, "DaySky")]   // nothing chosen: the runtime's level, the scene's own sky
    [InlineData(2, 2, 2, "DuskSky")]
    [InlineData(0, 1, 0, "DaySky")]
    [InlineData(7, 9, 1, "DaySky")]     // not a choice: ignored
    public void The_play_scene_starts_with_the_stored_settings(int quality, int sky, int shownQuality, string shownSky)
    {
        var host = GameScenes.Start("dozer", seed: p =>
        {
            // A -1 leaves the key out altogether, which makes a missing value a different case
            // from a stored value outside the choices, such as 7 or 9.
            if (quality >= 0) p.SetInt(PrefKeys.Quality, quality);
            if (sky >= 0) p.SetInt(PrefKeys.Sky, sky);
        });
        host.Step(2);
        Assert.Equal(shownQuality, host.World.Quality.Level);
        Assert.Equal(shownSky, RenderSettings.Of(host.World).Sky!.Name);
    }

    [Fact]
    public void The_house_banner_shows_at_the_top_and_closes()
    {
        var host = Menu(seed: p => p.SetInt(PrefKeys.IlkOyun, 1));
        // After the two steps in Menu the banner is still loading; one second later it must be up.
        Assert.False(Ui(host, "HouseBanner").ActiveSelf);
        host.StepSeconds(1f);
        Assert.True(Ui(host, "HouseBanner").ActiveSelf);
        host.ClickButton("UI/HouseBanner/Close");
        Assert.False(Ui(host, "HouseBanner").ActiveSelf);
        Assert.Contains("banner kapandı", host.Log);
    }

    /// <summary>Drives the level-0 vehicle with the arrow keys into the bay ahead and stops it there.</summary>
    private static void DriveIntoTheBay(HeadlessHost host)
    {
        var player = host.World.FindWithTag("Player")!;
        var body = player.GetComponent<Rigidbody>()!;
        var manager = host.World.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
        // Only the distance along Z is steered by, which works because the bay lies straight ahead
        // of the start.
        float target = host.World.FindIncludingInactive("Levels/Level0/Spot")!.Transform.Position.Z;
        // Gives up after 40 seconds of game time; the caller checks FinisheD, so a drive that
        // fails ends in an assertion and not in an endless loop.
        for (int frame = 0; frame < 40 * Second && !manager.FinisheD; frame++)
        {
            float left = target - player.Transform.Position.Z;
            // Speed along the vehicle's nose, negative when it rolls backwards.
            float v = System.Numerics.Vector3.Dot(body.Velocity, player.Transform.Forward);
            // Throttle stays on while the distance left exceeds the stopping distance at a braking
            // rate of 4, plus 0.2 in reserve. At speed 4 that is 16 / 8 + 0.2 = 2.2; at the top
            // speed of 6 it is 4.7.
            bool go = left > v * v / (2f * 4f) + 0.2f && v < 6f;
            // Braking ends at 0.15 because the down arrow also reverses, and holding it at a
            // standstill would back the vehicle out again.
            bool brake = !go && v > 0.15f;
            // Past the target by more than 0.6, it creeps back at a speed of up to 1.
            bool back = left < -0.6f && v > -1f;
            host.Input.SetKey(KeyCode.UpArrow, go && !back);
            host.Input.SetKey(KeyCode.DownArrow, brake || back);
            host.Step();
        }
        // Keys stay down until they are released, so both are let go before the caller carries on.
        host.Input.SetKey(KeyCode.UpArrow, false);
        host.Input.SetKey(KeyCode.DownArrow, false);
    }

    [Fact]
    public void A_new_player_wins_level_1_continues_and_finds_the_stars_and_the_next_level_after_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "heavyyard-flow-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "prefs.json");
        try
        {
            // Nothing is seeded here, so the welcome panel and the lock on level 1 are those of a
            // truly new player.
            var host = Menu(PreferencesStore.Open(path));
            Assert.True(Ui(host, "FirstPlay").ActiveSelf);
            host.ClickButton("UI/FirstPlay/Panel/Ok");
            Assert.False(Ui(host, "FirstPlay").ActiveSelf);
            OpenLevels(host);
            Assert.True(Locked(host, 1));
            host.ClickButton("UI/LevelsPage/Grid/Card0");
            host.StepSeconds(2f);
            Assert.Equal("dozer", host.World.Scenes.ActiveSceneName);

            DriveIntoTheBay(host);
            var manager = host.World.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
            Assert.True(manager.FinisheD, "the pickup did not finish the level; it stands at " + host.World.FindWithTag("Player")!.Transform.Position);
            // Continue opens and starts level 1; the pause menu leads back to the main menu.
            host.ClickButton("HUD/Finish/Panel/Next");
            host.Step(2);
            Assert.Equal(1, host.World.FindComponent<LevelLoader>()!.ActiveIndex);
            // Winning level 0 raises the highest open index to 1, which is what unlocks Card1 in
            // the menu.
            Assert.Equal(1, host.Prefs.GetInt(PrefKeys.TruckLevelNum));
            host.ClickButton("HUD/PauseButton");
            host.ClickButton("HUD/Pause/Panel/Menu");
            host.Step(2);
            Assert.Equal("giris", host.World.Scenes.ActiveSceneName);
            OpenLevels(host);
            Assert.True(StarShown(host, 0, 3));
            Assert.False(Locked(host, 1));
            host.ClickButton("UI/LevelsPage/Back");
            host.ClickButton("UI/MainPage/Quit");
            Assert.True(host.World.App.QuitRequested);
            // The game flushes the store as it closes (the desktop does it when its loop ends).
            host.Prefs.Flush();

            // A new run of the game on the same store.
            var again = Menu(PreferencesStore.Open(path));
            Assert.False(Ui(again, "FirstPlay").ActiveSelf);
            OpenLevels(again);
            Assert.True(StarShown(again, 0, 1));
            Assert.True(StarShown(again, 0, 2));
            Assert.True(StarShown(again, 0, 3));
            Assert.False(Locked(again, 1));
            // One win opens one level, so the card after the newly opened one must still be
            // locked.
            Assert.True(Locked(again, 2));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
