using System.Globalization;
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// An arrow on the HUD toward the level's goal, turned as the view is turned, with the distance to it:
/// the nearest drop-off zone still open, else the middle of the parking bay's wheel-spot triggers.
/// Found from the level's own zones and triggers, so every level and machine gets it. Off in the
/// settings ("AidGoal").
/// </summary>
public sealed class GoalPointer : Component
{
    public DrivingAids? aids;
    /// <summary>The plate shown while there is a goal; the arrow on it turns, the text reads the distance (feet with mph chosen).</summary>
    public SceneObject? panel;
    public RectTransform? arrow;
    public Text? distance;

    private readonly List<CargoZone> _zones = new();
    private readonly List<ParkingTrigger> _triggers = new();
    private Vector3 _bay;
    private bool _hasBay, _on = true, _feet;
    private Transform? _for, _view;
    private int _seenSettings = -1, _shownMetres = -1;
    private const float FeetPerMetre = 3.28084f;

    public bool Showing { get; private set; }
    /// <summary>The goal pointed at (valid while showing).</summary>
    public Vector3 Goal { get; private set; }
    /// <summary>The goal's bearing from the machine, degrees clockwise from straight up the screen.</summary>
    public float Bearing { get; private set; }
    /// <summary>Metres from the machine to the goal, over the ground.</summary>
    public float Distance { get; private set; }

    protected override void OnStart() => Show(false);

    protected override void OnLateFrame()
    {
        if (World.Settings.Version != _seenSettings)
        {
            _seenSettings = World.Settings.Version;
            _on = World.Settings.GetInt(SettingKeys.AidGoal, 1) != 0;
            bool feet = SpeedUnits.IsMph(World);
            if (feet != _feet) { _feet = feet; _shownMetres = -1; }
        }
        var machine = aids?.Machine;
        if (machine != _for) Find(machine);
        bool show = _on && machine != null && _view != null && Pick(machine.Position);
        if (show != Showing) Show(show);
        if (!show) return;

        var to = Goal - machine!.Position;
        Distance = new Vector2(to.X, to.Z).Length();
        // Up the screen is the view's heading over the ground (its up vector where it looks straight down).
        var ahead = _view!.Forward + _view.Up;
        float headingYaw = MathF.Atan2(ahead.X, ahead.Z);
        Bearing = MathUtil.Wrap180((MathF.Atan2(to.X, to.Z) - headingYaw) * MathUtil.Rad2Deg);
        if (arrow != null) arrow.Rotation = -Bearing;
        int m = (int)MathF.Round(_feet ? Distance * FeetPerMetre : Distance);
        if (distance != null && m != _shownMetres) { _shownMetres = m; ShowDistance(distance, m, _feet); }
    }

    /// <summary>The level's goals, looked for once a machine (a level) starts.</summary>
    private void Find(Transform? machine)
    {
        _for = machine;
        _zones.Clear(); _triggers.Clear();
        _hasBay = false;
        _view = RenderRegistry.Of(World).MainCamera?.Transform;
        if (machine == null) return;
        World.FindComponents(_zones);
        World.FindComponents(_triggers);
        if (_triggers.Count == 0) return;
        var sum = Vector3.Zero;
        for (int i = 0; i < _triggers.Count; i++) sum += _triggers[i].Transform.Position;
        _bay = sum / _triggers.Count;
        _hasBay = true;
    }

    /// <summary>The nearest open drop-off zone; without zones, the bay.</summary>
    private bool Pick(Vector3 from)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < _zones.Count; i++)
        {
            var z = _zones[i];
            if (z.Closed || z.Object.IsDestroyed || !z.Object.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(z.Transform.Position, from);
            if (d < best) { best = d; Goal = z.Transform.Position; }
        }
        if (float.IsFinite(best)) return true;
        if (_zones.Count == 0 && _hasBay) { Goal = _bay; return true; }
        return false;
    }

    /// <summary>"12 m" or "39 ft", written into the text's own buffer: a distance never seen before makes no string.</summary>
    private static void ShowDistance(Text text, int n, bool feet)
    {
        Span<char> label = stackalloc char[16];
        n.TryFormat(label, out int k, default, CultureInfo.InvariantCulture);
        var unit = feet ? " ft" : " m";
        unit.AsSpan().CopyTo(label[k..]);
        text.SetChars(label[..(k + unit.Length)]);
    }

    private void Show(bool on)
    {
        Showing = on;
        _shownMetres = -1;
        if (panel != null && panel.ActiveSelf != on) panel.SetActive(on);
    }
}
