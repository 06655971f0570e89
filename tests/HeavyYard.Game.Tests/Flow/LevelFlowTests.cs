/*
 * Exercises the way from choosing a level to playing it, finishing it and moving on, using small
 * scenes built in code and run in a headless host. One fixture builds a menu with a level list and
 * a loading screen; a helper builds a play scene around a level loader. The scenes hand data to
 * each other only through the stored preferences, so tests seed the store before a scene loads and
 * read it afterwards. Scene changes take effect while the host steps, which is why a step follows
 * a load request before its result is checked. The stopwatch tests need no scene and step a bare
 * world.
 */
using HeavyYard.Game.Flow;
using HeavyYard.Game.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

public class LevelFlowTests
{
    /// <summary>
    /// Doubles as the first id past the end of the list in the out-of-range test, since ids run
    /// from 0 to 11.
    /// </summary>
    private const int Levels = 12;

    /// <summary>A menu with a level list of twelve levels and a loading screen for "dozer".</summary>
    private sealed class MenuFixture
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Set by the scene builder, which runs again on each load of "giris", so after a reload
        /// these fields point at the new objects and not the destroyed ones.
        /// </summary>
        public LevelSelect Select = null!;
        public LoadingScreen Loading = null!;

        public MenuFixture(Action<PreferencesStore>? seed = null)
        {
            Host = new HeadlessHost();
            // Seeding has to come before the scene loads, because the list shows what it finds in
            // the store when it starts.
            seed?.Invoke(Host.Prefs);
            Host.Register(new CodeScene("dozer", w => w.CreateObject("Play")));
            Host.Register(new CodeScene("giris", w =>
            {
                var ls = w.CreateObject("LoadingScreen");
                Loading = ls.AddComponent<LoadingScreen>();
                var panel = w.CreateObject("Panel", ls.Transform);
                panel.SetActive(false);
                Loading.panel = panel;
                var e = w.CreateObject("Entry", ls.Transform).AddComponent<LoadingScreenEntry>();
                e.sceneName = "dozer";
                e.displayName = "Yard";
                // Half a second, so the tests' one-second waits outlast the loading screen, and a
                // scene that is still "giris" after one means that no load was under way.
                e.fakeLoadingTime = 0.5f;

                Select = w.CreateObject("Levels").AddComponent<LevelSelect>();
                for (int i = 0; i < Levels; i++)
                {
                    // Level 0 gets no lock, so the lock list is one shorter than the others and
                    // entry i covers level i + 1.
                    if (i > 0) Select.Locks.Add(w.CreateObject("Lock" + i));
                    Select.star1Level.Add(w.CreateObject("S1_" + i));
                    Select.star2Level.Add(w.CreateObject("S2_" + i));
                    Select.star3Level.Add(w.CreateObject("S3_" + i));
                    Select.bestTime.Add(w.CreateObject("Time" + i).AddComponent<Text>());
                }
            }));
            Host.Load("giris");
            Host.Step();
        }

