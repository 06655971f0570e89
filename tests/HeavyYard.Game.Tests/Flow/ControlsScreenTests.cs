using System.Text.Json;
using HeavyYard.Game.Flow.Menu;
using HeavyYard.Game.Tests.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// The Controls screen: every machine's authored keys with the player's rebindings over them,
/// rebinding with the mouse and keys, conflicts, reset; and, through the real command line, a key
/// rebound there with the gamepad works in a level and outlasts the run.
/// </summary>
public class ControlsScreenTests
{
    private static (HeadlessHost Host, ControlsScreen Screen) Open(PreferencesStore? bindings = null)
    {
        var host = GameScenes.Start("controls", bindings: bindings);
        host.Step(3);
        return (host, host.World.FindComponent<ControlsScreen>()!);
    }

    private static void Pick(HeadlessHost host, ControlsScreen s, int row)
    {
        s.RowButton(s.Page, row).Click();
        host.Step();
    }

    private static int Row(ControlsScreen s, int page, string action) => s.List(page).Rows.FindIndex(r => r.Action == action);

    [Fact]
    public void Every_machine_has_a_page_of_its_authored_keys_with_the_players_rebindings_over_them()
    {
        var bindings = PreferencesStore.InMemory();
        bindings.SetString("ZetTruckController.headlightsKey", "K");
        var (host, s) = Open(bindings);
        Assert.Equal(9, s.PageCount);
        for (int p = 0; p < s.PageCount; p++) Assert.NotEmpty(s.List(p).Rows);

        // The defaults are the prefab's own fields, read from the machine the scene holds unstarted.
        var truck = host.World.FindIncludingInactive("Machines/Truck")!.GetComponent<HeavyYard.Game.Truck.ZetTruckController>()!;
        int lights = Row(s, 0, "headlights");
        var b = s.List(0).Bindings[s.List(0).Rows[lights].Binding];
        Assert.Equal(truck.headlightsKey, b.Authored);
        Assert.Equal(KeyCode.K, b.Key);
        Assert.Equal("K", s.KeysShown(0, lights));
        Assert.Equal("R", s.KeysShown(0, Row(s, 0, "raise the ride height")));
        Assert.Equal("C", s.KeysShown(0, Row(s, 0, "couple / uncouple the trailer"))); // the trailer's key

        // The crane's page and the keys of every level.
        host.TapKey(KeyCode.E);
        Assert.Equal(1, s.Page);
        Assert.Equal("E", s.KeysShown(1, Row(s, 1, "crane power on / off (boom home to switch off)")));
        Assert.Equal("F5", s.List(8).KeysText(Row(s, 8, "next camera: chase, cab, orbit, top-down"), InputDevice.Keyboard));
        Assert.Equal("Escape", s.List(8).KeysText(Row(s, 8, "pause / resume"), InputDevice.Keyboard));
    }

    // Page, row, the binding behind it: the earth-moving machines' keys that are key fields rebind too.
    [Theory]
    [InlineData(2, "cab door", "ExcavatorScript.doorKey")]
    [InlineData(2, "drive mode / arm mode", "ExcavatorScript.modeKey")]
    [InlineData(4, "hand brake", "StandInCar.handBrakeKey")]
    [InlineData(5, "hand brake", "CarControllerEX.handBrakeKey")]
    [InlineData(6, "hand brake", "StandInCar.handBrakeKey")]
    [InlineData(2, "right track back", "ExcavatorScript.rightTrackBack")]
    [InlineData(2, "arm mode: slew left", "ExcavatorScript.slewLeft")]
    [InlineData(3, "show / hide this list", "ControlsOverlay.toggleKey")]
    [InlineData(6, "show / hide this list", "ControlsOverlay.toggleKey")]
    [InlineData(2, "boom up / down (the buttons, drive mode)", "ButtonKey.key@BoomUp")]
    [InlineData(3, "angle the blade left / right (the buttons)", "ButtonKey.key@BladeLeft")]
    [InlineData(6, "dump body up / down", "JoystickKeys.up@dozer")]
    [InlineData(4, "swing the rear arm", "RearArron.KeyFOR_Arrow1")]
    [InlineData(4, "front legs up / down", "FrontLift.KeyFOR_L")]
    [InlineData(7, "boom up / down", "JoystickKeys.up@asd")]
    [InlineData(7, "bucket curl / tip", "JoystickKeys.left@sag")]
    public void Earth_moving_pages_rebind_the_keys_their_machines_keep_in_fields(int page, string action, string name)
    {
        var (_, s) = Open();
        var list = s.List(page);
        var row = list.Rows[Row(s, page, action)];
        Assert.True(row.Bound, $"{action} on page {page} is a fixed row");
        Assert.Equal(name, list.Bindings[row.Binding].Name);
        Assert.True(s.RowButton(page, Row(s, page, action)).Interactable);
    }

