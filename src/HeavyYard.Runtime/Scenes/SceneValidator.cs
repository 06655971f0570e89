namespace HeavyYard.Runtime.Scenes;

/// <summary>Checks every scene, prefab and material under an assets folder and reports all errors at once.</summary>
public static class SceneValidator
{
    public static IReadOnlyList<SceneLoadException> ValidateAll(string assetsDir, ComponentRegistry registry) =>
        ValidateAll(new AssetLibrary(assetsDir, registry));

    public static IReadOnlyList<SceneLoadException> ValidateAll(AssetLibrary library)
    {
        var errors = new SceneErrors();
        library.Materials(errors);
        try
        {
            foreach (var name in library.SceneNames())
                SceneCompiler.CompileScene(library, library.ScenePath(name), errors, out _);
        }
        catch (SceneLoadException e) { errors.Add(e); }
        try
        {
            foreach (var f in library.YamlFiles(library.PrefabsDir, recursive: true))
                SceneCompiler.CompilePrefab(library, f, errors);
        }
        catch (SceneLoadException e) { errors.Add(e); }
        return errors.List;
    }

    /// <summary>Every file the validator reads, for tests that want one case per file.</summary>
    public static IReadOnlyList<string> AssetFiles(string assetsDir)
    {
        if (!Directory.Exists(assetsDir)) return Array.Empty<string>();
        // Only a count and a list of cases: the files of a folder that cannot be read are left out
        // here and reported by the validation itself.
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        try { return Directory.EnumerateFiles(assetsDir, "*.yaml", options).OrderBy(f => f, StringComparer.Ordinal).ToList(); }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException) { return Array.Empty<string>(); }
    }

    /// <summary>Checks one file: a scene, a prefab or a material file, told apart by its folder.</summary>
    public static IReadOnlyList<SceneLoadException> ValidateFile(AssetLibrary library, string fullPath)
    {
        var errors = new SceneErrors();
        fullPath = Path.GetFullPath(fullPath);
        var materials = Path.GetFullPath(library.MaterialsDir) + Path.DirectorySeparatorChar;
        var prefabs = Path.GetFullPath(library.PrefabsDir) + Path.DirectorySeparatorChar;
        if (fullPath.StartsWith(materials, StringComparison.Ordinal)) library.Materials(errors);
        else if (fullPath.StartsWith(prefabs, StringComparison.Ordinal)) SceneCompiler.CompilePrefab(library, fullPath, errors);
        else SceneCompiler.CompileScene(library, fullPath, errors, out _);
        return errors.List;
    }
}
