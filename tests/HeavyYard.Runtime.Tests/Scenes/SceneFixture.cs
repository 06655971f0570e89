/*
 * Supplies what the scene tests share: a temporary assets folder, a registry that knows the test
 * types, and components whose fields and methods the loader can fill and bind. A test writes its
 * files through TempAssets, then asks it for a library or for a host with the scenes registered,
 * and disposes it to remove the folder. Probe records what it saw on creation and Switchboard logs
 * the calls it receives, so tests can check order as well as values.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Scenes;

/// <summary>A throw-away assets folder with scene, prefab and material files written by a test.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        // The new GUID gives each instance its own folder, so tests running side by side do not
        // overwrite each other's files.
        Root = Path.Combine(Path.GetTempPath(), "heavyyard-scenes-" + Guid.NewGuid().ToString("N"));
        Dir = Path.Combine(Root, "assets");
        Directory.CreateDirectory(Path.Combine(Dir, "scenes"));
        Directory.CreateDirectory(Path.Combine(Dir, "prefabs"));
        Directory.CreateDirectory(Path.Combine(Dir, "materials"));
    }

    public string Root { get; }
    public string Dir { get; }

    /// <summary>Writes assets/<paramref name="relative"/>.</summary>
    public TempAssets Write(string relative, string text)
    {
        var path = Path.Combine(Dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // YAML does not allow tabs as indentation, so each one becomes two spaces before writing.
        File.WriteAllText(path, text.Replace("\t", "  "));
        return this;
    }

    public TempAssets Scene(string name, string text) => Write($"scenes/{name}.yaml", text);
    public TempAssets Prefab(string name, string text) => Write($"prefabs/{name}.yaml", text);

    /// <summary>
    /// Each call makes a new library, so a test that wants to inspect its cache must hold on to one
    /// and register it itself.
    /// </summary>
    public AssetLibrary Library(ComponentRegistry? registry = null) => new(Dir, registry ?? TestRegistry.Create());

    /// <summary>A headless host with every scene of this folder registered.</summary>
    public HeadlessHost Host(ComponentRegistry? registry = null)
    {
        var host = new HeadlessHost();
        YamlSceneSource.RegisterAll(host.World.Scenes, Library(registry));
        return host;
    }

    public void Dispose()
    {
        // A folder that is locked or already gone does not fail the test, since both raise an
        // IOException; other exceptions still get out.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public static class TestRegistry
{
    public static ComponentRegistry Create()
    {
        var r = new ComponentRegistry();
        RuntimeComponents.RegisterAll(r);
        // Curve goes in as data, not as a component, because it only appears nested inside a Probe
        // field.
        r.Register<Probe>().Register<Switchboard>().RegisterData<Curve>();
        return r;
    }
}

/// <summary>A component with one field of each kind the loader fills.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Most defaults differ from the type's zero value, so a test can tell a field left alone from
    /// one that was reset.
    /// </summary>
    public int Count = 7;
    public float Speed = 2.5f;
    public string Label = "default";
    public bool Flag;
    public System.Numerics.Vector3 Offset = new(1, 2, 3);
    public System.Numerics.Quaternion Turn = System.Numerics.Quaternion.Identity;
    public Color Tint = Color.White;
    public KeyCode Key = KeyCode.Space;
    public LightType Kind = LightType.Point;
    public Material? Paint;
    public List<Material> Paints = new();
    public SceneObject? Other;
    public Transform? OtherTransform;
    public Probe? Peer;
    public Light? Lamp;
    public List<SceneObject> Group = new();
    public Light[] Lamps = Array.Empty<Light>();
    public List<float> Steps = new();
    public Curve Response = new();
    public AudioClip? Clip;
    public int Created;
    public string SeenInCreate = "";

    protected internal override void OnCreate()
    {
        Created++;
        // Takes a snapshot at creation time, for example "7/set/B/b". A null Other or Peer leaves
        // an empty part instead of throwing, so a reference filled too late would show here.
        SeenInCreate = $"{Count}/{Label}/{Other?.Name}/{Peer?.Label}";
    }
}

/// <summary>A plain data type for nested values.</summary>
public sealed class Curve
{
    public float Start = 1f;
    public float End = 2f;
}

/// <summary>Event targets of every shape the loader binds.</summary>
public sealed class Switchboard : Component
{
    public readonly List<string> Calls = new();
    public UiEvent OnPress = new();
    public UiEvent<float> OnValue = new();
    public event Action? Pressed;
    public event Action<float>? Moved;

    /// <summary>
    /// The C# event fires before the UiEvent, and tests rely on that order in Calls.
    /// </summary>
    public void Fire() { Pressed?.Invoke(); OnPress.Invoke(); }
    public void Move(float v) { Moved?.Invoke(v); OnValue.Invoke(v); }

    /// <summary>
    /// Scene texts bind these methods by exact name, so a rename here breaks the bindings.
    /// </summary>
    public void ileri() => Calls.Add("ileri");
    public void ileridur() => Calls.Add("ileridur");
    public void SelectLevel(int id) => Calls.Add($"SelectLevel({id})");
    public void LoadLevel(string name) => Calls.Add($"LoadLevel({name})");
    public void setvolume(float v) => Calls.Add($"setvolume({v})");
    /// <summary>
    /// Returns a value, which makes it unfit as an event target; the error table expects a binding
    /// to it to be refused.
    /// </summary>
    public int Answer() => 42;
}
