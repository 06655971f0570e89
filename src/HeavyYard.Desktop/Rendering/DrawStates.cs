using System.Globalization;
using System.Text;

namespace HeavyYard.Desktop.Rendering;

/// <summary>One way the 3D view draws: a build of the lit shader with its texture and blending, a sky build, the shadow pass.</summary>
internal readonly record struct DrawState(DrawStateKind Kind, int Value, bool Textured = false, bool Transparent = false, bool Colored = false);

internal enum DrawStateKind { Lit, Sky, Shadow }

/// <summary>
/// The draw states a start's first frame used, kept in the cache folder for the next start. A
/// software GL compiles its code for each state the first time it draws in it, tens of milliseconds
/// in all; the next start draws those states while its window waits for the world, so its first
/// frame finds them made. Only a hint: a missing or unreadable file means nothing is drawn ahead.
/// </summary>
internal sealed class DrawStates
{
    public const string FileName = "first-frame-states.txt";
    private const int MaxStates = 64;
    private readonly List<DrawState> _states = new();

    public IReadOnlyList<DrawState> States => _states;

    /// <summary>Keeps a state once, in the order first met; false when it was known or the list is full.</summary>
    public bool Add(DrawState s)
    {
        if (_states.Count >= MaxStates || _states.Contains(s)) return false;
        _states.Add(s);
        return true;
    }

    public bool SameAs(DrawStates other)
    {
        if (other._states.Count != _states.Count) return false;
        for (int i = 0; i < _states.Count; i++) if (!other._states.Contains(_states[i])) return false;
        return true;
    }

    /// <summary>One state a line: "lit VARIANT TEXTURED TRANSPARENT COLORED", "sky BUILD", "shadow SIZE".</summary>
    public string Write()
    {
        var sb = new StringBuilder();
        foreach (var s in _states)
        {
            sb.Append(s.Kind switch { DrawStateKind.Lit => "lit", DrawStateKind.Sky => "sky", _ => "shadow" });
            sb.Append(' ').Append(s.Value.ToString(CultureInfo.InvariantCulture));
            if (s.Kind == DrawStateKind.Lit) sb.Append(s.Textured ? " 1" : " 0").Append(s.Transparent ? " 1" : " 0").Append(s.Colored ? " 1" : " 0");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The states of a file's text; lines that are not states (another build's, a damaged file) are left out.</summary>
    public static DrawStates Read(string text)
    {
        var states = new DrawStates();
        foreach (var line in text.Split('\n'))
        {
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length < 2 || !int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int value)) continue;
            switch (w[0])
            {
                case "lit" when w.Length == 5 && value <= (int)LitVariant.All && Flag(w[2]) is bool t && Flag(w[3]) is bool tr && Flag(w[4]) is bool c:
                    states.Add(new DrawState(DrawStateKind.Lit, value, t, tr, c));
                    break;
                case "sky" when w.Length == 2 && value < SkyRenderer.Builds:
                    states.Add(new DrawState(DrawStateKind.Sky, value));
                    break;
                case "shadow" when w.Length == 2 && value is >= 16 and <= 8192:
                    states.Add(new DrawState(DrawStateKind.Shadow, value));
                    break;
            }
        }
        return states;
    }

    private static bool? Flag(string w) => w == "1" ? true : w == "0" ? false : null;

    /// <summary>The states kept in a file, or none when it is missing or unreadable.</summary>
    public static DrawStates Load(string path)
    {
        try { return File.Exists(path) ? Read(File.ReadAllText(path)) : new DrawStates(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DrawStates(); }
    }

    /// <summary>Writes the file through a temporary one, so a start never reads half of it; false when it cannot be written.</summary>
    public bool Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, Write());
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
