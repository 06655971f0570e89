/*
 * Runs the game through its command line with scripted input and checks the JSON report it writes.
 * Each test writes a script of lines that begin with a frame number, hands it to Run, and reads
 * the result with Panels and Texts. Runs that share a folder share the saved progress, which is
 * how the first test plays a restart.
 */
using System.Text.Json;
using HeavyYard.Game.Tests.Truck;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// A new player's first minutes through the real command line: the welcome panel, the level list,
/// level 1 won with its checked-in script, Menu, the next card open; then a second run of the game
/// on the same store finds it still open. The reports' "ui" part says what the screen shows.
/// </summary>
public class NewPlayerRunTests
{
    // The play scene's first frame when the menu's card is clicked at frame 19: after 90 frames, a
    // whole number of physics steps, so the level's own script replays exactly as it does alone.
    private const int LevelStarts = 90;

    [Fact]
    public void A_new_player_wins_level_1_goes_to_the_menu_and_finds_level_2_open_after_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-newplayer-").FullName;
        try
        {
            var level0 = PlaythroughScripts.FileOf(0);
            // The frame at which the level is won: the script's own length, moved on by the frames
            // spent in the menu.
            int won = LevelStarts + PlaythroughTests.RunLength(level0);
            var lines = new List<string>
            {
                "5 button UI/FirstPlay/Panel/Ok click",
                "10 button UI/MainPage/Play click",
                "19 button UI/LevelsPage/Grid/Card0 click",
            };
            foreach (var line in File.ReadLines(level0))
            {
                if (line.Length == 0 || line[0] == '#') continue;
                int space = line.IndexOf(' ');
                // Adds the menu's frames to the leading number and keeps the rest, so a line that
                // starts with 12 now starts with 102. Blank lines and # lines are skipped above;
                // any other line needs a space after its number, or the slice throws.
                lines.Add((int.Parse(line[..space]) + LevelStarts) + line[space..]);
            }
            // The clicks are spaced out after the win, at 5 and 25 frames, so that the finish
            // panel and then the menu scene are up before they are used; the run ends at 40, with
            // the level list open.
            lines.Add($"{won + 5} button HUD/Finish/Panel/Menu click");
            lines.Add($"{won + 25} button UI/MainPage/Play click");
            var first = Path.Combine(dir, "first.txt");
            File.WriteAllLines(first, lines);

            var report = Run(dir, first, won + 40);
            var root = report.RootElement;
            Assert.Equal("giris", root.GetProperty("scene").GetString());
            var ints = root.GetProperty("store").GetProperty("ints");
            Assert.Equal(3, ints.GetProperty("Star0").GetInt32());
            Assert.Equal(1, ints.GetProperty("TruckLevelNum").GetInt32());
            var panels = Panels(root);
            Assert.Contains("UI/LevelsPage/Grid/Card1", panels);
            // Panels holds what is shown, so an open level is one whose card is listed and whose
            // Lock is not.
            Assert.DoesNotContain("UI/LevelsPage/Grid/Card1/Lock", panels);
            Assert.Contains("UI/LevelsPage/Grid/Card2/Lock", panels);

            // The game again, on the same store: no welcome panel, level 2 still open.
            var second = Path.Combine(dir, "second.txt");
            File.WriteAllLines(second, new[] { "5 button UI/MainPage/Play click" });
            var again = Run(dir, second, 10).RootElement;
            var shown = Panels(again);
            Assert.DoesNotContain("UI/FirstPlay", shown);
            Assert.Contains("UI/LevelsPage", shown);
            Assert.DoesNotContain("UI/LevelsPage/Grid/Card1/Lock", shown);
            Assert.Contains("UI/LevelsPage/Grid/Card2/Lock", shown);
            var texts = Texts(again);
            Assert.Equal("BEST", texts["UI/LevelsPage/Grid/Card0/BestLabel"]);
            // The best time depends on the drive, so any time from 00:10 to 00:19 is accepted.
            Assert.Matches(@"^00:1\d$", texts["UI/LevelsPage/Grid/Card0/Time"]);
            Assert.Equal("", texts["UI/LevelsPage/Grid/Card1/Time"]);
            // With the menu scene alone on screen, the play scene's HUD canvas must not be
            // reported.
            Assert.Equal(new[] { "UI" }, again.GetProperty("ui").GetProperty("canvases").EnumerateArray().Select(c => c.GetString()));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Escape_in_a_script_opens_the_games_pause_panel_and_the_report_shows_it()
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-pause-").FullName;
        try
        {
            var script = Path.Combine(dir, "pause.txt");
            // Down and up on neighbouring frames make one short press, which must open the pause
            // panel and leave it open.
            File.WriteAllLines(script, new[] { "20 key Escape down", "21 key Escape up" });
            // The level option counts from 0, so 8 is the level whose title reads Level 9.
            var root = Run(dir, script, 30, "--scene", "dozer", "--level", "8").RootElement;
            var panels = Panels(root);
            Assert.Contains("HUD/Pause", panels);
            Assert.Contains("HUD/Pause/Panel/Resume", panels);
            Assert.DoesNotContain("HUD/Finish", panels);
            Assert.Equal("Paused", Texts(root)["HUD/Pause/Panel/Heading"]);
            Assert.Equal("Level 9 · Over the Wall", Texts(root)["HUD/Goal/Title"]);
            Assert.Equal("/ 4", Texts(root)["HUD/Hits/Limit"]);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Every run in a folder overwrites report.json, but the text is read in full before parsing,
    /// so a document returned earlier stays usable. A non-zero exit fails the test with the game's
    /// error output.
    /// </summary>
    private static JsonDocument Run(string dir, string script, int frames, params string[] more)
    {
        var report = Path.Combine(dir, "report.json");
        var args = new List<string> { "--headless", "--input", script, "--frames", frames.ToString(), "--report", report };
        args.AddRange(more);
        var (code, stderr) = PlaythroughTests.RunGame(dir, args.ToArray());
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return JsonDocument.Parse(File.ReadAllText(report));
    }

    private static List<string> Panels(JsonElement root) =>
        root.GetProperty("ui").GetProperty("panels").EnumerateArray().Select(p => p.GetString()!).ToList();

    /// <summary>
    /// ToDictionary throws if two texts share a path, so each reported path must be unique.
    /// </summary>
    private static Dictionary<string, string> Texts(JsonElement root) =>
        root.GetProperty("ui").GetProperty("texts").EnumerateArray()
            .ToDictionary(t => t.GetProperty("path").GetString()!, t => t.GetProperty("text").GetString()!);
}
