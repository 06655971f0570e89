/*
 * Runs the game as a separate process with a scripted input file and judges it by the JSON report
 * it writes. Each test works in its own temporary data directory; where one process must pass its
 * state to the next, both get the same directory and the preferences saved there are the only
 * link. Seed prepares that store before a run, Run starts the game and parses the report, and
 * Drive wraps both for the engine comparison.
 */
using System.Text.Json;
using HeavyYard.Game.Tests.Truck;

namespace HeavyYard.Game.Tests.Garage;

/// <summary>
/// The garage through the real command line: an engine upgrade measured in a level's report, and a
/// truck bought and painted with the keys alone that is the one the next process drives.
/// </summary>
public class GarageRunTests
{
    [Fact]
    public void An_engine_upgrade_makes_the_truck_faster_in_a_level_and_the_drive_counts_towards_the_statistics()
    {
        // Frames at 60 a second: the key is held from 30 to 210, which is where the run ends, so
        // the speed is read with the throttle still down.
        var script = new[] { "30 key UpArrow down", "210 key UpArrow up" };
        var stock = Drive(0, script);
        var tuned = Drive(3, script);
        // Three steps of +10 % torque; 3 s of full throttle from rest, the same run otherwise.
        float ratio = tuned.Speed / stock.Speed;
        // From rest over the same time, speed grows roughly in proportion to torque: three steps
        // give about 1.3, and the band leaves 0.1 either way for the rest of the physics.
        Assert.InRange(ratio, 1.2f, 1.4f);
        Assert.True(tuned.Z > stock.Z + 1f, $"tuned at z {tuned.Z}, stock at {stock.Z}");
        Assert.Contains("truck 0 Hauler: engine 3, brakes 0, tyres 0, paint 0", tuned.Log);
        // 5.5 m in 3.5 s of play; the store holds what was saved by the last whole second.
        Assert.InRange(stock.Distance, 3f, 5.6f);
        // The run lasts 210 / 60 = 3.5 s, but a save on the whole second leaves about 3 s in the
        // store.
        Assert.InRange(stock.PlayTime, 2.9f, 3.6f);
    }

