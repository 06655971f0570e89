/*
 * Puts machines outside the world and checks that the scene is loaded again, once, with a log line
 * naming the machine and the place. One test walks through the levels and another does the same
 * for the machines of the two yards. The remaining tests compare the edge's size with the ground's
 * and drive a pickup at full throttle against the yard's ends.
 */
using System.Numerics;
using HeavyYard.Game.Flow.Levels;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The yard is closed, and a machine that still leaves the world starts its level again.</summary>
public class WorldEdgeTests
{
    [Fact]
    public void Every_levels_machine_that_leaves_the_world_starts_the_level_again()
    {
        var loader = new PlayFixture(0).Loader;
        int levels = loader.Levels.Count, played = 0;
        // One place under the ground and two past its sides, 200 m from the middle. The level
        // index picks in turn: level 4 gives 4 % 3 = 1, the place at x = 260.
        var where = new[] { new Vector3(0f, -60f, 0f), new Vector3(260f, 1f, 0f), new Vector3(0f, 1f, -230f) };
        for (int level = 0; level < levels; level++)
        {
            if (loader.Levels[level] == null) continue; // an index kept free for a level not built yet
            var play = new PlayFixture(level);
            var machine = play.Player;
            played++;
            // Counted after the level has started, so exactly one more load means one restart and
            // not a repeated one.
            int loads = play.World.Scenes.LoadCount;
            // Once it fell off the 400 m ground for ever, with no fail and no reset.
            PlayFixture.Place(machine, where[level % where.Length], 0f);
            play.Host.Step(3);
            Assert.True(play.World.Scenes.LoadCount == loads + 1, $"level {level}: {machine.Transform.Path} at {machine.Transform.Position} did not restart the level");
            Assert.Contains(play.Host.Log, l => l.EndsWith("left the world at " + Fmt(where[level % where.Length]) + "; the level starts again", StringComparison.Ordinal));
            Assert.Equal(level, play.Loader.ActiveIndex);
            // The player is asked for again because the machine held above was taken before the
            // reload.
            Assert.True(play.World.FindComponent<WorldEdge>()!.Inside(play.Player.Transform.Position));
        }
        // Skipped indexes assert nothing, so this floor keeps the loop from passing on an almost
        // empty list.
        Assert.True(played >= 12, $"{played} levels played");
    }

    [Theory]
    [InlineData("dozer")]
    [InlineData("freedrive")]
    [InlineData("craneyard")]
    public void Every_driving_scene_has_an_edge_as_wide_as_its_ground(string scene)
    {
        using var host = GameScenes.Start(scene);
        host.Step(2);
        var edge = host.World.FindComponent<WorldEdge>();
        Assert.True(edge != null, $"{scene} has no WorldEdge: a machine could drive off its world");
        var ground = edge.GetComponent<GroundCollider>()!;
        // HalfSize is measured from the middle: a ground 400 m wide needs 200.
        Assert.Equal(new Vector2(ground.SizeX, ground.SizeZ) / 2f, edge.HalfSize);
    }

    [Theory]
    [InlineData("freedrive", "Crane")]
    [InlineData("freedrive", "Truck")]
    [InlineData("craneyard", "Crane")]
    public void A_yard_machine_that_falls_off_starts_the_yard_again_whichever_of_them_it_is(string scene, string machine)
    {
        using var host = GameScenes.Start(scene);
        host.Step(2);
        int loads = host.World.Scenes.LoadCount;
        var where = new Vector3(0f, -40f, 0f);
        PlayFixture.Place(host.World.Find(machine)!, where, 0f);
        host.Step(3);
        Assert.Equal(loads + 1, host.World.Scenes.LoadCount);
        Assert.Equal(scene, host.World.Scenes.ActiveSceneName);
        Assert.Contains(host.Log, l => l == machine + " left the world at " + Fmt(where) + "; the level starts again");
    }

    /// <summary>
    /// Must match the game's log text to the character: invariant culture and at most one decimal,
    /// as in "(0, -60, 0)".
    /// </summary>
    private static string Fmt(Vector3 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})");

    [Theory]
    [InlineData(100f, 0f)]   // north, where the row of fences stopped short of the east fence
    [InlineData(-20f, 180f)] // south
    public void The_ends_of_the_yard_are_fenced(float z, float yaw)
    {
        // Both starts lie 12 m inside the bound checked below and face it, so six seconds of
        // throttle would carry the pickup past an open end.
        var play = new PlayFixture(6); // the yard pickup
        PlayFixture.Place(play.Player, new Vector3(37f, 0.3f, z), yaw);
        play.Host.SetAxis("Vertical", 1f);
        play.Host.StepSeconds(6f);
        var p = play.Player.Transform.Position;
        Assert.InRange(p.Z, -32f, 112f);
        Assert.InRange(p.X, -42f, 42f);
    }
}
