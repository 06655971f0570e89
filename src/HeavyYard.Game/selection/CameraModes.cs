using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Selection;

/// <summary>The views a level's camera can take; <see cref="Preset"/> is the level's own (its chase camera).</summary>
public enum CameraMode { Preset = 0, Cab = 1, Orbit = 2, TopDown = 3 }

/// <summary>
/// Cycles the level's camera through its own preset, a cab view, a free orbit (the mouse turns it,
/// the wheel zooms; <see cref="CameraOrbitEx"/>) and a top-down view for parking, on one key (a
/// gamepad's guide button presses it too). Works on whatever machine the level's chase camera
/// follows, so every machine gets it; each level starts in its preset. A yard without a chase camera
/// names its orbit camera in <see cref="yard"/>: that orbit is the preset (so no second orbit), and the
/// machine it orbits takes the cab and top-down views, following the machine chosen.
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

    /// <summary>The yard's orbit camera where there is no chase camera (free drive).</summary>
    public CameraZet? yard;

    private ChaseCamera? _chase;
    private Transform? _yardPoint;
    /// <summary>Where the cab view's eye is, in the world (valid in the cab mode).</summary>
    public Transform? Cab => _cab;
    private CameraOrbitEx? _orbit;
    private Transform? _target;
    private Transform? _cab;
    private Vector3 _eyeLocal;

    public CameraMode Mode { get; private set; }
    /// <summary>The camera object the modes move (null before a level's chase camera is found).</summary>
    public Transform? View => yard != null ? yard.Transform : _chase?.Transform;
    /// <summary>The machine the level's camera follows (null in a level without a chase camera).</summary>
    public Transform? Target => Find() ? _target : null;

    /// <summary>Moves to the next mode (after top-down, back to the level's preset).</summary>
    public void Next()
    {
        var next = (CameraMode)(((int)Mode + 1) % Count);
        // The yard's own view already orbits the machine.
        if (yard != null && next == CameraMode.Orbit) next = CameraMode.TopDown;
        Set(next);
    }

    public void Set(CameraMode mode)
    {
        if (!Find()) return;
        if (yard != null)
        {
            Mode = mode == CameraMode.Orbit ? CameraMode.Preset : mode;
            yard.Enabled = Mode == CameraMode.Preset;
            return;
        }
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
        if (yard != null) return FindOrbited();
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

    // The yard's orbit looks at a point on the machine chosen (or at the yard before one is): the
    // machine is the nearest body at or above it, found again only when the point changes.
    private bool FindOrbited()
    {
        var point = yard!.Target;
        if (point == _yardPoint) return _target != null;
        _yardPoint = point;
        _target = null;
        _cab = null;
        for (var p = point; p != null; p = p.Parent)
            if (p.Object.GetComponent<Rigidbody>() != null) { _target = p; break; }
        if (_target != null) FindCab(_target);
        return _target != null;
    }

    private float ViewDistance => _chase?.Distance ?? yard?.distance ?? 10f;
    private float ViewHeight => _chase?.Height ?? ViewDistance * 0.5f;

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
        if (Mode is CameraMode.Preset or CameraMode.Orbit) return;
        // The yard's machine may change under the view (the player picks the other one).
        if (yard != null) FindOrbited();
        var view = View;
        if (view == null || _target == null || _target.Object.IsDestroyed) return;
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
            view.SetPositionAndRotation(_cab.TransformPoint(_eyeLocal), MathUtil.Euler(cabPitch, cabYaw, 0f));
        }
        else if (Mode == CameraMode.Cab)
        {
            var eye = t.Position + Vector3.UnitY * MathF.Max(2f, ViewHeight * cabHeightShare) + ahead * (ViewDistance * cabForwardShare);
            view.SetPositionAndRotation(eye, MathUtil.Euler(cabPitch, yaw, 0f));
        }
        else
        {
            float h = MathF.Max(topMin, ViewDistance * topShare);
            view.SetPositionAndRotation(t.Position + Vector3.UnitY * h, MathUtil.Euler(90f, yaw, 0f));
        }
    }
}
