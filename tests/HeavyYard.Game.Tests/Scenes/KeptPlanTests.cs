/*
 * Loads a scene twice against one temporary cache folder, first compiled from its files, then read
 * from the kept copy, and compares the two worlds. The order matters: each load waits for the kept
 * copy before returning, or the second could start before there is one to read.
 */
using HeavyYard.Game;
using HeavyYard.Runtime;
using HeavyYard.Runtime.Tests.Scenes;

namespace HeavyYard.Game.Tests.Scenes;

/// <summary>The shipped scenes read back from their kept compiled copies build what their files build.</summary>
public class KeptPlanTests
{
    [Theory]
    [InlineData("giris")]
    [InlineData("dozer")]
    public void A_kept_plan_builds_the_same_world_as_the_files(string scene)
    {
        var cache = Directory.CreateTempSubdirectory("heavyyard-plans-").FullName;
        try
        {
            var (compiled, first) = Load(scene, cache);
            Assert.False(first.FromCache);
            var (kept, second) = Load(scene, cache);
            Assert.True(second.FromCache);
            Assert.Null(WorldShape.Difference(compiled.World, kept.World));
        }
        finally { Directory.Delete(cache, recursive: true); }
    }

    private static (HeadlessHost, YamlSceneSource) Load(string scene, string cache)
    {
        // A new library and host for each load, so the second shares the folder with the first,
        // not its objects.
        var library = new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry()) { PlanCacheDir = cache };
        var host = new HeadlessHost();
        var source = new YamlSceneSource(library, scene);
        host.World.Scenes.Register(source);
        host.Load(scene);
        source.WaitForKeptCopy();
        return (host, source);
    }
}
