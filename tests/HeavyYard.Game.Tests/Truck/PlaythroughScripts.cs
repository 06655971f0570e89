using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>
/// How each truck level is won: the autopilot plays it in the real play scene and writes what it
/// did as the level's input script under tests/playthroughs/. Every test here checks the win in
/// process; with HEAVYYARD_WRITE_PLAYTHROUGHS=1 it also (re)writes the script files.
/// </summary>
public class PlaythroughScripts
{
    internal const string WriteVariable = "HEAVYYARD_WRITE_PLAYTHROUGHS";
    private const int Second = 60;

    internal static string Folder => Path.Combine(Path.GetDirectoryName(AssetLocator.FindOrThrow())!, "tests", "playthroughs");

    /// <summary>The level's script, <c>&lt;machine&gt;_level_&lt;index&gt;.txt</c>, whatever its machine.</summary>
    internal static string FileOf(int level)
    {
        var found = Directory.Exists(Folder) ? Directory.GetFiles(Folder, $"*_level_{level}.txt") : Array.Empty<string>();
        return found.Length == 1 ? found[0] : Path.Combine(Folder, $"truck_level_{level}.txt");
    }

    /// <summary>The name of the player's machine object in a level, from its script's machine id.</summary>
    internal static string MachineObjectOf(string script) => Path.GetFileName(script).Split('_')[0] switch
    {
        "backhoe" => "Backhoe",
        "crane" => "Crane",
        "dumptruck" => "DumpTruck",
        "excavator" => "Excavator",
        "dozer" => "Dozer",
        "loader" => "Loader",
        _ => "Truck",
    };

    private sealed class Run
    {
        public readonly HeadlessHost Host;
        public readonly Autopilot Pilot;
        public readonly int Level;

        public Run(int level, string title)
        {
            Level = level;
            var lib = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
            Host = new HeadlessHost();
            Host.Prefs.SetInt(PrefKeys.TruckLevelID, level);
            YamlSceneSource.RegisterAll(Host.World.Scenes, lib);
            Host.Load("dozer");
            Host.Step(2); // the level loader shows the level on the first frame
            Pilot = new Autopilot(Host, Host.World.FindWithTag("Player")!,
                $"Truck level {level}: {title}.\nWritten by PlaythroughScripts (the test autopilot); replayed by PlaythroughTests:\n" +
                $"  HeavyYard --headless --scene dozer --level {level} --input <this file> --frames <run>");
        }

        public ParkingManager Manager => Host.World.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
        public SceneObject Find(string path) => Host.World.Find($"Levels/Level{Level}/{path}") ?? throw new InvalidOperationException("no " + path);

        /// <summary>Waits for the finish, lets the panel settle, checks the stars, writes the script.</summary>
        public void Finish(int stars)
        {
            Assert.True(Pilot.HoldUntil(() => Manager.FinisheD, 12 * Second), $"level {Level} not won; truck at {Host.World.FindWithTag("Player")!.Transform.Position}");
            Pilot.Wait(Second);
            Assert.Equal(stars, Host.Prefs.GetInt("Star" + Level));
            Assert.Equal(1, Host.Prefs.GetInt(PrefKeys.TotalPassed));
            int frames = Host.Frame;
            var text = Pilot.Script + $"# run: {frames}\n";
            if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
            {
                Directory.CreateDirectory(Folder);
                File.WriteAllText(FileOf(Level), text);
            }
        }
    }

    private static Vector2 V(float x, float z) => new(x, z);

    [Fact]
    public void Level_0_open_yard()
    {
        var r = new Run(0, "drive straight into the bay and hold it");
        r.Pilot.Wait(30);
        // The rear bogie is 1.52 m behind the truck's origin, and the end markers' middle 0.6 m ahead
        // of it: stopping the bogie 2.1 m short of the bay's centre centres the markers on the bay.
        r.Pilot.DriveTo(new[] { V(0, -19.5f), V(0, 13.9f) }, cruise: 8f);
        r.Finish(3);
    }

    [Fact]
    public void Level_1_cone_slalom()
    {
        var r = new Run(1, "weave right, left, right, left of the four cones, then park");
        r.Pilot.Wait(30);
        r.Pilot.Tap(KeyCode.L); // headlights, for the look of it
        r.Pilot.DriveTo(new[]
        {
            V(0, -25.5f), V(0, -18f), V(4.2f, -6f), V(-4.2f, 12f), V(4.2f, 30f), V(-4.2f, 48f), V(0, 60f), V(0, 73.9f),
        }, cruise: 6.5f, lookahead: 8f);
        r.Finish(3);
    }

    [Fact]
    public void Level_2_tight_bay()
    {
        var r = new Run(2, "line up with the gap between the parked cars and nose in");
        r.Pilot.Wait(30);
        r.Pilot.DriveTo(new[] { V(-10, -21.5f), V(-10, -10f), V(0, 6f), V(0, 27.9f) }, cruise: 6f, lookahead: 8f);
        r.Finish(3);
    }

    [Fact]
    public void Level_3_against_the_clock()
    {
        var r = new Run(3, "the route round the yard and into the bay before the clock runs out");
        r.Pilot.Wait(30);
        r.Pilot.Tap(KeyCode.LeftShift); // sport torque is for the keyboard; one tap does no harm
        r.Pilot.DriveTo(new[]
        {
            V(-24, -13.5f), V(-24, 20f), V(-16, 32f), V(0, 36f), V(12, 42f), V(16, 54f), V(16, 75.9f),
        }, cruise: 9f, lookahead: 8f);
        r.Finish(3);
        Assert.False(r.Host.World.FindComponent<ParkingManager>() == null);
    }

    [Fact]
    public void Level_4_loading_dock()
    {
        var r = new Run(4, "couple the trailer, then reverse it straight into the loading bay");
        var trailer = r.Find("Trailer");
        r.Pilot.Wait(30);
        r.Pilot.Tap(KeyCode.C);
        r.Pilot.Wait(60);
        // The bay runs north to the dock; the trailer's tail stops just short of the bumpers.
        r.Pilot.ReverseTrailer(trailer, V(8, 73f), V(8, 92.6f));
        r.Finish(3);
    }

    [Fact]
    public void Level_5_trailer_delivery()
    {
        var r = new Run(5, "couple the trailer and carry the crate on its bed into the drop-off zone");
        r.Pilot.Wait(30);
        r.Pilot.Tap(KeyCode.C);
        r.Pilot.Wait(60);
        r.Pilot.Tap(KeyCode.T); // turn signals on while pulling away
        r.Pilot.DriveTo(new[] { V(-20, -17.5f), V(-20, 56f) }, cruise: 7f, lookahead: 10f,
            stopWhen: () => r.Manager.FinisheD);
        r.Finish(3);
    }
}