        /// <summary>
        /// Takes the index of the lock, not of the level: LockShown(3) tells whether level 4 is
        /// locked.
        /// </summary>
        public bool LockShown(int overlay) => Select.Locks[overlay].ActiveSelf;
        public (bool, bool, bool) Stars(int i) => (Select.star1Level[i].ActiveSelf, Select.star2Level[i].ActiveSelf, Select.star3Level[i].ActiveSelf);
    }

    [Fact]
    public void A_fresh_store_shows_every_lock_no_times_and_no_stars_and_only_level_0_starts()
    {
        var f = new MenuFixture();
        for (int i = 0; i < Levels - 1; i++) Assert.True(f.LockShown(i));
        // A level never won shows no time at all (a "00:00" read like a record).
        for (int i = 0; i < Levels; i++)
        {
            Assert.Equal("", f.Select.bestTime[i].Value);
            Assert.Equal((false, false, false), f.Stars(i));
        }
        Assert.Contains("suanki level0", f.Host.Log);

        // Level 1 is locked at progress 0. The wait is long enough for a load to finish, so
        // staying on the menu proves that the choice was refused.
        f.Select.SelectLevel(1);
        f.Host.StepSeconds(1f);
        Assert.Equal("giris", f.Host.World.Scenes.ActiveSceneName);
        f.Select.SelectLevel(0);
        Assert.True(f.Loading.IsLoading);
        f.Host.StepSeconds(1f);
        Assert.Equal("dozer", f.Host.World.Scenes.ActiveSceneName);
        Assert.Equal(0, f.Host.Prefs.GetInt(PrefKeys.TruckLevelID));
    }

    [Fact]
    public void Progress_3_unlocks_levels_0_to_3_and_a_locked_choice_only_logs()
    {
        // The stored level 7 is a marker: it must survive the refused choice of level 4 and be
        // overwritten only by the accepted choice of level 3.
        var f = new MenuFixture(p => { p.SetInt(PrefKeys.TruckLevelNum, 3); p.SetInt(PrefKeys.TruckLevelID, 7); });
        Assert.False(f.LockShown(0));
        Assert.False(f.LockShown(1));
        Assert.False(f.LockShown(2));
        // Lock 3 belongs to level 4, the first level beyond progress 3.
        Assert.True(f.LockShown(3));

        f.Select.SelectLevel(4);
        Assert.Equal(7, f.Host.Prefs.GetInt(PrefKeys.TruckLevelID));
        Assert.False(f.Loading.IsLoading);
        Assert.Equal("deneme", f.Host.Log[^1]);

        f.Select.SelectLevel(3);
        Assert.Equal(3, f.Host.Prefs.GetInt(PrefKeys.TruckLevelID));
        Assert.Equal(3, f.Select.tempID);
        f.Host.StepSeconds(1f);
        Assert.Equal("dozer", f.Host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_negative_progress_in_the_store_still_lets_level_0_start()
    {
        // With -7 taken as it stands, even level 0 would lie beyond the progress; it must still
        // start, while level 1 stays locked.
        var f = new MenuFixture(p => p.SetInt(PrefKeys.TruckLevelNum, -7));
        Assert.True(f.LockShown(0));
        f.Select.SelectLevel(0);
        Assert.True(f.Loading.IsLoading);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(Levels)]
    public void A_level_the_list_does_not_show_cannot_be_chosen(int id)
    {
        // Progress 50 is beyond the whole list, so no lock can be what refuses these ids; only the
        // bounds of the list can.
        var f = new MenuFixture(p => p.SetInt(PrefKeys.TruckLevelNum, 50));
        f.Select.SelectLevel(id);
        // The key must be absent, not merely 0, because a stored 0 would be a valid choice of
        // level 0.
        Assert.False(f.Host.Prefs.HasKey(PrefKeys.TruckLevelID));
        Assert.False(f.Loading.IsLoading);
    }

    [Theory]
    [InlineData(7f, 5.9f, "07:05")]
    [InlineData(12f, 30.2f, "12:30")]
    [InlineData(0f, 9.99f, "00:09")]
    [InlineData(2f, 59f, "02:59")]
    public void Recorded_times_show_as_minutes_and_whole_seconds(float m, float s, string shown)
    {
        // Minutes and seconds are stored as two separate floats. The seconds are cut, not rounded:
        // 5.9 shows as 05 and 9.99 as 09.
        var f = new MenuFixture(p => { p.SetFloat("TruckMinutes5", m); p.SetFloat("TruckSeconds5", s); });
        Assert.Equal(shown, f.Select.bestTime[5].Value);
    }

    [Theory]
    [InlineData(3, true, true, true)]
    [InlineData(2, true, true, false)]
    [InlineData(1, true, false, false)]
    [InlineData(0, false, false, false)]
    [InlineData(5, true, true, true)] // not a star count: the authored state stays
    public void Stars_follow_the_stored_count(int stars, bool a, bool b, bool c)
    {
        // The star objects are created active, so a count of 0 to 3 must switch off those not
        // earned, while 5 matches no case and leaves all three on.
        var f = new MenuFixture(p => p.SetInt("Star6", stars));
        Assert.Equal((a, b, c), f.Stars(6));
    }

    [Fact]
    public void Erasing_the_store_gives_the_fresh_view_on_reopening()
    {
        var f = new MenuFixture(p => { p.SetInt(PrefKeys.TruckLevelNum, 4); p.SetInt("Star0", 3); p.SetFloat("TruckMinutes0", 2f); });
        Assert.Equal((true, true, true), f.Stars(0));
        f.Select.delete();
        Assert.Empty(f.Host.Prefs.Ints);
        // Erasing empties the store; the reload then builds the menu afresh, so the stars, locks
        // and times below are read from new objects.
        f.Host.World.Scenes.ReloadActive();
        f.Host.Step(2);
        Assert.Equal((false, false, false), f.Stars(0));
        Assert.True(f.LockShown(0));
        Assert.Equal("", f.Select.bestTime[0].Value);
    }

    [Fact]
    public void Without_a_loading_entry_the_level_is_stored_but_nothing_loads()
    {
        var f = new MenuFixture();
        // The entry is what ties the screen to "dozer". It is removed at once and the screen is
        // then opened directly, with a wait longer than the entry's loading time.
        f.Host.World.DestroyImmediate(f.Host.World.Find("LoadingScreen/Entry")!);
        f.Host.Step();
        var screen = f.Host.World.FindComponent<LoadingScreen>()!;
        screen.aclan();
        f.Host.StepSeconds(1f);
        Assert.Equal("giris", f.Host.World.Scenes.ActiveSceneName);
    }

    /// <summary>A play scene whose loader holds <paramref name="count"/> content groups.</summary>
    private static (HeadlessHost host, Func<LevelLoader> loader) PlayScene(int count, int storedLevel, int progress = 0)
    {
        var host = new HeadlessHost();
        // Both values are written before the load, since the loader picks its group from the store
        // as the scene starts.
        host.Prefs.SetInt(PrefKeys.TruckLevelID, storedLevel);
        host.Prefs.SetInt(PrefKeys.TruckLevelNum, progress);
        LevelLoader loader = null!;
        host.Register(new CodeScene("giris", w => w.CreateObject("Menu")));
        host.Register(new CodeScene("dozer", w =>
        {
            loader = w.CreateObject("Levels").AddComponent<LevelLoader>();
            // The groups all start active, so the loader has to switch off every group but the one
            // it plays.
            for (int i = 0; i < count; i++) loader.Levels.Add(w.CreateObject("Level" + i));
            w.CreateObject("Panel").AddComponent<Success>();
        }));
        host.Load("dozer");
        host.Step();
        // The loader is returned through a function because a reload builds a new one; calling it
        // gives the current loader.
        return (host, () => loader);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    [InlineData(11, 11)]
    [InlineData(12, 11)]  // past the last level: the last one plays
    [InlineData(-3, 0)]   // below the first: level 0 plays
    public void The_loader_activates_exactly_one_group_and_keeps_the_store_in_step(int stored, int played)
    {
        var (host, loader) = PlayScene(12, stored);
        var l = loader();
        for (int i = 0; i < l.Levels.Count; i++) Assert.Equal(i == played, l.Levels[i].ActiveSelf);
        Assert.Equal(played, l.ActiveIndex);
        // The clamped number is written back: a stored 12 becomes 11 and -3 becomes 0, so later
        // code reading the store agrees with the level on screen.
        Assert.Equal(played, host.Prefs.GetInt(PrefKeys.TruckLevelID));
    }

    [Theory]
    // level, progress, won first → level, progress after Continue
    [InlineData(4, 9, false, 5, 9)]   // Continue itself never raises the progress
    [InlineData(4, 9, true, 5, 9)]    // nor does a replay of an old level
    [InlineData(4, 5, true, 5, 5)]    // nor one of the level before the newest
    [InlineData(4, 4, true, 5, 5)]    // the newest level: the finish opened the next one
    [InlineData(0, 0, true, 1, 1)]    // a new player's first win opens level 1
    [InlineData(11, 11, true, 11, 12)] // the last level: it stays the last
    public void Continue_goes_to_the_next_level_and_only_a_win_of_the_newest_raises_progress(int level, int progress, bool won, int nextLevel, int nextProgress)
    {
        var f = new ManagerFixture(level: level, extra: (_, w) =>
        {
            var loader = w.CreateObject("Levels").AddComponent<LevelLoader>();
            for (int i = 0; i < 12; i++) loader.Levels.Add(w.CreateObject("Level" + i));
            w.CreateObject("Panel").AddComponent<Success>();
        });
        // The progress must be stored before the win, because the finish, not Continue, compares
        // it with the level. At level 4 with progress 4 the finish raises it to 5, and Continue
        // then only moves the level to 5.
        f.Prefs.SetInt(PrefKeys.TruckLevelNum, progress);
        if (won)
        {
            f.InSpot(true);
            // The machine has to stay in the spot for a while before the level counts as finished;
            // 4.1 seconds is enough, as the next check confirms.
            f.Host.StepSeconds(4.1f);
            Assert.True(f.Manager.FinisheD);
        }
        var success = f.Host.World.FindComponent<Success>()!;
        Assert.Same(f.Manager, success.manager);
        // Counted just before Continue, so the later check shows that it causes exactly one scene
        // load, even on the last level, where the number stays 11.
        int loads = f.Host.World.Scenes.LoadCount;
        success.Continue();
        f.Host.Step();
        Assert.Equal(nextLevel, f.Prefs.GetInt(PrefKeys.TruckLevelID));
        Assert.Equal(nextProgress, f.Prefs.GetInt(PrefKeys.TruckLevelNum));
        Assert.Equal(loads + 1, f.Host.World.Scenes.LoadCount);
        Assert.Contains("levelsuan" + nextProgress, f.Host.Log);
    }

    [Theory]
    [InlineData(15, 20, 5, 10)]
    [InlineData(3, 4, 0, 0)] // never below level 0
    public void Continueson_goes_ten_levels_back_but_never_below_zero(int level, int progress, int l2, int p2)
    {
        // Thirty groups keep the loader's own upper clamp out of play. From 15 and 20 the step
        // back gives 5 and 10; from 3 and 4 it would give -7 and -6, which become 0.
        var (host, _) = PlayScene(30, level, progress);
        host.World.FindComponent<Success>()!.Continueson();
        host.Step();
        Assert.Equal(l2, host.Prefs.GetInt(PrefKeys.TruckLevelID));
        Assert.Equal(p2, host.Prefs.GetInt(PrefKeys.TruckLevelNum));
    }

    [Fact]
    public void Retry_menu_quality_and_quit()
    {
        var (host, _) = PlayScene(12, 3, 3);
        var success = host.World.FindComponent<Success>()!;
        int loads = host.World.Scenes.LoadCount;
        success.Retry();
        host.Step();
        Assert.Equal(loads + 1, host.World.Scenes.LoadCount);
        Assert.Equal(3, host.Prefs.GetInt(PrefKeys.TruckLevelID));

        // The retry rebuilt the scene, so the component found earlier belongs to the old one and
        // must be looked up again.
        success = host.World.FindComponent<Success>()!;
        success.low();
        Assert.Equal(0, host.World.Quality.Level);
        // The default of -1 tells a stored quality of 0 from one that was never saved.
        Assert.Equal(0, host.Settings.GetInt(SettingKeys.Quality, -1));
        success.highs();
        Assert.Equal(2, host.World.Quality.Level);
        success.med();
        Assert.Equal(1, host.World.Quality.Level);
        success.giris();
        host.Step();
        Assert.Equal("giris", host.World.Scenes.ActiveSceneName);
        Assert.False(host.World.App.QuitRequested);
        var menu = host.World.CreateObject("M").AddComponent<MainMenu>();
        menu.Exit();
        Assert.True(host.World.App.QuitRequested);
    }

    [Fact]
    public void Menu_loader_shows_its_indicator_before_loading()
    {
        var (host, _) = PlayScene(1, 0);
        var menu = host.World.CreateObject("Menu").AddComponent<MainMenu>();
        menu.Loading = host.World.CreateObject("Spinner");
        menu.Loading.SetActive(false);
        menu.LoadLevel("giris");
        // Checked before any step: the indicator must already show while the load is still
        // pending, and the load itself happens in the step that follows.
        Assert.True(menu.Loading.ActiveSelf);
        host.Step();
        Assert.Equal("giris", host.World.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(0.5f, "00 : 00 : 50")]
    [InlineData(65.25f, "01 : 05 : 25")]
    [InlineData(3725.5f, "62 : 05 : 50")]
    public void The_stopwatch_shows_minutes_seconds_and_hundredths(float elapsed, string shown)
    {
        var world = new World(new WorldOptions { EchoLogToStderr = false, RethrowHookExceptions = true });
        var timer = world.CreateObject("Timer").AddComponent<HeavyYard.Game.Flow.Levels.Timer>();
        timer.timerLabel = world.CreateObject("Label").AddComponent<Text>();
        // This first short step starts the timer and is not counted, so the label shows exactly
        // the second step. 3725.5 seconds gives 62 minutes, 5 seconds and 50 hundredths: minutes
        // run past 59 with no hours.
        world.Step(1f / 60f);
        world.Step(elapsed);
        Assert.Equal(shown, timer.timerLabel.Value);
    }

    [Fact]
    public void The_stopwatch_counts_game_time_and_stands_still_while_the_game_is_paused()
    {
        // The wall clock is pinned to one value, so a count that grows can only come from game
        // time.
        var world = new World(new WorldOptions { EchoLogToStderr = false, RethrowHookExceptions = true, WallClock = () => 1e6 });
        var timer = world.CreateObject("Timer").AddComponent<HeavyYard.Game.Flow.Levels.Timer>();
        world.Step(1f / 60f);
        world.Step(2f);
        world.Time.TimeScale = 0f; // the pause panel, a full-screen advert
        world.Step(5f);
        // Still 2 after a five-second step at time scale 0; counting the pause would have given 7.
        Assert.Equal(2f, timer.timecount, 0.001f);
        world.Time.TimeScale = 1f;
        world.Step(1f);
        Assert.Equal(3f, timer.timecount, 0.001f);
        timer.Stop();
        world.Step(1f);
        Assert.Equal(3f, timer.timecount, 0.001f);
    }

    [Fact]
    public void The_panel_opener_shows_its_panel_when_the_scene_starts()
    {
        var host = new HeadlessHost();
        var op = host.World.CreateObject("Opener").AddComponent<bolumac>();
        // The panel is assigned and hidden before the first step, because the opener acts when it
        // starts, which happens in that step.
        op.panel = host.World.CreateObject("Panel");
        op.panel.SetActive(false);
        host.Step();
        Assert.True(op.panel.ActiveSelf);
    }
}
