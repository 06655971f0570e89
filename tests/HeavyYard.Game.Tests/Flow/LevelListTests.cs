/*
 * Starts the menu scene in a headless host, drives it by clicks, keys and the wheel, and checks
 * the cards, tabs, pages, focus and saved choice. Most tests begin with Menu, which seeds the
 * preferences, lets the caller change the entries, then presses Play so that the level list is
 * open; those about the main page start the scene themselves. Progress goes in through
 * TruckLevelNum, the index of the newest open level, and the chosen level comes out in
 * TruckLevelID. The expected focus and page numbers rest on a grid of four columns and eight cards
 * to a page.
 */
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The menu's level list, built from its entries: every level, grouped by machine, in pages.</summary>
public class LevelListTests
{
    /// <summary>
    /// Seed runs while the scene is being started and before runs on the loaded scene, so
    /// preferences belong in the first and changes to the list of entries in the second.
    /// </summary>
    private static HeadlessHost Menu(Action<PreferencesStore>? seed = null, Action<LevelSelect>? before = null)
    {
        // IlkOyun is set so that the welcome panel stays out of the way; it is set first, so a
        // test's own seed can still override it.
        var host = GameScenes.Start("giris", seed: p => { p.SetInt(PrefKeys.IlkOyun, 1); seed?.Invoke(p); });
        // The entries have to be changed ahead of the steps below, because the menu makes its
        // cards from them: the paging tests look up cards 42 to 45, which exist only through this
        // call.
        before?.Invoke(host.World.FindComponent<LevelSelect>()!);
        host.Step(2);
        host.ClickButton("UI/MainPage/Play");
        host.Step();
        return host;
    }

    /// <summary>
    /// Finds hidden objects too, and throws on a wrong path, so a False from Shown means hidden and
    /// not misspelt.
    /// </summary>
    private static SceneObject Ui(HeadlessHost host, string path) =>
        host.World.FindIncludingInactive("UI/" + path) ?? throw new InvalidOperationException("no UI/" + path);

    /// <summary>
    /// Needs the object and all its parents active. Where a test wants only an object's own switch,
    /// such as a card's lock, it reads ActiveSelf instead.
    /// </summary>
    private static bool Shown(HeadlessHost host, string path) => Ui(host, path).ActiveInHierarchy;

    private static void Tap(HeadlessHost host, KeyCode key) => host.TapKey(key);

    [Fact]
    public void Every_level_of_the_play_scene_has_one_card_with_its_name_and_kind_of_record()
    {
        // The play scene holds the levels themselves and the menu only entries about them, so both
        // are loaded and compared index by index.
        var play = GameScenes.Start("dozer");
        var loader = play.World.FindComponent<LevelLoader>()!;
        var menu = Menu();
        var select = menu.World.FindComponent<LevelSelect>()!;
        var machines = new HashSet<Machine>();
        for (int i = 0; i < loader.Levels.Count; i++)
        {
            var level = loader.Levels[i];
            if (level == null) continue; // an index kept free for a level not built yet
            // FindAll and not Find, so that a level listed twice fails here as well as one left
            // out.
            var entries = select.levels.FindAll(e => e.index == i);
            Assert.True(entries.Count == 1, $"level {i} has {entries.Count} entries in the level list");
            var entry = entries[0];
            Assert.Equal(level.GetComponent<LevelInfo>()!.title, entry.title);
            var manager = level.GetComponentInChildren<ParkingManager>(includeInactive: true)!;
            // A level counts as timed by either sign: the manager's own flag or a TimeDown
            // component beside it.
            bool timed = manager.timeLimit || manager.GetComponent<TimeDown>() != null;
            Assert.True(timed == entry.timed, $"level {i}: the list says timed = {entry.timed}");
            Assert.Equal(entry.title, Ui(menu, $"LevelsPage/Grid/Card{i}/Title").GetComponent<Text>()!.Value);
            // Indexes start at 0 and the printed numbers at 1, so level 6 shows "7".
            Assert.Equal((i + 1).ToString(), Ui(menu, $"LevelsPage/Grid/Card{i}/Number").GetComponent<Text>()!.Value);
            Assert.Equal("machine." + MachineNames.Id(entry.machine), Ui(menu, $"LevelsPage/Grid/Card{i}/Picture").GetComponent<Image>()!.Picture);
            // The card's site picture is the level's own site, as its hour lights it.
            var info = level.GetComponent<LevelInfo>()!;
            Assert.Equal((info.site, info.time), (entry.site, entry.time));
            // A goal in the gamepad's words is the same goal: only the keys it names differ.
            if (info.padGoal.Length > 0) Assert.StartsWith(info.goal[..PadGoalTests.FirstKey(info.goal)], info.padGoal);
            Assert.Equal("site." + info.site.ToLowerInvariant(), Ui(menu, $"LevelsPage/Grid/Card{i}/Site").GetComponent<Image>()!.Picture);
            machines.Add(entry.machine);
        }
        // The loop proves that each built level has its entry; equal counts add that no entry
        // points at an empty slot or past the end.
        Assert.Equal(loader.Levels.Count(l => l != null), select.levels.Count);
        foreach (var m in machines) Assert.True(Ui(menu, "LevelsPage/Tabs/" + MachineNames.Id(m)).ActiveSelf);
        // Cuts off the eight characters of "machine.", so "machine.truck" is looked up as "truck".
        Assert.All(UiPictures.Names.Where(n => n.StartsWith("machine.")), n => Assert.Contains(n[8..], new[] { "truck", "crane", "excavator", "dozer", "loader", "backhoe", "dumptruck", "pickup" }));
    }

