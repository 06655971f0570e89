using System.Numerics;
using HeavyYard.Game.Selection;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// Driving aids for whatever machine the level's camera follows: an "R" beside the speed while it
/// rolls backwards, and parking beeps that come quicker as an obstacle behind it nears (a ray
/// backwards from the machine, past its own parts and a towed trailer). Each can be turned off in
/// the settings ("AidReverse", "AidBeeps"). A yard without a level's camera names its orbit camera
/// instead, and the aids serve the machine it follows.
/// </summary>
public sealed class DrivingAids : Component
{
    public CameraModes? modes;
    /// <summary>Without <see cref="modes"/>: the yard's orbit camera; the body it orbits is the machine served.</summary>
    public CameraZet? yard;
    public SceneObject? reverseBadge;
    public AudioSource? beeps;
    /// <summary>Metres behind the machine the beeps start; below <see cref="steadyBelow"/> they run together.</summary>
    public float range = 8f, steadyBelow = 0.6f;
    /// <summary>Backwards speed (m/s) above which the machine counts as reversing.</summary>
    public float reversingAbove = 0.15f;
    /// <summary>Height of the ray above the machine's origin: under a trailer's bed, over a cone's tip.</summary>
    public float rayHeight = 1f;
    /// <summary>Gap (reference units) between the "R" and the left side of the machine's speed readout.</summary>
    public float badgeGap = 10f;

    private Rigidbody? _body;
    private Transform? _for;
    private readonly List<HeavyYard.Game.Truck.ZetTrailer> _trailers = new();
    private bool _showR, _useBeeps;
    private int _seenSettings = -1;
    private float _untilBeep;
    private Transform? _orbited, _orbitedMachine;
    private RectTransform? _badge;
    private Vector2 _badgeAnchorMin, _badgeAnchorMax, _badgePivot, _badgeAt;

    /// <summary>Metres to the nearest obstacle behind while reversing (infinity when none in range, or not reversing).</summary>
    public float ObstacleBehind { get; private set; } = float.PositiveInfinity;
    public bool Reversing { get; private set; }
    /// <summary>The machine the aids serve (null in a level without a chase camera).</summary>
    public Transform? Machine => _for;
    /// <summary>The trailer coupled to the machine this frame, if any.</summary>
    public HeavyYard.Game.Truck.ZetTrailer? Towed { get; private set; }
    /// <summary>The machine and its trailer, measured while one is coupled.</summary>
    public RigLayout Rig { get; } = new();
    /// <summary>Seconds the trailer aids stay after the rig stops backing, so they do not flicker at a standstill.</summary>
    public float trailerAidsHold = 1.5f;
    private float _sinceReversing = float.PositiveInfinity;
    /// <summary>Backing up with a trailer coupled (or just stopped doing so): the rear view and the guide lines show.</summary>
    public bool BackingTrailer => Towed != null && _sinceReversing < trailerAidsHold;

    protected override void OnStart()
    {
        reverseBadge?.SetActive(false);
        _badge = reverseBadge?.GetComponent<RectTransform>();
        if (_badge == null) return;
        _badgeAnchorMin = _badge.AnchorMin; _badgeAnchorMax = _badge.AnchorMax;
        _badgePivot = _badge.Pivot; _badgeAt = _badge.AnchoredPosition;
    }

    protected override void OnFrame()
    {
        if (World.Settings.Version != _seenSettings)
        {
            _seenSettings = World.Settings.Version;
            _showR = World.Settings.GetInt(SettingKeys.AidReverse, 1) != 0;
            _useBeeps = World.Settings.GetInt(SettingKeys.AidBeeps, 1) != 0;
        }
        var target = modes != null ? modes.Target : Orbited();
        if (target != _for)
        {
            _for = target;
            _body = target?.Object.GetComponent<Rigidbody>();
            // The level's trailers, once a level: a trailer's component is off until a truck stands under it.
            _trailers.Clear();
            if (target != null) World.FindComponents(_trailers, includeInactive: true);
            PlaceBadge(target);
        }
        Towed = null;
        for (int i = 0; i < _trailers.Count && _body != null; i++)
        {
            var t = _trailers[i];
            if (t.Object.ActiveInHierarchy && t.IsCoupled && t.Joint!.ConnectedBody == _body) { Towed = t; break; }
        }
        Reversing = false;
        ObstacleBehind = float.PositiveInfinity;
        if (target != null && _body != null && World.Time.TimeScale > 0f)
            Reversing = Vector3.Dot(_body.Velocity, target.Forward) < -reversingAbove;
        _sinceReversing = Reversing ? 0f : _sinceReversing + World.Time.DeltaTime;
        if (Towed != null) Rig.Measure(target!, Towed);
        if (reverseBadge != null && reverseBadge.ActiveSelf != (Reversing && _showR)) reverseBadge.SetActive(Reversing && _showR);
        if (!Reversing || !_useBeeps) { _untilBeep = 0f; return; }

        ObstacleBehind = Behind(target!);
        if (ObstacleBehind > range) { _untilBeep = 0f; return; }
        _untilBeep -= World.Time.DeltaTime;
        if (_untilBeep > 0f) return;
        // From a slow tick at the edge of the range to a steady tone close in.
        _untilBeep = ObstacleBehind <= steadyBelow ? 0.09f : 0.12f + 0.9f * (ObstacleBehind / range);
        beeps?.Play();
    }

