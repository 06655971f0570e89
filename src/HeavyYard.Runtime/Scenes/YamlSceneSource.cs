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

    /// <summary>
    /// Lets go of the plan in memory when the copy kept on disk holds it: the next load reads that
    /// copy (milliseconds; the files are checked as on any read) instead of the plan staying in the
    /// managed heap through the whole level (the play scene's is ~3 MB). False, and the plan kept,
    /// while there is no copy: no cache folder, its writing not finished or failed.
    /// </summary>
    public bool ReleasePlan()
    {
        lock (_gate)
        {
            if (_plan == null || !_keptOnDisk) return false;
            _plan = null;
            return true;
        }
    }

    // Whether the copy on disk was read or written whole for the plan in memory.
    private volatile bool _keptOnDisk;

    /// <summary>Whether the plan in use was read from the copy kept in <see cref="AssetLibrary.PlanCacheDir"/> rather than compiled.</summary>
    public bool FromCache { get; private set; }

    private Thread? _cacheWrite;

    /// <summary>Waits until the copy the last compile keeps is written (or given up).</summary>
    public void WaitForKeptCopy() => _cacheWrite?.Join();

    private ScenePlan GetPlan()
    {
        lock (_gate)
        {
            if (_plan != null && !_stamps.Any(s => _library.IsStale(s.File, s.Time, s.Length)) && !MaterialsChanged())
                return _plan;
            // A plan changed in this run is compiled: the kept copy would be as stale as the one in memory.
            if (_plan == null && _library.PlanCacheDir is { } dir
                && PlanCache.TryRead(CachePath(dir), _library, Path, MaterialStamp, out var key) is { } kept)
            {
                _plan = kept;
                _stamps = key!.Files.ToList();
                _materialStamp = key.MaterialStamp;
                FromCache = true;
                _keptOnDisk = true;
                return _plan;
            }
            var errors = new SceneErrors();
            ScenePlan? plan;
            IReadOnlyCollection<string> files;
            try { plan = SceneCompiler.CompileScene(_library, Path, errors, out files); }
            finally { _library.ForgetTrees(); }
            errors.ThrowIfAny();
            _plan = plan!;
            _stamps = files.Select(f => { var (t, l) = AssetLibrary.Stamp(f); return (f, t, l); }).ToList();
            _materialStamp = MaterialStamp();
            FromCache = false;
            _keptOnDisk = false;
            if (_library.PlanCacheDir is { } cacheDir) Keep(cacheDir, _plan, new PlanKey(_library.AssetsDir, Path, _stamps, _materialStamp));
            return _plan;
        }
    }

    /// <summary>Writes the kept copy on a thread of its own: the load that compiled it does not wait.</summary>
    private void Keep(string dir, ScenePlan plan, PlanKey key)
    {
        var path = CachePath(dir);
        // Builds only read a finished plan, so the writer can read it beside them. A copy that cannot
        // be written is no copy: the next run compiles the files as this one did.
        var registry = _library.Registry;
        var t = new Thread(() =>
        {
            if (!PlanCache.Write(path, plan, key, registry)) return;
            // A later compile's plan is not this one: it waits for its own copy.
            lock (_gate) _keptOnDisk = ReferenceEquals(_plan, plan);
        })
        { IsBackground = true, Name = "keep plan " + Name };
        _cacheWrite = t;
        t.Start();
    }

    /// <summary>One file per scene and assets folder (two folders' scenes of one name do not share it).</summary>
    private string CachePath(string dir) => System.IO.Path.Combine(dir, $"{Name}-{StableHash(_library.AssetsDir):x8}.plan");

    private static uint StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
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
