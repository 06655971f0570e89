using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using HeavyYard.Runtime.Services;

namespace HeavyYard.Runtime.Store;

/// <summary>
/// The persistent key store: string keys to int, float or string values. Writes go to memory;
/// <see cref="Flush"/> writes a temporary file, syncs it and renames it over the store.
/// </summary>
public sealed class PreferencesStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private GameLog? _log;
    private string? _pendingNotice;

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

    internal void AttachLog(GameLog log)
    {
        _log = log;
        if (_pendingNotice != null) { log.Write(_pendingNotice); _pendingNotice = null; }
    }

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) { _floats.Remove(key); _strings.Remove(key); _ints[key] = value; Version++; }
    public void SetFloat(string key, float value) { _ints.Remove(key); _strings.Remove(key); _floats[key] = value; Version++; }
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
    public string ToJson()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(_ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(_floats, v => JsonValue.Create(v)),
            ["strings"] = ToObject(_strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var key in d.Keys.Order(StringComparer.Ordinal)) o[key] = make(d[key]);
        return o;
    }

    /// <summary>Writes the store atomically: temporary file, sync, rename.</summary>
    public void Flush()
    {
        FlushCount++;
        if (FilePath == null) return;
        try
        {
            string dir = System.IO.Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(dir);
            string tmp = FilePath + ".tmp";
            byte[] bytes = Encoding.UTF8.GetBytes(ToJson());
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void Load()
    {
        string path = FilePath!;
        // A temporary file left behind by an interrupted flush is never trusted.
        try { if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp"); } catch (IOException) { }
        if (!File.Exists(path)) return;
        try
        {
            string text = File.ReadAllText(path, Encoding.UTF8);
            Parse(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or DecoderFallbackException or InvalidDataException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { }
            Write($"preferences at {path} could not be read ({e.Message}); kept aside as {System.IO.Path.GetFileName(aside)}, starting with an empty store");
        }
    }

    private void Parse(string text)
    {
        var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
        if (node is not JsonObject root) throw new InvalidDataException("the store is not a JSON object");
        foreach (var (section, value) in root)
        {
            if (value is not JsonObject obj) throw new InvalidDataException($"section '{section}' is not an object");
            foreach (var (key, v) in obj)
            {
                if (v is not JsonValue jv) throw new InvalidDataException($"value of '{key}' is not a plain value");
                switch (section)
                {
                    case "ints": _ints[key] = jv.GetValue<int>(); break;
                    case "floats": _floats[key] = (float)jv.GetValue<double>(); break;
                    case "strings": _strings[key] = jv.GetValue<string>(); break;
                    default: throw new InvalidDataException($"unknown section '{section}'");
                }
            }
        }
    }

    private void Write(string line)
    {
        if (_log != null) _log.Write(line);
        else _pendingNotice = line;
    }
}
