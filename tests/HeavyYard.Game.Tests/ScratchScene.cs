using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests;

/// <summary>
/// A throw-away assets folder whose prefabs and materials are the repository's own, plus one scene
/// written by the test, loaded in a new headless host.
/// </summary>
public static class ScratchScene
{
    /// <summary>Writes <paramref name="sceneYaml"/> as scene <paramref name="name"/> and loads it; <paramref name="root"/> is the folder to delete afterwards.</summary>
    public static HeadlessHost Load(string prefix, string name, string sceneYaml, out string root)
    {
        var assets = AssetLocator.FindOrThrow();
        root = Path.Combine(Path.GetTempPath(), $"heavyyard-{prefix}-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        Directory.CreateSymbolicLink(Path.Combine(dir, "prefabs"), Path.Combine(assets, "prefabs"));
        Directory.CreateSymbolicLink(Path.Combine(dir, "materials"), Path.Combine(assets, "materials"));
        File.WriteAllText(Path.Combine(dir, "scenes", name + ".yaml"), sceneYaml);
        var host = new HeadlessHost();
        YamlSceneSource.RegisterAll(host.World.Scenes, new AssetLibrary(dir, GameComponents.CreateRegistry()));
        host.Load(name);
        return host;
    }
}
