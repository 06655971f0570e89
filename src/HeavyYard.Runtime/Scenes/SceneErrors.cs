namespace HeavyYard.Runtime.Scenes;

/// <summary>Collects every problem of a compile, so validation reports all of them at once.</summary>
internal sealed class SceneErrors
{
    public const int MaxErrors = 500;
    private readonly List<SceneLoadException> _list = new();

    public IReadOnlyList<SceneLoadException> List => _list;
    public int Count => _list.Count;

    public void Add(string message, string file, int line, string? name = null) => Add(new SceneLoadException(message, file, line, name));

    public void Add(SceneLoadException e)
    {
        if (_list.Count >= MaxErrors) return;
        foreach (var x in _list) if (x.Message == e.Message) return; // a shared prefab repeats its errors per placement
        _list.Add(e);
    }

    /// <summary>Throws the first error, saying how many more there are.</summary>
    public void ThrowIfAny()
    {
        if (_list.Count == 0) return;
        var first = _list[0];
        if (_list.Count == 1) throw first;
        throw new SceneLoadException(first.Reason + $" (and {_list.Count - 1} more)", first.File, first.Line, first.Offender, first);
    }
}
