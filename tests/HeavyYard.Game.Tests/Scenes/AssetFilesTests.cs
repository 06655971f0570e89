using HeavyYard.Game;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Scenes;

/// <summary>Every authored file under assets/ must load with the game's own registry.</summary>
public class AssetFilesTests
{
    private static readonly Lazy<AssetLibrary> Library = new(() => new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry()));

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        var dir = AssetLocator.Find();
        if (dir == null) { data.Add("(assets folder not found)"); return data; }
        foreach (var f in SceneValidator.AssetFiles(dir)) data.Add(Path.GetRelativePath(dir, f).Replace('\\', '/'));
        return data;
    }

    [Theory, MemberData(nameof(Files))]
    public void Loads(string file)
    {
        var lib = Library.Value;
        var errors = SceneValidator.ValidateFile(lib, Path.Combine(lib.AssetsDir, file));
        Assert.True(errors.Count == 0, string.Join("\n", errors.Select(e => e.Message)));
        if (!file.StartsWith("scenes/", StringComparison.Ordinal)) return;
        // Building it for real also runs the property setters and the creation hooks.
        var host = new HeadlessHost();
        YamlSceneSource.RegisterAll(host.World.Scenes, lib);
        host.Load(Path.GetFileNameWithoutExtension(file));
        host.Step(2);
    }
}
