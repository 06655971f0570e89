namespace HeavyYard.Runtime.Scenes;

/// <summary>
/// The game's authored files under one assets folder: scenes/*.yaml, prefabs/**/*.yaml and
/// materials/**/*.yaml. Parsed files are kept, and re-read only when they change on disk, until
/// <see cref="ForgetTrees"/>: a scene source calls it once its plan is made.
/// </summary>
public sealed class AssetLibrary
{
    private readonly Dictionary<string, (DateTime Time, long Length, YamlTree? Tree, SceneLoadException? Error)> _files = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private MaterialTable? _materials;
    private List<SceneLoadException> _materialErrors = new();
    private string _materialStamp = "";

    public AssetLibrary(string assetsDir, ComponentRegistry registry, YamlLimits? limits = null)
    {
        AssetsDir = Path.GetFullPath(assetsDir);
        Registry = registry;
        Limits = limits ?? YamlLimits.Default;
        _displayBase = Path.GetDirectoryName(AssetsDir.TrimEnd(Path.DirectorySeparatorChar)) ?? AssetsDir;
    }

    private readonly string _displayBase;

    public string AssetsDir { get; }
    public ComponentRegistry Registry { get; }
    public YamlLimits Limits { get; }
    public string ScenesDir => Path.Combine(AssetsDir, "scenes");
    public string PrefabsDir => Path.Combine(AssetsDir, "prefabs");
    public string MaterialsDir => Path.Combine(AssetsDir, "materials");

    /// <summary>
    /// Where compiled scenes are kept between runs (a cache folder), or null to compile from the
    /// files every run. Set before the first load.
    /// </summary>
    public string? PlanCacheDir { get; set; }

    /// <summary>Most prefabs a scene may nest inside each other.</summary>
    public int MaxPrefabDepth { get; init; } = 16;
    /// <summary>Most objects one scene may create.</summary>
    public int MaxObjects { get; init; } = 100_000;

    /// <summary>Scene names: the file names under scenes/ without ".yaml".</summary>
    /// <exception cref="SceneLoadException">The folder cannot be read.</exception>
    public IReadOnlyList<string> SceneNames() =>
        YamlFiles(ScenesDir, recursive: false).Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();

    /// <summary>
    /// The .yaml files under a folder in ordinal order (none when it does not exist); a folder that
    /// cannot be read is an error naming it.
    /// </summary>
    internal List<string> YamlFiles(string dir, bool recursive)
    {
        if (!Directory.Exists(dir)) return new List<string>();
        try
        {
            var files = Directory.EnumerateFiles(dir, "*.yaml", recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly).ToList();
            files.Sort(StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or System.Security.SecurityException)
        {
            throw new SceneLoadException("cannot read folder: " + e.Message, Display(dir));
        }
    }

    public string ScenePath(string name) => Path.Combine(ScenesDir, name + ".yaml");

    /// <summary>A path as shown in messages: relative to the folder that holds assets/.</summary>
    public string Display(string fullPath) => Path.GetRelativePath(_displayBase, fullPath).Replace('\\', '/');

    /// <summary>The parsed file, from the cache while it is unchanged on disk.</summary>
    internal YamlTree LoadTree(string fullPath)
    {
        var info = new FileInfo(fullPath);
        lock (_gate)
        {
            if (info.Exists && _files.TryGetValue(fullPath, out var c) && c.Time == info.LastWriteTimeUtc && c.Length == info.Length)
                return c.Tree ?? throw c.Error!;
        }
        YamlTree? tree = null;
        SceneLoadException? error = null;
        try { tree = YamlReader.ReadFile(fullPath, Display(fullPath), Limits); }
        catch (SceneLoadException e) { error = e; }
        if (info.Exists)
            lock (_gate) _files[fullPath] = (info.LastWriteTimeUtc, info.Length, tree, error);
        return tree ?? throw error!;
    }

    /// <summary>
    /// Drops the parsed files. A compiled plan holds everything a build needs, and scenes share few
    /// files (the menu and the play scene one material file and a handful of prefabs), so keeping the
    /// trees for the next compile would hold several MB through play to save that compile a few parses.
    /// </summary>
    internal void ForgetTrees()
    {
        lock (_gate) _files.Clear();
    }

    internal int CachedTreeCount { get { lock (_gate) return _files.Count; } }

    /// <summary>Whether the file differs from the parsed copy (or was never read).</summary>
    internal bool IsStale(string fullPath, DateTime time, long length)
    {
        var info = new FileInfo(fullPath);
        return !info.Exists || info.LastWriteTimeUtc != time || info.Length != length;
    }

    internal static (DateTime, long) Stamp(string fullPath)
    {
        var info = new FileInfo(fullPath);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }

    /// <summary>
    /// The prefab file for a name written in data ("trucks/truck" or "trucks/truck.yaml"), only inside
    /// prefabs/: no absolute paths, no "..", no odd characters.
    /// </summary>
    internal bool TryResolvePrefab(string name, out string fullPath, out string problem)
    {
        fullPath = "";
        problem = "";
        if (name.Length == 0 || name.Length > 200) { problem = "prefab name is empty or too long"; return false; }
        foreach (char ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '/' or '.'))
            {
                problem = "prefab name may hold only letters, digits, '_', '-', '.' and '/'";
                return false;
            }
        if (name.StartsWith('/') || name.Split('/').Any(s => s is "" or "." or ".."))
        {
            problem = "prefab name must be a plain path inside prefabs/";
            return false;
        }
        var rel = name.EndsWith(".yaml", StringComparison.Ordinal) ? name : name + ".yaml";
        var root = Path.GetFullPath(PrefabsDir) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(PrefabsDir, rel));
        if (!full.StartsWith(root, StringComparison.Ordinal)) { problem = "prefab name must stay inside prefabs/"; return false; }
        if (!File.Exists(full)) { problem = "prefab not found"; return false; }
        fullPath = full;
        return true;
    }

    /// <summary>The shared material library, re-read when a file under materials/ changed.</summary>
    internal MaterialTable Materials(SceneErrors errors)
    {
        List<string> files;
        try { files = YamlFiles(MaterialsDir, recursive: true); }
        catch (SceneLoadException e)
        {
            errors.Add(e);
            return _materials ?? new MaterialTable();
        }
        var stamp = string.Join("|", files.Select(f => { var (t, l) = Stamp(f); return $"{f}:{t.Ticks}:{l}"; }));
        lock (_gate)
        {
            if (_materials != null && stamp == _materialStamp)
            {
                foreach (var e in _materialErrors) errors.Add(e);
                return _materials;
            }
        }
        var table = new MaterialTable();
        var local = new SceneErrors();
        foreach (var f in files)
        {
            YamlTree tree;
            try { tree = LoadTree(f); }
            catch (SceneLoadException e) { local.Add(e); continue; }
            var display = Display(f);
            if (tree.Kind != YamlKind.Mapping) { local.Add("a material file must be a mapping", display, tree.Line); continue; }
            foreach (var (k, v) in tree.Pairs)
            {
                if (k.Value == "materials") table.Read(v, display, local, null);
                else local.Add("unknown section in a material file (expected 'materials')", display, k.Line, k.Value);
            }
        }
        lock (_gate)
        {
            _materials = table;
            _materialErrors = local.List.ToList();
            _materialStamp = stamp;
        }
        foreach (var e in local.List) errors.Add(e);
        return table;
    }
}
