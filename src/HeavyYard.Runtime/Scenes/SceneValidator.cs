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
        foreach (var name in library.SceneNames())
            SceneCompiler.CompileScene(library, library.ScenePath(name), errors, out _);
        if (Directory.Exists(library.PrefabsDir))
            foreach (var f in Directory.EnumerateFiles(library.PrefabsDir, "*.yaml", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                SceneCompiler.CompilePrefab(library, f, errors);
        return errors.List;
    }

    /// <summary>Every file the validator reads, for tests that want one case per file.</summary>
    public static IReadOnlyList<string> AssetFiles(string assetsDir)
    {
        if (!Directory.Exists(assetsDir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(assetsDir, "*.yaml", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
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
