/*
 * Plays crane levels 6 to 11 to a win with key presses and, when asked, saves those presses as
 * input scripts. Each test builds a Run, which loads the scene with that level selected, then
 * calls Start, works the loads through the pilot and closes with Finish. Run ties one host to one
 * pilot, so the frame numbers in the script are those of the very world being played. Carry holds
 * the usual sequence for one load, and targets are read from the scene's own objects.
 */
using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Game.Flow.Parking;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>
/// How each crane level is won: the crane pilot works it in the real play scene and writes what it
/// did as the level's input script under tests/playthroughs/. Every test here checks the win in
/// process; with HEAVYYARD_WRITE_PLAYTHROUGHS=1 it also (re)writes the script files.
/// </summary>
public class CranePlaythroughScripts
{
    private const int Second = 60;

    internal static string FileOf(int level) => Path.Combine(Truck.PlaythroughScripts.Folder, $"crane_level_{level}.txt");

    internal sealed class Run
    {
        public readonly HeadlessHost Host;
        public readonly CranePilot Pilot;
        public readonly int Level;

        public Run(int level, string title)
        {
            Level = level;
            var lib = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
            Host = new HeadlessHost();
            // Load is given only the scene name, so the level has to be in the preferences
            // beforehand.
            Host.Prefs.SetInt(PrefKeys.TruckLevelID, level);
            YamlSceneSource.RegisterAll(Host.World.Scenes, lib);
            Host.Load("dozer");
            Host.Step(2);
            var crane = Find("Crane").GetComponent<ZetCompactCrane>()!;
            var hook = Find("Crane/Superstructure/BoomPivot/Base/Section1/Section2/Section3/Section4/BoomHead/HookAnchor/HookBlock").GetComponent<ZetCompactHook>()!;
            // The pilot splits this text at the line breaks and puts a comment mark before each
            // line, so it becomes three comment lines at the top of the script.
            Pilot = new CranePilot(Host, crane, hook,
                $"Crane level {level}: {title}.\nWritten by CranePlaythroughScripts (the test crane pilot); replayed by PlaythroughTests:\n" +
                $"  HeavyYard --headless --scene dozer --level {level} --input <this file> --frames <run>");
            // Once the level is won, running motions end, and HookOn and SetDown return before
            // their last key press and check. A win that comes before the load is released is
            // therefore no error.
            Pilot.Done = () => Manager.FinisheD;
        }

        public ParkingManager Manager => Host.World.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
        /// <summary>
        /// Paths are relative to the level's own branch, so "Zone" on level 7 is
        /// Levels/Level7/Zone. A missing object throws here with its path.
        /// </summary>
        public SceneObject Find(string path) => Host.World.Find($"Levels/Level{Level}/{path}") ?? throw new InvalidOperationException("no " + path);
        public Cargo Piece(string name) => Find(name).GetComponent<Cargo>()!;

        /// <summary>The usual start: power, cabin up past the slewing gate, hook out.</summary>
        public void Start()
        {
            Pilot.Wait(30);
            // The order matters: slewing is refused until the crane is powered, the cabin is past
            // its gate and the hook is out.
            Pilot.PowerOn();
            Pilot.LiftCabin();
            Pilot.ReleaseHook();
            Pilot.Wait(30);
        }

        /// <summary>Waits for the finish, lets the panel settle, checks the stars, writes the script.</summary>
        public void Finish(int stars)
        {
            Assert.True(Pilot.WaitUntil(() => Manager.FinisheD, 12 * Second), $"level {Level} not won");
            Pilot.Wait(Second);
            Assert.Equal(stars, Host.Prefs.GetInt("Star" + Level));
            Assert.Equal(1, Host.Prefs.GetInt(PrefKeys.TotalPassed));
            // The count is taken after the last wait, so a replay of that length also covers the
            // settling of the panel.
            var text = Pilot.Script + $"# run: {Host.Frame}\n";
            // The assertions come first, so a run that misses the win or the stars leaves the
            // existing script untouched.
            if (Environment.GetEnvironmentVariable(Truck.PlaythroughScripts.WriteVariable) == "1")
            {
                Directory.CreateDirectory(Truck.PlaythroughScripts.Folder);
                File.WriteAllText(FileOf(Level), text);
            }
        }
    }