    [Fact]
    public void A_truck_bought_and_painted_with_the_keys_is_the_one_the_next_process_drives()
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-garage-").FullName;
        try
        {
            // Ten coins, of which the truck takes three; the 7 checked below also shows that the
            // paint cost nothing.
            Seed(dir, ("Coins", 10), ("Seeded", 1));
            // Highlight, → past the chosen truck's Buy to Next, show the Yard Runner, ↑ to Buy, buy it,
            // then down the list to the fifth paint swatch and press it.
            var keys = new List<string> { "DownArrow", "DownArrow", "Return", "UpArrow", "Return", "DownArrow" };
            // The walk down the list depends on the order of the garage's controls: a button added
            // or moved there shifts which swatch the final Return presses.
            keys.AddRange(Enumerable.Repeat("DownArrow", 8));
            keys.Add("Return");
            var lines = new List<string>();
            for (int i = 0; i < keys.Count; i++)
            {
                // Each key gets three frames: down, up and one idle, so that repeated presses of
                // the same key stay separate. The fifteenth is released at frame 48, inside the 60
                // that are run.
                lines.Add($"{5 + 3 * i} key {keys[i]} down");
                lines.Add($"{6 + 3 * i} key {keys[i]} up");
            }
            var script = Path.Combine(dir, "garage.txt");
            File.WriteAllLines(script, lines);
            var garage = Run(dir, "--scene", "Garage", "--input", script, "--frames", "60").RootElement;
            var ints = garage.GetProperty("store").GetProperty("ints");
            Assert.Equal(7, ints.GetProperty("Coins").GetInt32());
            Assert.Equal(1, ints.GetProperty("TruckID").GetInt32());
            Assert.Equal(1, ints.GetProperty("TruckOwned1").GetInt32());
            // Colours count from zero, so the fifth swatch is stored as 4.
            Assert.Equal(4, ints.GetProperty("TruckColor1").GetInt32());
            var message = garage.GetProperty("ui").GetProperty("texts").EnumerateArray()
                .First(t => t.GetProperty("path").GetString() == "UI/Counter/Message").GetProperty("text").GetString();
            Assert.Equal("The Yard Runner is painted white.", message);

            // Nothing is seeded again: the truck and its paint can come only from what the first
            // process saved in this directory.
            var level = Run(dir, "--scene", "dozer", "--level", "0", "--frames", "5").RootElement;
            Assert.Contains("truck 1 Yard Runner: engine 0, brakes 0, tyres 0, paint 4", Log(level));
        }
        finally
        {
            // A file still held open must not turn a passed test into a failure or hide the real
            // one.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_new_player_earns_coins_buys_and_paints_a_truck_reads_the_statistics_and_drives_it_next()
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-newgarage-").FullName;
        try
        {
            // Level 1 won with its own script (3 coins, 3 XP), as a new player does it from the menu.
            const int levelStarts = 90;
            var level0 = PlaythroughScripts.FileOf(0);
            // The frame at which the level's script has run out; the later clicks are placed
            // relative to it, so they move along when that script changes length.
            int won = levelStarts + PlaythroughTests.RunLength(level0);
            var lines = new List<string>
            {
                "5 button UI/FirstPlay/Panel/Ok click",
                "10 button UI/MainPage/Play click",
                "19 button UI/LevelsPage/Grid/Card0 click",
            };
            foreach (var line in File.ReadLines(level0))
            {
                // Blank lines and # comments carry no frame number and would break the parse.
                if (line.Length == 0 || line[0] == '#') continue;
                int space = line.IndexOf(' ');
                // Only the leading frame number is shifted: "30 key UpArrow down" becomes "120 key
                // UpArrow down". The rest keeps its own leading space.
                lines.Add((int.Parse(line[..space]) + levelStarts) + line[space..]);
            }
            lines.Add($"{won + 5} button HUD/Finish/Panel/Menu click");
            // The gaps leave time for scenes to load and pages to open, and the order matters:
            // Next shows the second truck, Buy makes it the player's, and only then is it painted.
            lines.Add($"{won + 25} button UI/MainPage/Garage click");
            lines.Add($"{won + 160} button UI/Counter/Next click");
            lines.Add($"{won + 170} button UI/Counter/Buy click");
            lines.Add($"{won + 180} button UI/Counter/Paint2 click");
            lines.Add($"{won + 190} button UI/Counter/Back click");
            lines.Add($"{won + 220} button UI/MainPage/Statistics click");
            var script = Path.Combine(dir, "new.txt");
            File.WriteAllLines(script, lines);

            // Ends 20 frames after the Statistics click, so the report holds the texts of that
            // page. No store is seeded, which is what makes this a new player.
            var root = Run(dir, "--input", script, "--frames", (won + 240).ToString()).RootElement;
            Assert.Equal("giris", root.GetProperty("scene").GetString());
            var ints = root.GetProperty("store").GetProperty("ints");
            Assert.Equal(1, ints.GetProperty("TruckID").GetInt32());
            Assert.Equal(2, ints.GetProperty("TruckColor1").GetInt32());
            var texts = root.GetProperty("ui").GetProperty("texts").EnumerateArray()
                .ToDictionary(t => t.GetProperty("path").GetString()!, t => t.GetProperty("text").GetString()!);
            Assert.Equal("0", texts["UI/StatsPage/Panel/Coins/Value"]); // 3 earned, 3 spent
            Assert.Equal("3", texts["UI/StatsPage/Panel/Experience/Value"]);
            Assert.Equal("1", texts["UI/StatsPage/Panel/Passed/Value"]);
            Assert.StartsWith("3 / ", texts["UI/StatsPage/Panel/Stars/Value"]);
            Assert.NotEqual("0 m", texts["UI/StatsPage/Panel/Distance/Value"]);

            var next = Run(dir, "--scene", "dozer", "--level", "1", "--frames", "5").RootElement;
            Assert.Contains("truck 1 Yard Runner: engine 0, brakes 0, tyres 0, paint 2", Log(next));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private record Result(float Speed, float Z, float Distance, float PlayTime, List<string> Log);

    /// <summary>
    /// Each call has its own directory, so the stock and tuned runs share no totals and differ only
    /// in the engine steps seeded.
    /// </summary>
    private static Result Drive(int engineSteps, string[] script)
    {
        var dir = Directory.CreateTempSubdirectory("heavyyard-upgrade-").FullName;
        try
        {
            Seed(dir, ("TruckEngine0", engineSteps), ("Seeded", 1));
            var file = Path.Combine(dir, "drive.txt");
            File.WriteAllLines(file, script);
            var root = Run(dir, "--scene", "dozer", "--level", "0", "--input", file, "--frames", "210").RootElement;
            var truck = root.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == "Levels/Level0/Truck");
            var v = truck.GetProperty("velocity").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            float z = truck.GetProperty("position")[2].GetSingle();
            var floats = root.GetProperty("store").GetProperty("floats");
            // Speed is the length of the whole velocity vector, whichever way the truck points.
            return new Result(MathF.Sqrt(v[0] * v[0] + v[1] * v[1] + v[2] * v[2]), z,
                floats.GetProperty("TotalDistance").GetSingle(), floats.GetProperty("TotalPlayTime").GetSingle(), Log(root));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The store is flushed because another process reads it from disk; values left in memory would
    /// never reach the game.
    /// </summary>
    private static void Seed(string dataHome, params (string Key, int Value)[] ints)
    {
        var store = PreferencesStore.Open(Path.Combine(dataHome, "heavyyard", "prefs.json"));
        foreach (var (key, value) in ints) store.SetInt(key, value);
        store.Flush();
    }

    /// <summary>
    /// The report has the same name on every run and replaces the one before, which is parsed by
    /// then. The exit code is checked first, so a failed game shows its error output and not a
    /// missing file.
    /// </summary>
    private static JsonDocument Run(string dir, params string[] args)
    {
        var report = Path.Combine(dir, "report.json");
        var all = new List<string> { "--headless", "--report", report };
        all.AddRange(args);
        var (code, stderr) = PlaythroughTests.RunGame(dir, all.ToArray());
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return JsonDocument.Parse(File.ReadAllText(report));
    }

    private static List<string> Log(JsonElement root) =>
        root.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
}