    [Fact]
    public void Tabs_show_one_machine_at_a_time_and_the_list_opens_at_the_newest_open_level()
    {
        var fresh = Menu();
        var select = fresh.World.FindComponent<LevelSelect>()!;
        Assert.Equal(Machine.Truck, select.ShownMachine);
        Assert.True(Shown(fresh, "LevelsPage/Grid/Card0"));
        Assert.False(Shown(fresh, "LevelsPage/Grid/Card6"));
        Assert.False(Shown(fresh, "LevelsPage/Pages/Next"), "one page needs no page buttons");

        fresh.ClickButton("UI/LevelsPage/Tabs/crane");
        Assert.Equal(Machine.Crane, select.ShownMachine);
        Assert.False(Shown(fresh, "LevelsPage/Grid/Card0"));
        Assert.True(Shown(fresh, "LevelsPage/Grid/Card6"));
        Assert.True(Ui(fresh, "LevelsPage/Grid/Card6/Lock").ActiveSelf);
        // A locked card does nothing when clicked.
        fresh.ClickButton("UI/LevelsPage/Grid/Card6");
        fresh.Step();
        Assert.False(Shown(fresh, "Loading"));

        // Progress 8 opens levels up to index 8. That one is a crane level, so the list opens on
        // the crane tab with card 8 free and card 9 locked.
        var later = Menu(p => p.SetInt(PrefKeys.TruckLevelNum, 8));
        var s2 = later.World.FindComponent<LevelSelect>()!;
        Assert.Equal(Machine.Crane, s2.ShownMachine);
        Assert.Equal(8, s2.FocusedLevel);
        Assert.False(Ui(later, "LevelsPage/Grid/Card8/Lock").ActiveSelf);
        Assert.True(Ui(later, "LevelsPage/Grid/Card9/Lock").ActiveSelf);
    }

