using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The game's real scene files, loaded in a headless host.</summary>
internal static class GameScenes
{
    private static readonly Lazy<AssetLibrary> Library = new(() =>
        new AssetLibrary(AssetLocator.FindOrThrow(), GameComponents.CreateRegistry()));

    /// <summary>A host with every scene registered and <paramref name="first"/> loaded.</summary>
    public static HeadlessHost Start(string first, PreferencesStore? prefs = null, Action<PreferencesStore>? seed = null, bool rethrow = true, PreferencesStore? settings = null, PreferencesStore? bindings = null)
    {
        var host = new HeadlessHost(prefs, rethrow, settings: settings, bindings: bindings);
        seed?.Invoke(host.Prefs);
        YamlSceneSource.RegisterAll(host.World.Scenes, Library.Value);
        host.Load(first);
        return host;
    }
}
