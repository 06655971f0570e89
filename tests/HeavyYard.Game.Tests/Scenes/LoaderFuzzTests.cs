using System.Globalization;
using System.Text;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Scenes;

/// <summary>
/// Seeded mutations of the shipped scene, prefab and material files (truncations, random bytes,
/// deleted and repeated lines, stray brackets, extreme numbers): each gives a clean error naming its
/// file, or validates and then loads and plays a few frames without a fault.
/// </summary>
public sealed class LoaderFuzzTests : IDisposable
{
    private const int Mutations = 300;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "hy-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly string _assets;

    public LoaderFuzzTests()
    {
        _assets = Path.Combine(_root, "assets");
        var shipped = AssetLocator.FindOrThrow();
        foreach (var dir in new[] { "scenes", "prefabs", "materials" })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(shipped, dir), "*.yaml", SearchOption.AllDirectories))
            {
                var to = Path.Combine(_assets, Path.GetRelativePath(shipped, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
    }

    public void Dispose() { try { Directory.Delete(_root, true); } catch (IOException) { } }

    [Fact]
    public void Every_mutation_gives_a_clean_error_or_a_clean_load()
    {
        var files = SceneValidator.AssetFiles(_assets);
        var registry = GameComponents.CreateRegistry();
        var rng = new Random(1224);
        var faults = new List<string>();
        int loaded = 0;
        for (int i = 0; i < Mutations; i++)
        {
            var file = files[rng.Next(files.Count)];
            var original = File.ReadAllBytes(file);
            var (bytes, how) = Mutate(original, rng);
            File.WriteAllBytes(file, bytes);
            var what = $"#{i} {Path.GetRelativePath(_assets, file)} {how}";
            try
            {
                // A fresh library: the cache keys on the file's time, which a quick rewrite may keep.
                var lib = new AssetLibrary(_assets, registry);
                var errors = SceneValidator.ValidateFile(lib, file);
                foreach (var e in errors) CheckNamesItsFile(e, what, faults);
                if (errors.Count == 0)
                {
                    try { Play(lib, file); loaded++; }
                    // A prefab valid on its own may still not fit the scene placing it: a clean error too.
                    catch (SceneLoadException e) { CheckNamesItsFile(e, what, faults); }
                }
            }
            catch (Exception e)
            {
                var at = e.StackTrace?.Split('\n').FirstOrDefault()?.Trim();
                faults.Add($"{what}: {e.GetType().Name}: {e.Message} {at}");
            }
            finally { File.WriteAllBytes(file, original); }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The mutations that keep a file valid (a changed number, a repeated comment) must be played, too.
        Assert.InRange(loaded, Mutations / 10, Mutations);
    }

    private static void CheckNamesItsFile(SceneLoadException e, string what, List<string> faults)
    {
        if (e.File == null || !e.Message.StartsWith(e.File + ":", StringComparison.Ordinal)) faults.Add($"{what}: error without its file: {e.Message}");
    }

    /// <summary>Loads the scene the file belongs to (a level prefab as that level) and plays a few frames.</summary>
    private static void Play(AssetLibrary lib, string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        var number = System.Text.RegularExpressions.Regex.Match(name, @"_level_(\d+)$");
        int level = number.Success ? int.Parse(number.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        string scene = file.Contains("/scenes/", StringComparison.Ordinal) ? name : name == "play_hud" || number.Success ? "dozer" : "giris";
        var host = new HeadlessHost();
        host.Prefs.SetInt(PrefKeys.TruckLevelID, level);
        YamlSceneSource.RegisterAll(host.World.Scenes, lib);
        host.Load(scene);
        host.SetAxis("Vertical", 1f);
        host.Step(30);
        // Headless runs draw nothing: build the meshes the renderer would, so their bounds are met too.
        var renderers = new List<MeshRenderer>();
        host.World.FindComponents(renderers, includeInactive: true);
        foreach (var r in renderers) r.Shape?.GetSharedMesh();
    }

    private static readonly string[] Tokens = { "[", "{", "]", "}", ":", "- ", "&a ", "*a", "!!str ", "\t", "\0", "\"", "'", "#", ",", "? ", "|", ">" };
    private static readonly string[] Numbers = { "0", "-1", "-1500", "1e9", "50000000", "-0.0001", "1e38", "3.4e39", "NaN", ".inf", "2147483648", "-2147483649" };

    private static (byte[] Bytes, string How) Mutate(byte[] original, Random rng)
    {
        var text = Encoding.UTF8.GetString(original);
        var lines = text.Split('\n').ToList();
        switch (rng.Next(7))
        {
            case 0:
                {
                    int cut = rng.Next(original.Length);
                    return (original[..cut], $"truncated at byte {cut}");
                }
            case 1:
                {
                    var b = (byte[])original.Clone();
                    int n = 1 + rng.Next(8);
                    for (int k = 0; k < n; k++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                    return (b, $"{n} random bytes");
                }
            case 2:
                {
                    int at = rng.Next(lines.Count), n = 1 + rng.Next(Math.Min(3, lines.Count - at));
                    lines.RemoveRange(at, n);
                    return (Encoding.UTF8.GetBytes(string.Join('\n', lines)), $"deleted lines {at + 1}..{at + n}");
                }
            case 3:
                {
                    int at = rng.Next(lines.Count);
                    lines.Insert(at, lines[rng.Next(lines.Count)]);
                    return (Encoding.UTF8.GetBytes(string.Join('\n', lines)), $"repeated a line at {at + 1}");
                }
            case 4:
                {
                    int at = rng.Next(text.Length + 1);
                    var token = Tokens[rng.Next(Tokens.Length)];
                    return (Encoding.UTF8.GetBytes(text.Insert(at, token)), $"inserted '{token}' at char {at}");
                }
            default:
                {
                    // A number of the file replaced by an extreme one: the values validation must bound.
                    var numbers = System.Text.RegularExpressions.Regex.Matches(text, @"(?<![\w#.])-?\d+(\.\d+)?(?![\w.])");
                    if (numbers.Count == 0) return (original, "unchanged");
                    var m = numbers[rng.Next(numbers.Count)];
                    var with = Numbers[rng.Next(Numbers.Length)];
                    int line = text[..m.Index].Count(c => c == '\n') + 1;
                    return (Encoding.UTF8.GetBytes(text[..m.Index] + with + text[(m.Index + m.Length)..]), $"line {line}: {m.Value} -> {with}");
                }
        }
    }
}
