using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Scenes;

/// <summary>Scenes registered by name; loads are deferred to the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, ISceneSource> _scenes = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world) { _world = world; }

    public string ActiveSceneName { get; private set; } = "";
    /// <summary>The scene that was active before the last load ("" before the second), so a scene can tell where the player came from.</summary>
    public string PreviousSceneName { get; private set; } = "";
    public int LoadCount { get; private set; }
    public SceneLoadException? LastError { get; private set; }
    public IEnumerable<string> Names => _scenes.Keys;

    /// <summary>Raised after a scene's objects exist and their creation hooks ran.</summary>
    public event Action<string>? Loaded;

    public void Register(ISceneSource scene) => _scenes[scene.Name] = scene;
    public bool IsRegistered(string name) => _scenes.ContainsKey(name);

    /// <summary>
    /// Every scene lets go of the compiled plan it holds where a copy kept on disk can stand in for
    /// it (<see cref="YamlSceneSource.ReleasePlan"/>); the number that did.
    /// </summary>
    public int ReleaseKeptPlans()
    {
        int released = 0;
        foreach (var scene in _scenes.Values)
            if (scene is YamlSceneSource yaml && yaml.ReleasePlan()) released++;
        return released;
    }

    /// <summary>Asks for a load at the end of this frame. Unknown names are logged and ignored.</summary>
    public void Load(string name)
    {
        if (!_scenes.ContainsKey(name))
        {
            _world.Log.Write($"scene '{name}' is not registered");
            return;
        }
        _pending = name;
    }

    public void ReloadActive() { if (ActiveSceneName.Length > 0) Load(ActiveSceneName); }

    internal void ApplyPendingLoad()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        TryLoadNow(name);
    }

    /// <summary>Loads now; on failure logs the error, keeps the current scene and returns false.</summary>
    public bool TryLoadNow(string name)
    {
        try { LoadNow(name); return true; }
        catch (SceneLoadException e)
        {
            LastError = e;
            _world.Log.Write($"scene '{name}' not loaded: {e.Message}");
            return false;
        }
    }

    /// <summary>Loads now and throws <see cref="SceneLoadException"/> when the scene cannot be read.</summary>
    public void LoadNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var src)) throw new SceneLoadException("unknown scene", name: name);
        var build = src.Prepare(); // may throw: the old scene stays
        _world.Clear();
        PreviousSceneName = ActiveSceneName;
        ActiveSceneName = name;
        LoadCount++;
        using (_world.DeferCreation()) build(_world);
        Loaded?.Invoke(name);
    }
}
