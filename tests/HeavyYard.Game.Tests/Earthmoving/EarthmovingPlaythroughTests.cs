/*
 * Replays one recorded input script per level and judges the run only by the exit code and the
 * JSON report the game leaves behind. Each row of level data picks a script, the script gives the
 * number of frames, and the report's stored integers, log and object list are then checked in
 * turn.
 */
using System.Text.Json;
using HeavyYard.Game.Tests.Truck;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>
/// The excavator, dozer and loader levels' checked-in input scripts, replayed through the real
/// game's command line in headless mode: each level is won with three stars and nothing is lost.
/// </summary>
public class EarthmovingPlaythroughTests
{
    /// <summary>
    /// The machine names the script file and the player names the scene object: row 12 reads
    /// dozer_level_12.txt and expects Levels/Level12/Dozer.
    /// </summary>
    public static TheoryData<int, string, string> Levels => new()
    {
        { 12, "dozer", "Dozer" },
        { 13, "dozer", "Dozer" },
        { 14, "excavator", "Excavator" },
        { 15, "excavator", "Excavator" },
        { 16, "loader", "Loader" },
        { 17, "dozer", "Dozer" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_levels_script_wins_it_through_the_command_line(int level, string machine, string player)
    {
        var repo = Path.GetDirectoryName(AssetLocator.FindOrThrow())!;
        var script = Path.Combine(repo, "tests", "playthroughs", $"{machine}_level_{level}.txt");
        Assert.True(File.Exists(script), "no input script: " + script);
        int frames = PlaythroughTests.RunLength(script);
        var dir = Directory.CreateTempSubdirectory("heavyyard-earth-playthrough-").FullName;
        try
        {
            var report = Path.Combine(dir, "report.json");
            // The scene is "dozer" for the excavator and loader too; the level number tells the
            // runs apart.
            var (code, stderr) = PlaythroughTests.RunGame(dir, "--headless", "--scene", "dozer", "--level", level.ToString(),
                "--input", script, "--frames", frames.ToString(), "--report", report);
            Assert.True(code == 0, $"exit {code}: {stderr}");

            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            var ints = root.GetProperty("store").GetProperty("ints");
            Assert.Equal(1, ints.GetProperty("TotalPassed").GetInt32());
            Assert.Equal(3, ints.GetProperty("Star" + level).GetInt32());
            // The key must be absent: a stored zero would fail as well.
            Assert.False(ints.TryGetProperty("TotalFailed", out _), "the level was not lost");
            var log = root.GetProperty("log").EnumerateArray().Select(l => l.GetString() ?? "").ToList();
            Assert.DoesNotContain(log, l => l.StartsWith("Animator on", StringComparison.Ordinal) || l.StartsWith("error", StringComparison.Ordinal));
            // Single throws unless exactly one active object is tagged Player, so a second active
            // machine fails the test too.
            var playing = root.GetProperty("objects").EnumerateArray()
                .Single(o => o.GetProperty("active").GetBoolean() && o.GetProperty("tag").GetString() == "Player");
            Assert.Equal($"Levels/Level{level}/{player}", playing.GetProperty("path").GetString());
        }
        finally
        {
            // A folder that can't be deleted must not hide the test's own result.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
