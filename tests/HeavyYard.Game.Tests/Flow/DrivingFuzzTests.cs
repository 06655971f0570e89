using System.Numerics;
using HeavyYard.Game.Flow.Parking;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// Seeded short drives in every level: the machine is put a few metres from one of the level's
/// obstacles (or left at its start when it tows a trailer) and driven at it with random throttle and
/// steering. No body may be launched, none may go non-finite, and no fault may reach the log.
/// </summary>
public class DrivingFuzzTests
{
    private const int DrivesPerLevel = 10;
    private const int FramesPerDrive = 120;
    /// <summary>Faster than any of the machines can drive or fall in two seconds: a launch.</summary>
    private const float LaunchSpeed = 45f;

    [Fact]
    public void Random_drives_at_every_levels_obstacles_stay_on_the_ground()
    {
        var loader = new PlayFixture(0).Loader;
        var faults = new List<string>();
        int drives = 0, aimed = 0, hitting = 0;
        for (int level = 0; level < loader.Levels.Count; level++)
        {
            if (loader.Levels[level] == null) continue;
            // A seed of each level's own, so that one level's drives do not change with the levels before it.
            var rng = new Random(20261224 + level);
            var play = new PlayFixture(level, rethrow: false);
            var obstacles = new List<CollisionItem>();
            play.World.FindComponents(obstacles);
            bool towing = play.World.FindWithTag("Trailer") != null;
            for (int d = 0; d < DrivesPerLevel; d++, drives++)
            {
                if (d > 0)
                {
                    // Retry, and let the level loader show the level again.
                    play.World.Scenes.ReloadActive();
                    play.Host.Step(3);
                    obstacles.Clear();
                    play.World.FindComponents(obstacles);
                }
                Vector3? target = null;
                if (!towing && obstacles.Count > 0 && play.Player.GetComponent<Rigidbody>() != null)
                {
                    var obstacle = obstacles[rng.Next(obstacles.Count)].Transform.Position;
                    target = obstacle;
                    float bearing = (float)(rng.NextDouble() * Math.Tau);
                    float distance = 6f + (float)rng.NextDouble() * 8f;
                    var from = obstacle + new Vector3(MathF.Sin(bearing), 0f, MathF.Cos(bearing)) * distance;
                    // Facing the obstacle, give or take 20 degrees, already rolling at 3 to 12 m/s.
                    float yaw = (bearing + MathF.PI) * MathUtil.Rad2Deg + (float)(rng.NextDouble() * 40 - 20);
                    var forward = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
                    float speed = 3f + (float)rng.NextDouble() * 9f;
                    PlayFixture.Place(play.Player, new Vector3(from.X, play.Player.Transform.Position.Y + 0.05f, from.Z), yaw, forward * speed);
                }
                string what = $"level {level} drive {d}";
                float closest = float.MaxValue;
                for (int f = 0; f < FramesPerDrive; f++)
                {
                    if (target is { } at) closest = MathF.Min(closest, Flat(play.Player.Transform.Position - at));
                    if (f % 20 == 0)
                    {
                        play.Host.SetAxis("Vertical", (float)(rng.NextDouble() * 2.4 - 0.9));
                        play.Host.SetAxis("Horizontal", (float)(rng.NextDouble() * 2 - 1));
                    }
                    play.Host.Step();
                }
                play.Host.SetAxis("Vertical", 0f);
                play.Host.SetAxis("Horizontal", 0f);
                if (target != null) aimed++;
                if (closest < 5f) hitting++;
                Check(play.World, what, faults);
                if (faults.Count > 20) break;
            }
            foreach (var line in play.Host.Log)
                if (line.StartsWith("error in", StringComparison.Ordinal) || line.Contains("non-finite", StringComparison.Ordinal))
                    faults.Add($"level {level}: {line}");
            Assert.True(play.World.ExceptionCount == 0 || faults.Count > 0, $"level {level}: {play.World.ExceptionCount} faults");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        Assert.InRange(drives, 150, 1000);
        // The drives do reach the obstacles: a good share end up against or over it (the slow machines,
        // dozers and the crane, cover little ground in a drive).
        Assert.True(hitting * 5 >= aimed * 2 && aimed >= drives / 3, $"{hitting} of {aimed} drives aimed at an obstacle reached it ({drives} drives)");
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private static void Check(World world, string what, List<string> faults)
    {
        var bodies = new List<Rigidbody>();
        world.FindComponents(bodies);
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            var v = b.Velocity;
            if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(v.Length())))
                faults.Add($"{what}: {b.Transform.Path} non-finite at {p}, {v}");
            else if (v.Length() > LaunchSpeed || p.Y > 30f)
                faults.Add($"{what}: {b.Transform.Path} launched: at {p}, {v.Length():0} m/s");
        }
    }
}
