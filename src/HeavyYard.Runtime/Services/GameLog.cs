namespace HeavyYard.Runtime.Services;

/// <summary>The game's plain diagnostic lines: kept in memory for reports and tests, echoed to stderr.</summary>
public sealed class GameLog
{
    // Room for a level's worth of lines; a machine that logs every frame grows it a few times up to MaxKept.
    private readonly List<string> _lines = new(1024);
    private readonly bool _echo;
    public const int MaxKept = 10000;

    internal GameLog(bool echo) { _echo = echo; }

    public IReadOnlyList<string> Lines => _lines;
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
        _lines.Add(line);
        if (_echo) Console.Error.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    /// <summary>A line followed by a number, as the game's diagnostics write them.</summary>
    public void Write(string text, int number) => Write(text + number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public bool Contains(string line)
    {
        foreach (var l in _lines) if (l == line) return true;
        return false;
    }

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in _lines) if (l == line) n++;
        return n;
    }

    public void Clear() => _lines.Clear();
}
