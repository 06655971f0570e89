using System.Numerics;
using HeavyYard.Game.Tests.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>Retry reloads the play scene into exactly the state of a first load.</summary>
public class RetryTests
{
    [Theory]
    [InlineData(0)]   // truck
    [InlineData(4)]   // truck and trailer
    [InlineData(14)]  // excavator
    [InlineData(21)]  // dump truck
    public void The_levels_script_after_Retry_plays_exactly_as_from_a_fresh_start(int level)
    {
        var file = PlaythroughScripts.FileOf(level);
        var text = File.ReadAllText(file);
        int frames = Math.Min(PlaythroughTests.RunLength(file), 900);

        var fresh = GameScenes.Start("dozer", seed: p => p.SetInt(PrefKeys.TruckLevelID, level));
        Drive(fresh, text, frames);

        // Play a while first: drive, bump, let go; then Retry, as the pause panel does.
        var retried = GameScenes.Start("dozer", seed: p => p.SetInt(PrefKeys.TruckLevelID, level));
        Drive(retried, "1 axis Vertical 1\n1 axis Horizontal 0.6\n200 axis Vertical -1\n320 axis Vertical 0\n320 axis Horizontal 0\n", 439);
        retried.World.Scenes.ReloadActive();
        retried.Step(); // the reload happens at the end of this frame
        Drive(retried, text, frames);

        // Once some playthroughs won only from a fresh start: the same input drifted after Retry.
        var a = Poses(fresh.World);
        var b = Poses(retried.World);
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++) Assert.Equal(a[i], b[i]);
    }

    internal static void Drive(HeadlessHost host, string script, int frames)
    {
        var s = InputScript.Parse(script, "script");
        for (int k = 1; k <= frames; k++)
        {
            s.ApplyUpTo(k, host.World, host.Input);
            host.Step();
        }
    }

    /// <summary>Every active body's pose and velocity, to the last bit.</summary>
    internal static List<string> Poses(World world)
    {
        var bodies = new List<Rigidbody>();
        world.FindComponents(bodies);
        var poses = new List<string>();
        foreach (var b in bodies)
        {
            var t = b.Transform;
            poses.Add($"{t.Path} {Bits(t.Position)} {Bits(t.Rotation)} {Bits(b.Velocity)}");
        }
        return poses;
    }

    private static string Bits(Vector3 v) => $"{v.X:R},{v.Y:R},{v.Z:R}";
    private static string Bits(Quaternion q) => $"{q.X:R},{q.Y:R},{q.Z:R},{q.W:R}";
}
