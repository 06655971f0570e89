using System.Numerics;
using HeavyYard.Game.Earthmoving;
using HeavyYard.Game.Flow;
using HeavyYard.Game.Flow.Parking;
using HeavyYard.Game.Tests.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>
/// How each backhoe and dump-truck level is won: the autopilot plays it in the real play scene and
/// writes what it did as the level's input script under tests/playthroughs/. Every test here checks
/// the win in process; with HEAVYYARD_WRITE_PLAYTHROUGHS=1 it also (re)writes the script files.
/// </summary>
public class EarthPlaythroughScripts
{
    private const int Second = 60;

    private sealed class Run
    {
        public readonly HeadlessHost Host;
        public readonly Autopilot Pilot;
        public readonly int Level;
        public readonly string Machine;

        public Run(string machine, int level, string title)
        {
            Level = level;
            Machine = machine;
            var lib = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry());
            Host = new HeadlessHost();
            Host.Prefs.SetInt(PrefKeys.TruckLevelID, level);
            YamlSceneSource.RegisterAll(Host.World.Scenes, lib);
            Host.Load("dozer");
            Host.Step(2); // the level loader shows the level on the first frame
            var header = $"{(machine == "backhoe" ? "Backhoe" : "Dump-truck")} level {level}: {title}.\n" +
                "Written by EarthPlaythroughScripts (the test autopilot); replayed by PlaythroughTests:\n" +
                $"  HeavyYard --headless --scene dozer --level {level} --input <this file> --frames <run>";
            var player = Host.World.FindWithTag("Player")!;
            Pilot = machine == "backhoe"
                ? new Autopilot(Host, player, header, wheelbase: 2.3f, rearAxleZ: -0.95f, steerDegrees: 32f)
                : new Autopilot(Host, player, header, wheelbase: 4.0f, rearAxleZ: -1.7f, steerDegrees: 32f);
        }

        public ParkingManager Manager => Host.World.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
        public Transform Player => Host.World.FindWithTag("Player")!.Transform;
        public SceneObject Find(string path) => Host.World.Find($"Levels/Level{Level}/{path}") ?? throw new InvalidOperationException("no " + path);

        /// <summary>Forward speed of the machine, m/s.</summary>
        public float Speed => Vector3.Dot(Player.Object.GetComponent<Rigidbody>()!.Velocity, Player.Forward);

        /// <summary>Backs straight up (keeping to x = <paramref name="x"/>) until the origin passes z, or the machine stalls against a stop.</summary>
        public string Trace = "";

        public void ReverseTo(float x, float z, float pedal = 0.45f)
        {
            Pilot.Press(KeyCode.Space, false);
            int stalled = 0;
            for (int i = 0; i < 60 * 40; i++)
            {
                var p = Player.Position;
                float along = Vector3.Dot(p - new Vector3(x, 0, z), -Player.Forward);
                if (along > -0.05f) break;
                if (i > 60 && MathF.Abs(Speed) < 0.05f && ++stalled > 20) break;
                // Backing up, a wheel steered right turns the nose left and carries the tail right:
                // steer against the heading, and a little toward the line's side.
                float side = p.X - x;
                float yaw = MathF.Atan2(Player.Forward.X, Player.Forward.Z);
                float h = Math.Clamp(2.5f * yaw - 0.6f * side, -0.5f, 0.5f);
                // A walking pace backing up, easing off toward the end.
                float target = MathF.Min(2.2f, MathF.Sqrt(2f * 0.8f * MathF.Max(0f, -along)) + 0.5f);
                float back = -Speed;
                float v = back < target - 0.15f ? -pedal : back > target + 0.3f ? 0.3f : 0f;
                Pilot.Drive(v, h);
                if (i % 30 == 0) Trace += $"{i}: {p} yaw {yaw:0.00} h {h:0.00} v {Speed:0.00}\n";
                Host.Step();
            }
            Pilot.Drive(0f, 0f);
            Pilot.Press(KeyCode.Space, true);
        }

