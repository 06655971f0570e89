using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Scenes;

/// <summary>
/// A scene file under assets/scenes, registered by its file name. Prepare reads and checks the scene
/// and every prefab and material it uses (kept until a file changes) and throws
/// <see cref="SceneLoadException"/> before the world is touched.
/// </summary>
public sealed class YamlSceneSource : ISceneSource
{
    private readonly AssetLibrary _library;
    private readonly object _gate = new();
    private ScenePlan? _plan;
    private List<(string File, DateTime Time, long Length)> _stamps = new();

    public YamlSceneSource(AssetLibrary library, string name)
    {
        _library = library;
        Name = name;
        Path = library.ScenePath(name);
    }

    public string Name { get; }
    public string Path { get; }

    public Action<World> Prepare()
    {
        var plan = GetPlan();
        var registry = _library.Registry;
        return world => SceneBuilder.Build(plan, world, registry);
    }

    /// <summary>Drops the compiled copy so the next load reads the files again.</summary>
    public void Invalidate() { lock (_gate) _plan = null; }

    private ScenePlan GetPlan()
    {
        lock (_gate)
        {
            if (_plan != null && !_stamps.Any(s => _library.IsStale(s.File, s.Time, s.Length)) && !MaterialsChanged())
                return _plan;
            var errors = new SceneErrors();
            ScenePlan? plan;
            IReadOnlyCollection<string> files;
            try { plan = SceneCompiler.CompileScene(_library, Path, errors, out files); }
            finally { _library.ForgetTrees(); }
            errors.ThrowIfAny();
            _plan = plan!;
            _stamps = files.Select(f => { var (t, l) = AssetLibrary.Stamp(f); return (f, t, l); }).ToList();
            _materialStamp = MaterialStamp();
            return _plan;
        }
    }

    private string _materialStamp = "";

    private string MaterialStamp()
    {
        List<string> files;
        try { files = _library.YamlFiles(_library.MaterialsDir, recursive: true); }
        catch (SceneLoadException) { return "unreadable"; } // the compile reports it
        return string.Join("|", files.Select(f => { var (t, l) = AssetLibrary.Stamp(f); return $"{f}:{t.Ticks}:{l}"; }));
    }

    private bool MaterialsChanged() => MaterialStamp() != _materialStamp;

    /// <summary>Registers every scene under assets/scenes with the world's scene manager, by file name.</summary>
    public static void RegisterAll(SceneManager scenes, AssetLibrary library)
    {
        foreach (var name in library.SceneNames()) scenes.Register(new YamlSceneSource(library, name));
    }
}
