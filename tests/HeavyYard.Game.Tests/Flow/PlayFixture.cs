using System.Numerics;
using HeavyYard.Game.Flow;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The real play scene "dozer" on one level, with handles on its manager and vehicle.</summary>
internal sealed class PlayFixture
{
    public readonly HeadlessHost Host;

    /// <param name="rethrow">False to meet faults in hooks as the game does (logged), not as exceptions.</param>
    public PlayFixture(int level, PreferencesStore? prefs = null, Action<PreferencesStore>? seed = null, bool rethrow = true)
    {
        Host = GameScenes.Start("dozer", prefs, p => { p.SetInt(PrefKeys.TruckLevelID, level); seed?.Invoke(p); }, rethrow);
        Host.Step(2);
    }

    /// <summary>A fixture over a host that has already loaded a play scene of its own.</summary>
    public PlayFixture(HeadlessHost host)
    {
        Host = host;
        Host.Step(2);
    }

    public World World => Host.World;
    public PreferencesStore Prefs => Host.Prefs;
    public ParkingManager Manager => World.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
    public SceneObject Player => World.FindWithTag("Player")!;
    public Rigidbody Body => Player.GetComponent<Rigidbody>()!;
    public LevelLoader Loader => World.FindComponent<LevelLoader>()!;
    public SceneObject Level => Loader.Levels[Loader.ActiveIndex];

    /// <summary>An object of the playing level by its path below the level's root.</summary>
    public SceneObject Find(string path) => Level.Transform.Find(path)?.Object ?? throw new InvalidOperationException("no " + path);

    public SceneObject Hud(string path) => World.FindIncludingInactive("HUD/" + path) ?? throw new InvalidOperationException("no HUD/" + path);

    /// <summary>One point of a guide line of the trailer's path (the left or the right one).</summary>
    public Vector3 GuidePoint(HeavyYard.Game.Flow.Levels.TrailerGuides guides, int index, bool left) =>
        (left ? guides.left! : guides.right!).GetPosition(index);

    /// <summary>Puts an object with a rigid body at a pose, moving at a velocity.</summary>
    public static void Place(SceneObject o, Vector3 position, float yaw, Vector3 velocity = default)
    {
        o.Transform.SetPositionAndRotation(position, MathUtil.Euler(0f, yaw, 0f));
        var body = o.GetComponent<Rigidbody>();
        if (body == null) return;
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Stands the vehicle in the spot of the level (at its centre, lined up with it).</summary>
    public void ParkInSpot()
    {
        var spot = Find("Spot").Transform;
        Place(Player, spot.Position + new Vector3(0f, 0.05f, 0f), spot.EulerAngles.Y);
    }

    /// <summary>Steps until the vehicle counts as standing in the spot; returns the frames it took.</summary>
    public int StepUntilInSpot(int maxFrames = 120)
    {
        int frames = 0;
        while (!Manager.isFinish)
        {
            if (++frames > maxFrames) throw new InvalidOperationException("the vehicle never stood in the spot");
            Host.Step();
        }
        return frames;
    }
}
