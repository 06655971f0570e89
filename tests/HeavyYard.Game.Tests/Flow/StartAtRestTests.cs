using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>
/// Every level and yard starts with nothing overlapping: two seconds at rest after the start never
/// trip the physics guard (a body thrown out of a shape it was placed inside, or a non-finite pose).
/// </summary>
public class StartAtRestTests
{
    private const int TwoSeconds = 120;

    [Fact]
    public void No_level_or_yard_start_trips_the_physics_guard()
    {
        var faults = new List<string>();
        int levels = new PlayFixture(0).Loader.Levels.Count;
        for (int level = 0; level < levels; level++)
        {
            var play = new PlayFixture(level, rethrow: false);
            play.Host.Step(TwoSeconds);
            Check($"level {level}", play.World, faults);
        }
        foreach (var yard in new[] { "freedrive", "craneyard" })
        {
            using var host = GameScenes.Start(yard, rethrow: false);
            host.Step(TwoSeconds);
            Check(yard, host.World, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Check(string what, World w, List<string> faults)
    {
        var p = w.Physics;
        if (p.RunawayResets > 0 || p.NonFiniteResets > 0)
            faults.Add($"{what}: {p.RunawayResets} thrown, {p.NonFiniteResets} non-finite");
        foreach (var line in w.Log.Lines)
            if (line.StartsWith("physics:", StringComparison.Ordinal)) faults.Add($"{what}: {line}");
    }
}
