using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>The views a level's camera can take; <see cref="Preset"/> is the level's own (its chase camera).</summary>
public enum CameraMode { Preset = 0, Cab = 1, Orbit = 2, TopDown = 3 }

/// <summary>
/// Cycles the level's camera through its own preset, a cab view, a free orbit (the mouse turns it,
/// the wheel zooms; <see cref="CameraOrbitEx"/>) and a top-down view for parking, on one key (a
/// gamepad's guide button presses it too). Works on whatever machine the level's chase camera
/// follows, so every machine gets it; each level starts in its preset.
/// </summary>
public sealed class CameraModes : Component
{
    public const int Count = 4;

    public KeyCode key = KeyCode.F5;
    /// <summary>Cab eye above the machine's origin and ahead of it, as shares of the chase camera's height and distance.</summary>
    public float cabHeightShare = 0.5f, cabForwardShare = 0.12f;
    public float cabPitch = 8f;
    /// <summary>Top-down height as a multiple of the chase distance, and at least this many metres.</summary>
    public float topShare = 2.4f, topMin = 24f;
    /// <summary>The lowest pitch (degrees down) the orbit opens at.</summary>
    public float orbitMinPitch = 20f;

    private ChaseCamera? _chase;
    /// <summary>Where the cab view's eye is, in the world (valid in the cab mode).</summary>
    public Transform? Cab => _cab;
    private CameraOrbitEx? _orbit;
    private Transform? _target;
    private Transform? _cab;
    private Vector3 _eyeLocal;

    public CameraMode Mode { get; private set; }
    /// <summary>The camera object the modes move (null before a level's chase camera is found).</summary>
    public Transform? View => _chase?.Transform;
    /// <summary>The machine the level's camera follows (null in a level without a chase camera).</summary>
    public Transform? Target => Find() ? _target : null;

    /// <summary>Moves to the next mode (after top-down, back to the level's preset).</summary>
    public void Next() => Set((CameraMode)(((int)Mode + 1) % Count));

    public void Set(CameraMode mode)
    {
        if (!Find()) return;
        Mode = mode;
        _chase!.Enabled = mode == CameraMode.Preset;
        if (mode == CameraMode.Preset) _chase.Snap();
        if (mode == CameraMode.Orbit)
        {
            _orbit ??= _chase.Object.GetComponent<CameraOrbitEx>() ?? _chase.Object.AddComponent<CameraOrbitEx>();
            _orbit.target_Car = _target;
            _orbit.distance = MathF.Max(6f, _chase.Distance);
            // It opens where the chase view was, from a little above: the orbit turns about the
            // machine's origin at the ground, so a level pitch would put the eye in the asphalt.
            var look = _chase.Transform.Forward;
            float yaw = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
            float pitch = MathF.Asin(Math.Clamp(-look.Y, -1f, 1f)) * 180f / MathF.PI;
            _orbit.LookFrom(yaw, MathF.Max(orbitMinPitch, pitch));
        }
        if (_orbit != null) _orbit.Enabled = mode == CameraMode.Orbit;
    }

    // Found when first needed, and again only when the level's camera has gone.
    private bool Find()
    {
        if (_chase != null && !_chase.Object.IsDestroyed && _chase.Object.ActiveInHierarchy) return _target != null;
        _chase = null; _orbit = null; _target = null; _cab = null; Mode = CameraMode.Preset;
        var main = RenderRegistry.Of(World).MainCamera;
        _chase = main?.Object.GetComponent<ChaseCamera>();
        if (_chase == null) return false;
        _target = _chase.Target;
        if (_target == null) return false;
        FindCab(_target);
        return true;
    }

    /// <summary>
    /// The eye of the cab view: just ahead of the glass of the machine's "Cab" (its "Windscreen" or
    /// "Front" pane), else ahead of the cab's collider, else above the machine's front. Looked up once a level.
    /// </summary>
    private void FindCab(Transform machine)
    {
        _cab = Descendant(machine, "Cab");
        if (_cab == null) return;
        var glass = Descendant(_cab, "Windscreen") ?? Descendant(_cab, "Front");
        if (glass != null)
        {
            _eyeLocal = _cab.InverseTransformPoint(glass.Position) + new Vector3(0f, 0.05f, 0.25f);
            return;
        }
        var box = _cab.Object.GetComponent<BoxCollider>();
        _eyeLocal = box != null
            ? box.Center + new Vector3(0f, box.Size.Y * 0.2f, box.Size.Z * 0.5f + 0.25f)
            : new Vector3(0f, 0.3f, 1f);
    }

    private static Transform? Descendant(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Object.Name == name) return c;
            var d = Descendant(c, name);
            if (d != null) return d;
        }
        return null;
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown(key) && World.Time.TimeScale > 0f) Next();
    }

    protected override void OnLateFrame()
    {
        if (Mode is CameraMode.Preset or CameraMode.Orbit || _chase == null || _target == null || _target.Object.IsDestroyed) return;
        var t = _target;
        var f = t.Forward;
        float yaw = new Vector2(f.X, f.Z).LengthSquared() > 1e-8f ? MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg : 0f;
        var heading = MathUtil.Euler(0f, yaw, 0f);
        var ahead = Vector3.Transform(Vector3.UnitZ, heading);
        if (Mode == CameraMode.Cab && _cab != null)
        {
            // The cab's heading, so an excavator's view turns with its upper body.
            var cf = _cab.Forward;
            float cabYaw = new Vector2(cf.X, cf.Z).LengthSquared() > 1e-8f ? MathF.Atan2(cf.X, cf.Z) * MathUtil.Rad2Deg : yaw;
            _chase.Transform.SetPositionAndRotation(_cab.TransformPoint(_eyeLocal), MathUtil.Euler(cabPitch, cabYaw, 0f));
        }
        else if (Mode == CameraMode.Cab)
        {
            var eye = t.Position + Vector3.UnitY * MathF.Max(2f, _chase.Height * cabHeightShare) + ahead * (_chase.Distance * cabForwardShare);
            _chase.Transform.SetPositionAndRotation(eye, MathUtil.Euler(cabPitch, yaw, 0f));
        }
        else
        {
            float h = MathF.Max(topMin, _chase.Distance * topShare);
            _chase.Transform.SetPositionAndRotation(t.Position + Vector3.UnitY * h, MathUtil.Euler(90f, yaw, 0f));
        }
    }
}
