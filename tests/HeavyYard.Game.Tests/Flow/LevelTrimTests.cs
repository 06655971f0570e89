/*
 * Plays one recorded script twice on the same level, trimming the world part-way through the
 * second run only, and compares the poses at the end. Both runs must have the same level, script
 * and number of frames, or the poses would differ for other reasons. A reload then shows that the
 * trim does not outlast the scene.
 */
using HeavyYard.Game.Tests.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The window's trim after a load: the levels not chosen lose their content, the one played loses nothing.</summary>
public class LevelTrimTests
{
    [Theory]
    [InlineData(4)]   // truck and trailer
    [InlineData(7)]   // crane: the most objects
    [InlineData(14)]  // excavator
    public void A_trimmed_level_plays_exactly_as_an_untrimmed_one_and_the_list_of_levels_stays_whole(int level)
    {
        var file = PlaythroughScripts.FileOf(level);
        var text = File.ReadAllText(file);
        // Has to reach trimAt: in a shorter run no trim happens, both counts stay 0 and the check
        // after the loop fails.
        int frames = Math.Min(PlaythroughTests.RunLength(file), 900);
        const int trimAt = 30; // as the window: a little after the load

        var whole = GameScenes.Start("dozer", seed: p => p.SetInt(PrefKeys.TruckLevelID, level));
        RetryTests.Drive(whole, text, frames);

        var trimmed = GameScenes.Start("dozer", seed: p => p.SetInt(PrefKeys.TruckLevelID, level));
        var world = trimmed.World;
        var script = InputScript.Parse(text, "script");
        int objects = 0, dropped = 0;
        for (int k = 1; k <= frames; k++)
        {
            script.ApplyUpTo(k, world, trimmed.Input);
            trimmed.Step();
            if (k != trimAt) continue;
            objects = world.Objects.Count;
            dropped = world.TrimAfterLoad();
            // A second trim finds nothing left to drop.
            Assert.Equal(0, world.TrimAfterLoad());
        }
        Assert.True(dropped > objects / 2, $"only {dropped} of {objects} objects dropped");
        Assert.Equal(objects - dropped, world.Objects.Count);
        var loader = world.FindComponent<LevelLoader>()!;
        for (int i = 0; i < loader.Levels.Count; i++)
        {
            var root = loader.Levels[i];
            Assert.False(root.IsDestroyed);
            Assert.NotNull(root.GetComponent<LevelInfo>());
            // Other levels lose their children but keep their root and LevelInfo, so indexes and
            // titles still work.
            if (i != level) Assert.Equal(0, root.Transform.ChildCount);
        }
        Assert.Equal(RetryTests.Poses(whole.World), RetryTests.Poses(world));

        // A retry builds every level again.
        world.Scenes.ReloadActive();
        trimmed.Step();
        var again = trimmed.World.FindComponent<LevelLoader>()!;
        for (int i = 0; i < again.Levels.Count; i++) Assert.True(again.Levels[i].Transform.ChildCount > 0, $"level {i} has no content after a retry");
    }
}
