using System.Numerics;
using HeavyYard.Game.Truck;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Truck;

/// <summary>
/// A headless world around the real truck and trailer prefabs: a throw-away assets folder whose
/// prefabs and materials are the repository's own, plus one small scene written by the test.
/// </summary>
public sealed class TruckYard : IDisposable
{
    private readonly string _root;

    public TruckYard(string objects, string name = "yard")
    {
        Host = ScratchScene.Load("truck", name, "objects:\n" + objects, out _root);
    }

    /// <summary>Flat ground and a truck at the origin facing +z.</summary>
    public static TruckYard Flat(string extra = "") => new(Ground() + TruckAt(0, 0, 0) + extra);

    public static string Ground(float tiltDegrees = 0f) => $@"
  - name: Ground
    rotation: [{F(tiltDegrees)}, 0, 0]
    components:
      - GroundCollider: {{ SizeX: 2000, SizeZ: 2000, Cells: 16, Friction: 0.9 }}
";

    public static string TruckAt(float x, float y, float z, float yaw = 0f, float pitch = 0f, bool pulls = false) => $@"
  - prefab: truck
    position: [{F(x)}, {F(y)}, {F(z)}]
    rotation: [{F(pitch)}, {F(yaw)}, 0]
" + (pulls ? @"    overrides:
      "":ZetTruckController"": { trailerScript: [Trailer] }
" : "");

    /// <summary>
    /// The truck with a trailer standing on its legs, kingpin right above the fifth wheel (or
    /// <paramref name="trailerZ"/> metres further back), and the active-machine record.
    /// </summary>
    public static TruckYard WithTrailer(float trailerZ = FifthWheelZ, float trailerY = KingpinHeight) =>
        new(Ground() + TruckAt(0, 0, 0, pulls: true) + TrailerAt(0, trailerY, trailerZ) + Signal());

    public const float FifthWheelZ = -1.45f;
    public const float KingpinHeight = 1.30f;

    public static string TrailerAt(float x, float y, float z, float yaw = 0f) => $@"
  - prefab: trailer
    position: [{F(x)}, {F(y)}, {F(z)}]
    rotation: [0, {F(yaw)}, 0]
    overrides:
      "":ZetTrailer"": {{ mScript: Signal, truck: Truck }}
";

    /// <summary>The active-machine record with the truck's driving canvas as its truck canvas.</summary>
    public static string Signal() => @"
  - name: Signal
    components:
      - MenuSceneSym: { canvasTruck: Truck/DrivingCanvas }
";

    private static string F(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    public HeadlessHost Host { get; }
    public World World => Host.World;

    public ZetTruckController Controller(string path = "Truck") => World.Find(path)!.GetComponent<ZetTruckController>()!;
    public Rigidbody Body(string path = "Truck") => World.Find(path)!.GetComponent<Rigidbody>()!;

    public float Speed(string path = "Truck") => Body(path).Velocity.Length();

    /// <summary>Speed along the truck's own forward axis (negative backing up).</summary>
    public float ForwardSpeed(string path = "Truck")
    {
        var b = Body(path);
        return Vector3.Dot(b.Velocity, b.Transform.Forward);
    }

    public ZetTrailer Trailer => World.Find("Trailer")!.GetComponent<ZetTrailer>()!;
    public Canvas TruckCanvas => World.Find("Truck/DrivingCanvas")!.GetComponent<Canvas>()!;

    /// <summary>Holds a key for a number of frames, then lets it go.</summary>
    public void Hold(KeyCode key, int frames)
    {
        Host.KeyDown(key);
        Host.Step(frames);
        Host.KeyUp(key);
    }

    /// <summary>Heading seen from above, degrees in -180..180: positive is clockwise from +z.</summary>
    public static float Heading(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