    // The "R" stands just left of the machine's speed readout (the panel holding its unit label), its
    // foot level with the readout's, wherever the machine's HUD puts it (bottom right for the truck,
    // bottom middle for the crane); a machine without one keeps the authored place.
    private void PlaceBadge(Transform? machine)
    {
        if (_badge == null) return;
        var unit = machine?.Object.GetComponentInChildren<SpeedUnitLabel>(includeInactive: true);
        var speed = unit?.Transform.Parent?.Object.GetComponent<RectTransform>();
        if (speed == null || speed.AnchorMin != speed.AnchorMax)
        {
            _badge.AnchorMin = _badgeAnchorMin; _badge.AnchorMax = _badgeAnchorMax;
            _badge.Pivot = _badgePivot; _badge.AnchoredPosition = _badgeAt;
            return;
        }
        _badge.AnchorMin = speed.AnchorMin;
        _badge.AnchorMax = speed.AnchorMax;
        _badge.Pivot = new Vector2(1f, 0f);
        var at = speed.AnchoredPosition - speed.Pivot * speed.SizeDelta;
        _badge.AnchoredPosition = new Vector2(at.X - badgeGap, at.Y);
    }

    // The orbit camera looks at a point on the machine (or at the yard before one is chosen): the
    // machine is the nearest body at or above that point, found again only when the point changes.
    private Transform? Orbited()
    {
        var point = yard?.Target;
        if (point == _orbited) return _orbitedMachine;
        _orbited = point;
        _orbitedMachine = null;
        for (var p = point; p != null; p = p.Parent)
            if (p.Object.GetComponent<Rigidbody>() != null) { _orbitedMachine = p; break; }
        return _orbitedMachine;
    }

    /// <summary>Metres from the machine's rear (it or what it tows) to the first other thing behind it.</summary>
    private float Behind(Transform machine)
    {
        var back = -machine.Forward;
        var origin = machine.Position + Vector3.UnitY * rayHeight;
        float obstacle = First(origin, back, range + 20f, own: false);
        if (!float.IsFinite(obstacle)) return obstacle;
        // The rear: the last of its own parts met coming back from the obstacle.
        var from = origin + back * obstacle;
        float toRear = First(from, -back, obstacle, own: true);
        return float.IsFinite(toRear) ? toRear : obstacle;
    }

    /// <summary>Distance to the first hit that is (or is not) the machine's own; at most five hits passed.</summary>
    private float First(Vector3 origin, Vector3 direction, float max, bool own)
    {
        var physics = PhysicsWorld.Of(World);
        var machine = _for!;
        float travelled = 0f;
        for (int i = 0; i < 6 && travelled < max; i++)
        {
            if (!physics.Raycast(origin, direction, out var hit, max - travelled)) return float.PositiveInfinity;
            float at = travelled + hit.Distance;
            var t = hit.Transform;
            if (t != null && Own(t, machine) == own) return at;
            travelled = at + 0.05f;
            origin = hit.Point + direction * 0.05f;
        }
        return float.PositiveInfinity;
    }

    private static bool Own(Transform t, Transform machine)
    {
        if (t == machine || t.IsChildOf(machine)) return true;
        // A towed trailer is part of the machine when reversing.
        for (var p = t; p != null; p = p.Parent)
            if (p.Object.GetComponent<HeavyYard.Game.Truck.ZetTrailer>() != null) return true;
        return false;
    }
}