    // What a row reads on a gamepad: the buttons that answer, never a key the pad cannot press there.
    [Theory]
    [InlineData(6, "dump body up / down", "RB / LB")]
    [InlineData(6, "show / hide this list", "Back")]
    [InlineData(2, "drive mode / arm mode", "hold Back")]
    [InlineData(0, "sport torque while held", "RB")]
    [InlineData(0, "headlights", "X")]
    [InlineData(0, "turn signals", "LB")]
    [InlineData(0, "raise the ride height", "Key R")]
    [InlineData(7, "swing the upper body left / right", "Key J / Key L")]
    public void Rows_name_the_gamepad_buttons_that_work_them(int page, string action, string pad)
    {
        var (_, s) = Open();
        Assert.Equal(pad, s.List(page).KeysText(Row(s, page, action), InputDevice.Gamepad));
    }

    [Fact]
    public void A_pair_row_asks_for_each_key_and_stores_only_its_own_buttons()
    {
        var (host, s) = Open();
        int blade = Row(s, 3, "angle the blade left / right (the buttons)");
        s.Show(3);
        Assert.Equal("Z / X", s.KeysShown(3, blade));
        Pick(host, s, blade);
        host.TapKey(KeyCode.K);
        Assert.Equal("press the second key", s.KeysShown(3, blade));
        host.TapKey(KeyCode.Escape); // keeps the right button's X
        Assert.Equal((-1, -1), s.Listening);
        Assert.Equal("K / X", s.KeysShown(3, blade));
        Assert.Equal("K", host.World.Bindings.GetString("ButtonKey.key@BladeLeft"));
        Assert.False(host.World.Bindings.HasKey("ButtonKey.key@BladeRight"));
        Assert.False(host.World.Bindings.HasKey("ButtonKey.key"));
    }

    [Fact]
    public void One_key_in_two_modes_is_no_clash_but_two_uses_in_one_mode_are()
    {
        var (host, s) = Open();
        host.TapKey(KeyCode.E);
        host.TapKey(KeyCode.E); // the excavator's page
        int trackBack = Row(s, 2, "right track back"), slew = Row(s, 2, "arm mode: slew left"), boom = Row(s, 2, "arm mode: boom up");
        Assert.Equal("A", s.KeysShown(2, trackBack));
        Assert.Equal("A", s.KeysShown(2, slew));
        Assert.False(s.ConflictShown(2, trackBack) || s.ConflictShown(2, slew));
        Pick(host, s, slew);
        host.TapKey(KeyCode.W); // the boom's key in the same mode
        Assert.True(s.ConflictShown(2, slew) && s.ConflictShown(2, boom));
        Assert.False(s.ConflictShown(2, trackBack));
    }

    [Fact]
    public void A_click_and_a_key_rebind_a_row_shared_keys_turn_red_escape_keeps_the_old_one_and_reset_brings_the_defaults()
    {
        var (host, s) = Open();
        int lights = Row(s, 0, "headlights"), brake = Row(s, 0, "hand brake while held");

        Pick(host, s, lights);
        Assert.Equal("press a key", s.KeysShown(0, lights));
        host.TapKey(KeyCode.Escape);
        Assert.Equal("L", s.KeysShown(0, lights));
        Assert.False(host.World.Bindings.HasKey("ZetTruckController.headlightsKey"));

        // Space is the hand brake's: both rows red. F5 is every level's camera key: red too.
        Pick(host, s, lights);
        host.TapKey(KeyCode.Space);
        Assert.Equal("Space", s.KeysShown(0, lights));
        Assert.Equal("Space", host.World.Bindings.GetString("ZetTruckController.headlightsKey"));
        Assert.True(s.ConflictShown(0, lights) && s.ConflictShown(0, brake));
        Pick(host, s, lights);
        host.TapKey(KeyCode.F5);
        Assert.False(s.ConflictShown(0, brake));
        Assert.True(s.ConflictShown(0, lights));
        Pick(host, s, lights);
        host.TapKey(KeyCode.K);
        Assert.False(s.ConflictShown(0, lights));

        // Rows of one name on several pages follow: every machine's list key.
        int list0 = Row(s, 0, "show / hide this list");
        Pick(host, s, list0);
        host.TapKey(KeyCode.J);
        Assert.Equal("J", s.List(1).KeysText(Row(s, 1, "show / hide this list"), InputDevice.Keyboard));

        host.ClickButton("UI/Panel/ResetKeys");
        Assert.Equal("L", s.KeysShown(0, lights));
        Assert.Equal("H", s.KeysShown(0, list0));
        Assert.Empty(host.World.Bindings.Strings);
    }

