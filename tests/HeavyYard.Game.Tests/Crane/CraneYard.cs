using System.Numerics;
using HeavyYard.Game.Crane;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Crane;

/// <summary>
/// A headless world around the real crane prefab: a throw-away assets folder whose prefabs and
/// materials are the repository's own, plus a small scene written by the test.
/// </summary>
public sealed class CraneYard : IDisposable
{
    private readonly string _root;

    public CraneYard(string objects, string name = "yard")
    {
        Host = ScratchScene.Load("crane", name, "objects:\n" + objects, out _root);
        ReleaseHookQuietly();
    }

    /// <summary>
    /// Lets the hook block out on its rope as its release does, without powering the crane, so that the
    /// motions that need the hook out can be tried from the start (<see cref="StowHook"/> takes it back).
    /// </summary>
    private void ReleaseHookQuietly()
    {
        var hook = World.Find("Crane")?.GetComponentInChildren<ZetCompactHook>();
        if (hook == null) return;
        Host.Step();
        var crane = Crane;
        bool powered = crane.onCraneCom_Bool;
        crane.onCraneCom_Bool = true;
        hook.OnHook();
        crane.onCraneCom_Bool = powered;
        Host.Step();
    }

    /// <summary>Flat ground and the crane at the origin facing +z.</summary>
    public static CraneYard Flat() => new(Ground() + CraneAt(0, 0, 0));

    public static string Ground(float tiltDegrees = 0f) => $@"
  - name: Ground
    rotation: [{F(tiltDegrees)}, 0, 0]
    components:
      - GroundCollider: {{ SizeX: 2000, SizeZ: 2000, Cells: 16, Friction: 0.9 }}
";

    public static string CraneAt(float x, float y, float z, float yaw = 0f, float pitch = 0f) => $@"
  - prefab: crane
    position: [{F(x)}, {F(y)}, {F(z)}]
    rotation: [{F(pitch)}, {F(yaw)}, 0]
";

    private static string F(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneObject Root => World.Find("Crane")!;
    public ZetCompactCar Car => Root.GetComponent<ZetCompactCar>()!;
    public ZetCompactCrane Crane => Root.GetComponent<ZetCompactCrane>()!;
    public ZetCompactSupport Support => Root.GetComponent<ZetCompactSupport>()!;
    public Rigidbody Body => Root.GetComponent<Rigidbody>()!;
    public float Speed => Body.Velocity.Length();
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);

    public WheelCollider[] Wheels => new[] { Car.wColL1!, Car.wColL2!, Car.wColL3!, Car.wColR1!, Car.wColR2!, Car.wColR3! };

    /// <summary>Takes the hook's body away: the hook counts as stowed.</summary>
    public void StowHook()
    {
        var rb = Crane.hookC1!.GetComponent<Rigidbody>();
        if (rb != null) World.Destroy(rb);
        Host.Step();
    }

    /// <summary>Powers the crane with its key (one frame held).</summary>
    public void PowerKey()
    {
        Host.KeyDown(KeyCode.E);
        Host.Step();
        Host.KeyUp(KeyCode.E);
        Host.Step();
    }

    /// <summary>Holds keys together for a number of frames, then lets them go.</summary>
    public void Hold(int frames, params KeyCode[] keys)
    {
        foreach (var k in keys) Host.KeyDown(k);
        Host.Step(frames);
        foreach (var k in keys) Host.KeyUp(k);
    }

    /// <summary>Presses and lets go of a key, a frame each.</summary>
    public void Tap(KeyCode key)
    {
        Host.KeyDown(key);
        Host.Step();
        Host.KeyUp(key);
        Host.Step();
    }

    /// <summary>Lifts the cabin (tilt up keys) for the given time.</summary>
    public void LiftCabin(float seconds) => Hold((int)(seconds * 60), KeyCode.LeftControl, KeyCode.UpArrow);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