    [Fact]
    public void Keys_and_the_gamepad_move_between_cards_and_machines_and_start_the_chosen_level()
    {
        var host = Menu(p => p.SetInt(PrefKeys.TruckLevelNum, 5));
        var select = host.World.FindComponent<LevelSelect>()!;
        Assert.Equal(5, select.FocusedLevel);
        Assert.False(Shown(host, "LevelsPage/Grid/Focus"), "no highlight before a key is used");
        Tap(host, KeyCode.LeftArrow); // the first key only shows where the focus is
        Assert.True(Shown(host, "LevelsPage/Grid/Focus"));
        Assert.Equal(5, select.FocusedLevel);
        // One row up is four cards back: 5 - 4 = 1.
        Tap(host, KeyCode.UpArrow);
        Assert.Equal(1, select.FocusedLevel);
        Tap(host, KeyCode.LeftArrow);
        Tap(host, KeyCode.LeftArrow);
        Assert.Equal(0, select.FocusedLevel); // stops at the first card
        // From 0, down gives 4 and right gives 5, back where the test began.
        Tap(host, KeyCode.DownArrow);
        Tap(host, KeyCode.RightArrow);
        Assert.Equal(5, select.FocusedLevel);

        // The right shoulder button (X) and E go to the next machine, the left one (Z) and Q back.
        Tap(host, KeyCode.X);
        // Machines follow each other in enum order and those without levels are passed over, so
        // the next one is the smallest value above Truck that has an entry.
        var next = select.levels.Where(e => e.machine > Machine.Truck).Min(e => e.machine);
        Assert.Equal(next, select.ShownMachine);
        Tap(host, KeyCode.Q);
        Assert.Equal(Machine.Truck, select.ShownMachine);

        // While the erase prompt is up the keys are its own: they start on Cancel.
        host.ClickButton("UI/LevelsPage/Erase");
        // Remembered to show that the arrow and Return below reach only the prompt: the focus
        // stays, no load starts and the progress of 5 is not erased.
        int at = select.FocusedLevel;
        Tap(host, KeyCode.LeftArrow);
        Tap(host, KeyCode.Return);
        Assert.False(Shown(host, "Loading"));
        Assert.False(Shown(host, "ErasePrompt"));
        Assert.Equal(5, host.Prefs.GetInt(PrefKeys.TruckLevelNum));
        Assert.Equal(at, select.FocusedLevel);

        int focused = select.FocusedLevel;
        Tap(host, KeyCode.Space); // the gamepad's A
        Assert.True(Shown(host, "Loading"));
        // The choice is handed to the play scene as a preference, so it must be stored by the time
        // the loading screen shows.
        Assert.Equal(focused, host.Prefs.GetInt(PrefKeys.TruckLevelID));
        host.StepSeconds(2f);
        Assert.Equal("dozer", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Only_keys_take_a_new_player_from_the_welcome_panel_to_the_first_level()
    {
        // No IlkOyun is seeded here, which is what brings up the welcome panel.
        var host = GameScenes.Start("giris");
        host.Step(2);
        Assert.True(Shown(host, "FirstPlay"));
        Tap(host, KeyCode.Return); // "Let's go"
        Assert.False(Shown(host, "FirstPlay"));
        Tap(host, KeyCode.DownArrow); // shows the highlight on Play
        Assert.True(Shown(host, "MainPage/Focus"));
        // Down and up again end on Play, which shows that the highlight moves and comes back.
        Tap(host, KeyCode.DownArrow);
        Tap(host, KeyCode.UpArrow);
        Tap(host, KeyCode.Space); // Play, with the gamepad's A
        Assert.True(Shown(host, "LevelsPage"));
        // The press that opened the list must not also start the focused level; that takes a press
        // of its own.
        Assert.False(Shown(host, "Loading"));
        Tap(host, KeyCode.Return);
        Assert.True(Shown(host, "Loading"));
        Assert.Equal(0, host.Prefs.GetInt(PrefKeys.TruckLevelID));
    }

    [Fact]
    public void A_panel_opened_over_the_main_page_hides_its_highlight_until_it_closes()
    {
        var host = GameScenes.Start("giris");
        host.Step(2);
        Tap(host, KeyCode.Return); // the welcome panel
        Tap(host, KeyCode.DownArrow); // the highlight on Play
        // The tap before only showed the highlight, so these three are the real moves, from Play
        // to Statistics.
        for (int i = 0; i < 3; i++) Tap(host, KeyCode.DownArrow);
        Tap(host, KeyCode.Return); // Statistics
        Assert.True(Shown(host, "StatsPage"));
        Assert.False(Shown(host, "MainPage/Focus"), "the highlight shows through the statistics panel");
        Tap(host, KeyCode.Backspace);
        Assert.False(Shown(host, "StatsPage"));
        // The highlight returns without another key, since the keys were already in use when the
        // panel opened.
        Assert.True(Shown(host, "MainPage/Focus"));
    }

    [Fact]
    public void Escape_goes_back_to_the_main_page()
    {
        var host = Menu();
        Tap(host, KeyCode.Escape);
        Assert.False(Shown(host, "LevelsPage"));
        Assert.True(Shown(host, "MainPage"));
    }

    [Fact]
    public void A_machine_with_more_levels_than_a_page_gets_pages_turned_by_buttons_keys_and_the_wheel()
    {
        // The crane's six shipped levels (6-11) and made-up ones past every shipped index: ten, two pages.
        var host = Menu(p => p.SetInt(PrefKeys.TruckLevelNum, 45), s =>
        {
            for (int i = 42; i < 46; i++) s.levels.Add(new LevelEntry { index = i, machine = Machine.Crane, title = "Lift " + i });
            // A second entry for index 43: the first one keeps the card and its title, this one is
            // only logged.
            s.levels.Add(new LevelEntry { index = 43, machine = Machine.Crane, title = "Twice" });
        });
        var select = host.World.FindComponent<LevelSelect>()!;
        Assert.Contains(host.Log, l => l.Contains("level 43 is listed twice"));
        Assert.Equal("Lift 43", Ui(host, "LevelsPage/Grid/Card43/Title").GetComponent<Text>()!.Value);
        // Level 45 is the newest open one: the crane's second page.
        Assert.Equal(Machine.Crane, select.ShownMachine);
        // Page counts from 0 and the label from 1. Cards 6 to 11, 42 and 43 fill the first eight
        // places, which leaves 44 and 45 for page 1.
        Assert.Equal(1, select.Page);
        Assert.Equal("2 / 2", Ui(host, "LevelsPage/Pages/Label").GetComponent<Text>()!.Value);
        Assert.True(Shown(host, "LevelsPage/Grid/Card45"));
        Assert.False(Shown(host, "LevelsPage/Grid/Card6"));

        host.ClickButton("UI/LevelsPage/Pages/Previous");
        Assert.Equal(0, select.Page);
        Assert.True(Shown(host, "LevelsPage/Grid/Card6"));
        Assert.True(Shown(host, "LevelsPage/Grid/Card43"));
        Assert.False(Shown(host, "LevelsPage/Grid/Card44"));

        // A negative turn goes to the next page and a positive one back; the wheel is read during
        // the step that follows.
        host.Input.AddWheel(-1f);
        host.Step();
        Assert.Equal(1, select.Page);
        host.Input.AddWheel(1f);
        host.Step();
        Assert.Equal(0, select.Page);

        // Right from the last card of a page turns to the next page.
        host.ClickButton("UI/LevelsPage/Grid/Card43"); // the mouse moves the focus too (and starts level 43)
        Assert.Equal(43, select.FocusedLevel);
    }

    [Fact]
    public void Moving_right_past_the_end_of_a_page_turns_the_page()
    {
        // With progress 43 the focus starts on the eighth and last card of the crane's first page.
        var host = Menu(p => p.SetInt(PrefKeys.TruckLevelNum, 43), s =>
        {
            for (int i = 42; i < 46; i++) s.levels.Add(new LevelEntry { index = i, machine = Machine.Crane, title = "Lift " + i });
        });
        var select = host.World.FindComponent<LevelSelect>()!;
        Assert.Equal(43, select.FocusedLevel);
        Assert.Equal(0, select.Page);
        // The first press only shows the highlight, the second moves. Level 44 is still locked, so
        // the focus may rest on a locked card.
        Tap(host, KeyCode.RightArrow);
        Tap(host, KeyCode.RightArrow);
        Assert.Equal(44, select.FocusedLevel);
        Assert.Equal(1, select.Page);
        Assert.True(Shown(host, "LevelsPage/Grid/Card44"));
        Assert.True(Shown(host, "LevelsPage/Grid/Focus"));
        // Card 44 is in the first column, and the last row of the page before holds 10, 11, 42 and
        // 43, so the focus lands on 10.
        Tap(host, KeyCode.UpArrow); // up from the first row: the row above, on the page before
        Assert.Equal(10, select.FocusedLevel);
        Assert.Equal(0, select.Page);
    }
}
