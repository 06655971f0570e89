using System.Globalization;
using System.Text;
using System.Text.Json;
using HeavyYard.Runtime.Services;

namespace HeavyYard.Runtime.Store;

/// <summary>
/// The persistent key store: string keys to int, float or string values. Writes go to memory;
/// <see cref="Flush"/> writes a temporary file, syncs it and renames it over the store.
/// </summary>
public sealed class PreferencesStore
{
    // Room for a game's keys from the start: a key first written in play (a running total) must not
    // grow the table mid-level.
    private const int Room = 128;
    private readonly Dictionary<string, int> _ints = new(Room, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(Room, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(Room, StringComparer.Ordinal);
    private GameLog? _log;
    private List<string>? _pendingNotices;

    private PreferencesStore(string? path) { FilePath = path; }

    /// <summary>Where the store lives on disk, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Bumped on every change; lets screens refresh cheaply.</summary>
    public int Version { get; private set; }
    public int FlushCount { get; private set; }

    public static PreferencesStore InMemory() => new(null);

    /// <summary>Opens the store at a path; an unreadable file is set aside and the store starts empty.</summary>
    public static PreferencesStore Open(string path)
    {
        var s = new PreferencesStore(path);
        s.Load();
        return s;
    }

    /// <summary>$XDG_DATA_HOME/heavyyard/prefs.json, or ~/.local/share/heavyyard/prefs.json.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "heavyyard", "prefs.json");
    }

    /// <summary>
    /// $XDG_CONFIG_HOME/heavyyard/settings.json, or ~/.config/heavyyard/settings.json: the player's
    /// settings, kept apart from progress so that erasing progress keeps them.
    /// </summary>
    public static string SettingsPath() => ConfigFile("settings.json");

    /// <summary>A file in the game's config folder ($XDG_CONFIG_HOME/heavyyard/, or ~/.config/heavyyard/).</summary>
    public static string ConfigFile(string name) => System.IO.Path.Combine(XdgDir("XDG_CONFIG_HOME", ".config"), "heavyyard", name);

    /// <summary>A file in the game's state folder ($XDG_STATE_HOME/heavyyard/, or ~/.local/state/heavyyard/): logs, crash reports.</summary>
    public static string StateFile(string name) => System.IO.Path.Combine(XdgDir("XDG_STATE_HOME", System.IO.Path.Combine(".local", "state")), "heavyyard", name);

    /// <summary>A file in the game's cache folder ($XDG_CACHE_HOME/heavyyard/, or ~/.cache/heavyyard/): what can be worked out again.</summary>
    public static string CacheFile(string name) => System.IO.Path.Combine(XdgDir("XDG_CACHE_HOME", ".cache"), "heavyyard", name);

    // A relative XDG path is to be ignored, as the base-directory rules say.
    private static string XdgDir(string variable, string fallbackUnderHome)
    {
        string? xdg = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallbackUnderHome);
    }

