using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Earthmoving;

/// <summary>
/// A headless world around the real earth-moving prefabs: a throw-away assets folder whose prefabs
/// and materials are the repository's own, plus one small scene written by the test.
/// </summary>
public sealed class EarthYard : IDisposable
{
    private readonly string _root;

    public EarthYard(string objects)
    {
        Host = ScratchScene.Load("earth", "yard", "objects:\n" + Ground + objects, out _root);
    }

    private const string Ground = @"
  - name: Ground
    components:
      - GroundCollider: { SizeX: 400, SizeZ: 400, Friction: 0.9 }
";

    public static EarthYard Backhoe() => new(@"
  - prefab: earthmoving/backhoe
    position: [0, 0.05, 0]
");

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public T Get<T>(string path) where T : class =>
        (World.Find(path) ?? throw new InvalidOperationException("no " + path)).GetComponent<T>()
        ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public Transform Node(string path) => (World.Find(path) ?? throw new InvalidOperationException("no " + path)).Transform;

    /// <summary>Runs the frames and gives the seconds of the physics steps they ran.</summary>
    public float StepTime(int frames) => StepProbe.StepTime(Host, frames);

    /// <summary>Holds the keys for a number of frames, then lets them go (one more frame).</summary>
    public void Hold(int frames, params KeyCode[] keys)
    {
        foreach (var k in keys) Host.KeyDown(k);
        Host.Step(frames);
        foreach (var k in keys) Host.KeyUp(k);
        Host.Step();
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