    /// <summary>A gamepad script: each button pressed for a frame, then a rest of <paramref name="gap"/> frames.</summary>
    [Fact]
    public void Back_lands_on_the_settings_controls_tab_it_was_opened_from_and_the_menu_opens_plain_otherwise()
    {
        var host = GameScenes.Start("giris", seed: p => p.SetInt(PrefKeys.IlkOyun, 1));
        host.Step(2);
        SceneObject Ui(string path) => host.World.FindIncludingInactive("UI/" + path)!;
        Assert.False(Ui("SettingsPage").ActiveSelf);
        host.ClickButton("UI/MainPage/Settings");
        host.ClickButton("UI/SettingsPage/Panel/ControlsTab");
        host.ClickButton("UI/SettingsPage/Panel/Controls/AllKeys");
        host.Step(60);
        Assert.Equal("controls", host.World.Scenes.ActiveSceneName);
        host.ClickButton("UI/Panel/Back");
        host.Step(3);
        Assert.Equal("giris", host.World.Scenes.ActiveSceneName);
        Assert.True(Ui("SettingsPage").ActiveSelf, "Back from the Controls screen lands on the main page");
        Assert.True(Ui("SettingsPage/Panel/Controls").ActiveSelf);
        Assert.False(Ui("SettingsPage/Panel/Display").ActiveSelf);

        // From any other scene the menu opens on its main page.
        host.World.Scenes.Load("Garage");
        host.Step(3);
        host.World.Scenes.Load("giris");
        host.Step(3);
        Assert.False(Ui("SettingsPage").ActiveSelf);
    }

    private static string[] Pad(ref int frame, int gap, params string[] buttons)
    {
        var lines = new List<string>();
        foreach (var b in buttons)
        {
            lines.Add($"{frame} pad {b} down");
            lines.Add($"{frame + 1} pad {b} up");
            frame += gap;
        }
        return lines.ToArray();
    }

    [Fact]
    public void A_key_rebound_there_with_the_gamepad_works_in_a_level_and_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-controls-").FullName;
        try
        {
            // Run 1, from the main menu with the gamepad alone: Settings, Controls, every machine's
            // keys, the truck's "show / hide this list" (its 15th bound row), RB for it (over the second
            // sport-torque key: every pad button has work in a truck), back.
            int f = 10;
            var lines = new List<string>();
            lines.AddRange(Pad(ref f, 4, "A", "DpadDown", "DpadDown", "DpadDown", "DpadDown", "DpadDown", "A"));
            // The tab's rows before it: Reset keys, km/h, mph, the three on-screen choices.
            lines.AddRange(Pad(ref f, 4, new[] { "DpadRight", "DpadRight", "DpadRight", "A" }.Concat(Enumerable.Repeat("DpadDown", 8)).Append("A").ToArray()));
            f += 90; // the controls scene loads
            lines.AddRange(Pad(ref f, 4, Enumerable.Repeat("DpadDown", 15).Concat(new[] { "A", "RB", "B" }).ToArray()));
            string script = Path.Combine(dir, "walk.txt");
            File.WriteAllLines(script, lines);
            string report = Path.Combine(dir, "walk.json");
            var (code, err) = PlaythroughTests.RunGame(dir, "--headless", "--input", script, "--frames", (f + 120).ToString(), "--report", report);
            Assert.True(code == 0, err);
            using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
            {
                Assert.Equal("giris", doc.RootElement.GetProperty("scene").GetString());
                Assert.Contains("bindings: ControlsOverlay.toggleKey is X", doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
            }

            // Run 2, a new process in level 1: the right bumper shows the list, H no longer does.
            bool ListShown(string button)
            {
                File.WriteAllLines(script, new[] { $"30 pad {button} down", $"31 pad {button} up" });
                var (c, e) = PlaythroughTests.RunGame(dir, "--headless", "--scene", "dozer", "--level", "0", "--input", script, "--frames", "60", "--report", report);
                Assert.True(c == 0, e);
                using var doc = JsonDocument.Parse(File.ReadAllText(report));
                return doc.RootElement.GetProperty("ui").GetProperty("panels").EnumerateArray().Any(p => p.GetString()!.EndsWith("DrivingCanvas/Controls", StringComparison.Ordinal));
            }
            Assert.True(ListShown("RB"));
            File.WriteAllLines(script, new[] { "30 key H down", "31 key H up" });
            var (c2, e2) = PlaythroughTests.RunGame(dir, "--headless", "--scene", "dozer", "--level", "0", "--input", script, "--frames", "60", "--report", report);
            Assert.True(c2 == 0, e2);
            using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
                Assert.DoesNotContain(doc.RootElement.GetProperty("ui").GetProperty("panels").EnumerateArray(), p => p.GetString()!.EndsWith("DrivingCanvas/Controls", StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