    internal void AttachLog(GameLog log)
    {
        _log = log;
        if (_pendingNotices == null) return;
        foreach (var line in _pendingNotices) log.Write(line);
        _pendingNotices = null;
    }

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) { _floats.Remove(key); _strings.Remove(key); _ints[key] = value; Version++; }
    /// <summary>A value no save could write (NaN, infinity) is refused and said once; the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            if ((_refused ??= new HashSet<string>(StringComparer.Ordinal)).Add(key))
                Write($"preferences: '{key}' not stored, {value.ToString(CultureInfo.InvariantCulture)} is not a finite number");
            return;
        }
        _ints.Remove(key); _strings.Remove(key); _floats[key] = value; Version++;
    }

    private HashSet<string>? _refused;
    public void SetString(string key, string value) { _ints.Remove(key); _floats.Remove(key); _strings[key] = value; Version++; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) Version++;
    }

    public void DeleteAll()
    {
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        Version++;
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>The store as the JSON written to disk.</summary>
    public string ToJson() => Encoding.UTF8.GetString(ToUtf8());

    /// <summary>
    /// The store's JSON in UTF-8, keys in order. Written straight through the JSON writer: the
    /// document-object and serializer layers would bring a megabyte and more of their own code into
    /// memory for three flat sections.
    /// </summary>
    private byte[] ToUtf8()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var key in SortedKeys(_ints)) w.WriteNumber(key, _ints[key]);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var key in SortedKeys(_floats)) w.WriteNumber(key, _floats[key]);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var key in SortedKeys(_strings)) w.WriteString(key, _strings[key]);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static List<string> SortedKeys<T>(Dictionary<string, T> d)
    {
        var keys = new List<string>(d.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>
    /// Writes the store atomically: temporary file, sync, rename. A failure is logged and the store
    /// keeps its values for the next flush; a folder standing where the file belongs is set aside.
    /// </summary>
    public void Flush()
    {
        FlushCount++;
        if (FilePath == null) return;
        string tmp = FilePath + ".tmp";
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                string dir = System.IO.Path.GetDirectoryName(FilePath)!;
                Directory.CreateDirectory(dir);
                byte[] bytes = ToUtf8();
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    fs.Write(bytes);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(tmp, FilePath, overwrite: true);
                _saveFailure = null;
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                TryDelete(tmp);
                // A folder in the way would fail every save for ever: move it aside once and retry.
                if (attempt == 0 && (SetFolderAside(FilePath) | SetFolderAside(tmp))) continue;
                // The same failure on every save is said once.
                string text = $"preferences could not be saved to {FilePath}: {e.Message}";
                if (text != _saveFailure) Write(text);
                _saveFailure = text;
                return;
            }
        }
    }

    private string? _saveFailure;

    private void Load()
    {
        string path = FilePath!;
        // A temporary file left behind by an interrupted flush is never trusted.
        SetFolderAside(path + ".tmp");
        TryDelete(path + ".tmp");
        if (SetFolderAside(path)) return;
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            SetAside(path, $"could not be read ({e.Message})", partly: false);
            return;
        }
        string? problem;
        try { problem = Parse(text); }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or InvalidOperationException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            SetAside(path, $"could not be read ({e.Message})", partly: false);
            return;
        }
        if (problem != null) SetAside(path, $"could not be read in full ({problem})", partly: true);
    }

    /// <summary>
    /// Loads every value it can; returns the first problem with the rest (null when all loaded).
    /// Throws when the text is not a JSON object at all.
    /// </summary>
    private string? Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the store is not a JSON object");
        string? problem = null;
        int problems = 0;
        void Bad(string what) { problem ??= what; problems++; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) { Bad($"section '{section.Name}' is not an object"); continue; }
            if (section.Name is not ("ints" or "floats" or "strings")) { Bad($"unknown section '{section.Name}'"); continue; }
            seen.Clear();
            foreach (var p in section.Value.EnumerateObject())
            {
                string key = p.Name;
                // The last of a key given twice wins, as JSON readers commonly take it.
                if (!seen.Add(key)) Bad($"key '{key}' given twice");
                var v = p.Value;
                switch (section.Name)
                {
                    case "ints":
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) _ints[key] = i;
                        else Bad($"'{key}' is not a 32-bit whole number");
                        break;
                    case "floats":
                        // A value beyond the float range would load as infinity, which no save can write.
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d)) _floats[key] = (float)d;
                        else Bad($"'{key}' is not a finite 32-bit number");
                        break;
                    default:
                        string? str = null;
                        if (v.ValueKind == JsonValueKind.String)
                        {
                            try { str = v.GetString(); }
                            catch (InvalidOperationException) { }
                        }
                        if (str != null) _strings[key] = str;
                        else Bad($"'{key}' is not a text");
                        break;
                }
            }
        }
        return problems > 1 ? $"{problem}, and {problems - 1} more" : problem;
    }

    /// <summary>Keeps the unreadable store beside itself as prefs.json.corrupt-&lt;UTC time&gt; and says so.</summary>
    private void SetAside(string path, string why, bool partly)
    {
        string aside = AsidePath(path);
        string kept;
        try { File.Move(path, aside, overwrite: false); kept = $"kept aside as {System.IO.Path.GetFileName(aside)}"; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A read-only folder: the file stays where it is, and saves will say why they fail.
            kept = $"could not be set aside ({e.Message})";
        }
        Write(partly
            ? $"preferences at {path} {why}; {kept}, the values that could be read are kept"
            : $"preferences at {path} {why}; {kept}, starting with an empty store");
    }

    /// <summary>Moves a folder standing at a file's path aside; true when there was one.</summary>
    private bool SetFolderAside(string path)
    {
        if (!Directory.Exists(path)) return false;
        string aside = AsidePath(path);
        try
        {
            Directory.Move(path, aside);
            Write($"a folder stood where the preferences file {path} belongs; moved aside as {System.IO.Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Write($"a folder stands where the preferences file {path} belongs and could not be moved aside ({e.Message})");
        }
        return true;
    }

    private static string AsidePath(string path)
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    private static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Write(string line)
    {
        if (_log != null) _log.Write(line);
        else (_pendingNotices ??= new List<string>()).Add(line);
    }
}
