namespace HeavyYard.Runtime.Scenes;

/// <summary>A scene or prefab that could not be read: names the file, the line and the offending name.</summary>
public class SceneLoadException : Exception
{
    public SceneLoadException(string message, string? file = null, int line = 0, string? name = null, Exception? inner = null)
        : base(Format(message, file, line, name), inner)
    {
        File = file; Line = line; Offender = name; Reason = message;
    }

    public string? File { get; }
    public int Line { get; }
    public string? Offender { get; }
    public string Reason { get; }

    private static string Format(string message, string? file, int line, string? name)
    {
        var where = file == null ? "" : line > 0 ? $"{file}:{line}: " : $"{file}: ";
        return name == null ? where + message : $"{where}{message} '{name}'";
    }
}
