using System.Text.Json;
using HeavyYard.Runtime;
using HeavyYard.Game.Tests.Truck;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>Rebound keys through the real command line: they change what a key does in a level, outlast a restart, and a broken bindings file is set aside.</summary>
public class KeyBindingsRunTests
{
    private static string Bindings(string dir) => Path.Combine(dir, "config", "heavyyard", "bindings.json");

    /// <summary>Level 0 with H pressed at frame 30, then J at 40: returns whether the controls list is shown at the end, and its key column.</summary>
    private static (bool Shown, List<string> Texts, List<string> Log) Run(string dir)
    {
        string script = Path.Combine(dir, "keys.txt");
        File.WriteAllLines(script, new[] { "30 key H down", "31 key H up", "40 key J down", "41 key J up" });
        string report = Path.Combine(dir, "report.json");
        var (code, err) = PlaythroughTests.RunGame(dir, "--headless", "--scene", "dozer", "--level", "0", "--frames", "60", "--input", script, "--report", report);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var ui = doc.RootElement.GetProperty("ui");
        bool shown = ui.GetProperty("panels").EnumerateArray().Any(p => p.GetString()!.EndsWith("DrivingCanvas/Controls", StringComparison.Ordinal));
        var texts = ui.GetProperty("texts").EnumerateArray().Select(t => t.GetProperty("text").GetString()!).ToList();
        var log = doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        return (shown, texts, log);
    }

    [Fact]
    public void A_rebound_key_works_in_a_level_and_after_a_restart_and_a_broken_file_is_set_aside()
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-bindings-").FullName;
        try
        {
            // As authored: H shows the list and J does nothing.
            var authored = Run(dir);
            Assert.True(authored.Shown);
            Assert.Contains("H  controls", authored.Texts);

            Directory.CreateDirectory(Path.GetDirectoryName(Bindings(dir))!);
            File.WriteAllText(Bindings(dir), """{ "strings": { "ControlsOverlay.toggleKey": "J", "ZetTruckController.headlightsKey": "K" } }""");
            for (int run = 0; run < 2; run++) // the same file read by a second process: it lasts
            {
                var r = Run(dir);
                Assert.True(r.Shown, "J, the rebound key, shows the list (H no longer does)");
                Assert.Contains("K", r.Texts); // the list names the rebound headlights key
                Assert.Contains("J  controls", r.Texts); // and the reminder on screen names the list's new key
                Assert.DoesNotContain("L", r.Texts);
            }

            // Only H pressed: with J bound it must not show the list.
            File.WriteAllText(Bindings(dir), """{ "strings": { "ControlsOverlay.toggleKey": "F9" } }""");
            Assert.False(Run(dir).Shown);

            File.WriteAllText(Bindings(dir), "{ not json");
            var broken = Run(dir);
            Assert.True(broken.Shown); // the authored H is back
            Assert.Contains(broken.Log, l => l.Contains("bindings.json") && l.Contains("kept aside"));
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(Bindings(dir))!, "bindings.json.corrupt-*"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>Rebinding from the controls list (H) in a level.</summary>
public class ControlsListRebindTests
{
    [Fact]
    public void A_click_on_a_row_then_a_key_rebinds_it_at_once_keeps_it_and_marks_a_shared_key()
    {
        var play = new PlayFixture(0);
        var host = play.Host;
        var overlay = host.World.FindComponent<HeavyYard.Game.Truck.ControlsOverlay>()!;
        var truck = host.World.FindComponent<HeavyYard.Game.Truck.ZetTruckController>()!;
        int row = Enumerable.Range(0, overlay.Shown.Count).First(i => overlay.Shown[i].Action == "headlights");

        overlay.BeginRebind(row);
        host.Step();
        Assert.Equal(row, overlay.Listening);
        host.KeyDown(KeyCode.K); host.Step(); host.KeyUp(KeyCode.K); host.Step();
        Assert.Equal(-1, overlay.Listening);
        Assert.Equal(KeyCode.K, truck.headlightsKey);
        Assert.Equal("K", host.World.Bindings.GetString("ZetTruckController.headlightsKey"));
        bool lit = truck.headlightsKey_Bool;
        host.KeyDown(KeyCode.K); host.Step(); host.KeyUp(KeyCode.K); host.Step();
        Assert.NotEqual(lit, truck.headlightsKey_Bool); // K works the lights now

        // Escape keeps the key, and only cancels: the game does not pause under the list; the turn
        // signal's key on the lights too is a conflict, both rows marked.
        overlay.BeginRebind(row);
        host.KeyDown(KeyCode.Escape); host.Step(); host.KeyUp(KeyCode.Escape); host.Step();
        Assert.Equal(KeyCode.K, truck.headlightsKey);
        Assert.False(host.World.FindComponent<HeavyYard.Game.Flow.Menu.PauseMenu>()!.IsPaused);
        Assert.False(overlay.Conflicts(row));
        overlay.BeginRebind(row);
        host.KeyDown(truck.trunSignalKey); host.Step(); host.KeyUp(truck.trunSignalKey); host.Step();
        Assert.True(overlay.Conflicts(row));

        overlay.ResetKeys();
        Assert.Empty(host.World.Bindings.Strings);
    }

    private static void Tap(HeadlessHost host, KeyCode key)
    {
        host.KeyDown(key); host.Step(); host.KeyUp(key); host.Step();
    }

    [Fact]
    public void The_keyboard_alone_rebinds_a_row_while_the_game_holds_still()
    {
        var play = new PlayFixture(0);
        var host = play.Host;
        host.Step(40);
        var overlay = host.World.FindComponent<HeavyYard.Game.Truck.ControlsOverlay>()!;
        var truck = host.World.FindComponent<HeavyYard.Game.Truck.ZetTruckController>()!;
        int row = Enumerable.Range(0, overlay.Shown.Count).First(i => overlay.Shown[i].Action == "headlights");

        Tap(host, KeyCode.H);
        Tap(host, KeyCode.F6);
        Assert.True(overlay.Editing);
        Assert.Equal(0f, host.World.Time.TimeScale);
        while (overlay.Cursor < row) Tap(host, KeyCode.DownArrow);
        Assert.Equal(row, overlay.Cursor);
        Tap(host, KeyCode.Return);
        Assert.Equal(row, overlay.Listening);
        Tap(host, KeyCode.K);
        Assert.Equal(KeyCode.K, truck.headlightsKey);
        Tap(host, KeyCode.F6);
        Assert.False(overlay.Editing);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }
}