        /// <summary>Waits for the finish, lets the panel settle, checks the stars, writes the script.</summary>
        public void Finish(int stars)
        {
            Assert.True(Pilot.HoldUntil(() => Manager.FinisheD, 20 * Second), $"level {Level} not won; {Machine} at {Player.Position}\n{Trace}");
            Pilot.Wait(Second);
            Assert.Equal(stars, Host.Prefs.GetInt("Star" + Level));
            Assert.Equal(1, Host.Prefs.GetInt(PrefKeys.TotalPassed));
            var text = Pilot.Script + $"# run: {Host.Frame}\n";
            if (Environment.GetEnvironmentVariable(PlaythroughScripts.WriteVariable) == "1")
            {
                Directory.CreateDirectory(PlaythroughScripts.Folder);
                File.WriteAllText(Path.Combine(PlaythroughScripts.Folder, $"{Machine}_level_{Level}.txt"), text);
            }
        }
    }

    private static Vector2 V(float x, float z) => new(x, z);

    [Fact]
    public void Level_18_trench_course()
    {
        var r = new Run("backhoe", 18, "down the lane between the trenches, through the cones and into the bay");
        r.Pilot.Wait(30);
        // The bay's middle is the backhoe's origin: the rear axle stops 0.95 m short of it.
        r.Pilot.DriveTo(new[] { V(0, -14.95f), V(0, 13f), V(6, 23f), V(6, 39.05f) }, cruise: 6f, lookahead: 7f);
        r.Finish(3);
    }

    [Fact]
    public void Level_19_loader_carry()
    {
        var r = new Run("backhoe", 19, "raise the loaded bucket, carry the rocks to the wall and tip them over it");
        r.Pilot.Wait(30);
        r.Pilot.Stick("dozer", 0f, 0.9f);         // arm up; the bucket stays level
        r.Pilot.Wait(2 * Second);
        r.Pilot.Stick("dozer", 0f, 0f);
        r.Pilot.DriveTo(new[] { V(0, -12.95f), V(0, 6.25f) }, cruise: 3f);
        r.Pilot.Wait(30);
        r.Pilot.Stick("dozer", 0.9f, 0f);         // tip the bucket forward
        r.Pilot.Until(() => r.Manager.FinisheD, 8 * Second); // the finish hides the controls, stick and all
        r.Finish(3);
    }

    [Fact]
    public void Level_20_over_the_wall()
    {
        var r = new Run("backhoe", 20, "back up to the wall, stand on the legs, reach over and swing the crate into the zone");
        r.Pilot.Wait(30);
        r.ReverseTo(0f, 0f);
        r.Pilot.Wait(30);
        r.Pilot.Press(KeyCode.Space, false);
        r.Pilot.Press(KeyCode.LeftShift, true);   // both stabiliser legs down
        r.Pilot.Press(KeyCode.E, true);
        r.Pilot.Wait(8 * Second);
        r.Pilot.Press(KeyCode.E, false);
        r.Pilot.Press(KeyCode.LeftShift, false);
        r.Pilot.Stick("arkasagdozer", 0f, 0.9f);  // dipper out
        r.Pilot.Wait(Second);
        r.Pilot.Stick("arkasagdozer", 0f, 0f);
        r.Pilot.Stick("sagdozer", 0f, -0.9f);     // boom down behind the wall
        r.Pilot.Wait(117);
        r.Pilot.Stick("sagdozer", 0.9f, 0f);      // swing: the bucket sweeps the crate sideways
        Assert.True(r.Pilot.Until(() => r.Manager.FinisheD, 8 * Second), $"crate at {r.Find("Crate").Transform.Position}");
        r.Finish(3);
    }

    [Fact]
    public void Level_21_tip_delivery()
    {
        var r = new Run("dumptruck", 21, "back up to the pit's stop block and tip the load out");
        r.Pilot.Wait(30);
        r.ReverseTo(0f, -7.4f);
        r.Pilot.Wait(30);
        r.Pilot.Press(KeyCode.R, true);            // the body up, from the keyboard
        r.Pilot.Until(() => r.Manager.FinisheD, 12 * Second);
        r.Pilot.Press(KeyCode.R, false);
        r.Finish(3);
    }

    [Fact]
    public void Level_22_haul_road()
    {
        var r = new Run("dumptruck", 22, "the haul road through the chicane and into the bay, against the clock");
        r.Pilot.Wait(30);
        // The bay's middle is the truck's origin: the rear axle stops 1.7 m short of it.
        // Wide of every cone: the truck's lower body spans its wheels, 2.4 m.
        r.Pilot.DriveTo(new[] { V(0, -21.7f), V(0, 2f), V(12, 12f), V(17, 18f), V(20, 28f), V(20, 53.3f) }, cruise: 7f, lookahead: 7f);
        r.Finish(3);
    }

    [Fact]
    public void Level_23_load_and_tip()
    {
        var r = new Run("dumptruck", 23, "load under the excavator's bucket, back up to the pit and tip");
        var rocks = new[] { "Rock1", "Rock2", "Rock3", "Rock4" };
        var bed = r.Find("DumpTruck/BedHinge").Transform;
        int InBed()
        {
            int n = 0;
            foreach (var k in rocks)
            {
                var p = bed.InverseTransformPoint(r.Find(k).Transform.Position);
                if (p.Z > 0f && p.Z < 4.6f && p.Y > 0f && p.Y < 1.2f && MathF.Abs(p.X) < 1.15f) n++;
            }
            return n;
        }
        r.Pilot.Wait(30);
        // The bed's middle under the bucket: the origin at z 10.8, the rear axle 1.7 m behind it.
        r.Pilot.DriveTo(new[] { V(0, -4.7f), V(0, 9.1f) }, cruise: 5f);
        r.Pilot.Wait(30);
        r.Pilot.Press(KeyCode.B, true);           // the bucket tips ("sag" to the right)
        Assert.True(r.Pilot.Until(() => InBed() == 4, 8 * Second), $"{InBed()} rocks in the body");
        r.Pilot.Press(KeyCode.B, false);
        r.Pilot.Press(KeyCode.V, true);           // and back level, clear of the cab
        r.Pilot.Wait(4 * Second);
        r.Pilot.Press(KeyCode.V, false);
        r.ReverseTo(0f, -12.6f);
        r.Pilot.Wait(30);
        r.Pilot.Press(KeyCode.R, true);           // the body up, on its held button's key
        r.Pilot.Until(() => r.Manager.FinisheD, 12 * Second);
        r.Pilot.Press(KeyCode.R, false);
        r.Finish(3);
    }
}