    [Fact]
    public void Level_6_platform_lift()
    {
        var r = new Run(6, "hook the crate beside the crane and set it down on the platform");
        var crate = r.Piece("Crate");
        r.Start();
        r.Pilot.Luff(20f);
        r.Pilot.Over(crate.Transform.Position);
        r.Pilot.HookOn(crate);
        // Hauling stops once the crate's position is at 3.5 + 1.0 = 4.5 high, or when the rope is
        // nearly all in.
        r.Pilot.LiftTo(crate, 3.5f, 1.0f);
        var zone = r.Find("Zone").Transform.Position;
        r.Pilot.Over(zone, crate);
        r.Pilot.SetDown(crate);
        r.Finish(3);
    }

    /// <summary>Hooks the piece, lifts it clear, carries it over the point and sets it down there.</summary>
    private static void Carry(Run r, Cargo piece, Vector3 to, float clearance, float height, float? yaw = null)
    {
        r.Pilot.Over(piece.Transform.Position);
        r.Pilot.HookOn(piece);
        r.Pilot.LiftTo(piece, clearance, height);
        r.Pilot.Over(to, piece);
        // Null leaves the load's heading alone, while 0 is a real heading to turn to, hence the
        // nullable.
        if (yaw is float y)
        {
            r.Pilot.AlignYaw(piece, y);
            // Settle gives up quietly after 20 seconds, so a load still swinging is lowered all
            // the same.
            r.Pilot.Settle(piece, 0.02f);
        }
        r.Pilot.SetDown(piece);
    }

    [Fact]
    public void Level_7_trailer_loading()
    {
        var r = new Run(7, "lift the pallet of pipes onto the parked trailer's bed");
        var pipes = r.Piece("Pipes");
        r.Start();
        r.Pilot.Luff(20f);
        Carry(r, pipes, r.Find("Zone").Transform.Position, 3.2f, 0.9f, yaw: 0f);
        r.Finish(3);
    }

    [Fact]
    public void Level_8_over_the_wall()
    {
        var r = new Run(8, "lift the concrete block over the barrier wall into the zone");
        var block = r.Piece("Block");
        r.Start();
        r.Pilot.Luff(25f);
        Carry(r, block, r.Find("Zone").Transform.Position, 3.4f, 0.7f);
        r.Finish(3);
    }

    [Fact]
    public void Level_9_quick_lift()
    {
        var r = new Run(9, "the crate to the other side before the clock runs out");
        var crate = r.Piece("Crate");
        r.Start();
        r.Pilot.Luff(20f);
        // With a clearance of 2.5 the haul ends at a height of 3.5, which spends less of the clock
        // than a higher lift.
        Carry(r, crate, r.Find("Zone").Transform.Position, 2.5f, 1.0f);
        r.Finish(3);
    }

    [Fact]
    public void Level_10_two_pieces()
    {
        var r = new Run(10, "the crate and then the container into the zone behind the crane");
        var crate = r.Piece("Crate");
        var container = r.Piece("Container");
        var zone = r.Find("Zone").Transform.Position;
        r.Start();
        r.Pilot.Luff(20f);
        // The two loads are aimed at -1.6 and +1.0 along x from the zone's centre, so their
        // positions end up 2.6 apart.
        Carry(r, crate, zone + new Vector3(-1.6f, 0, 0), 3.0f, 1.0f);
        // The hook is still down at the crate it has just released. Hauling in first keeps it from
        // being dragged across the crate on the way to the container.
        r.Pilot.Winch(up: true, metres: 2f);
        Carry(r, container, zone + new Vector3(1.0f, 0, 0), 3.4f, 2.59f, yaw: 0f);
        r.Finish(3);
    }

    [Fact]
    public void Level_11_precision_set_down()
    {
        var r = new Run(11, "the container set down true on the marked spot between the cones");
        var container = r.Piece("Container");
        r.Start();
        r.Pilot.Luff(20f);
        // AlignYaw accepts an error of up to one degree and makes at most four attempts.
        Carry(r, container, r.Find("Zone").Transform.Position, 3.2f, 2.59f, yaw: 0f);
        r.Finish(3);
    }
}
