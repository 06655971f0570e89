using HeavyYard.Game.Flow.Sites;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Truck;

/// <summary>
/// A trailer's outline marker lamps. They have no power of their own: the truck feeds them through the
/// coupling, so they are dark while the trailer stands uncoupled and lit while it is coupled and the
/// truck runs its lights (always at dusk and at night; by day with the headlights on).
/// </summary>
public sealed class MarkerLamps : Component
{
    public ZetTrailer? trailer;
    /// <summary>The lamps' glass; lamps sharing a material keep sharing one copy of it.</summary>
    public List<MeshRenderer> lamps = new();

    private readonly List<Material> _shared = new(), _glass = new();
    private ZetTruckController? _truck;
    private bool _dark, _shown = true, _known;

    /// <summary>True while the lamps glow.</summary>
    public bool Lit => _known && _shown;

    // Made as the scene is built, so the level's first frames allocate nothing for it.
    protected override void OnCreate()
    {
        foreach (var r in lamps)
        {
            if (r?.SharedMaterial is not { } shared) continue;
            int known = _shared.IndexOf(shared);
            if (known < 0)
            {
                _shared.Add(shared);
                _glass.Add(shared.Clone());
                known = _glass.Count - 1;
            }
            r.SharedMaterial = _glass[known];
        }
    }

    protected override void OnStart() => _truck = trailer?.truck?.GetComponent<ZetTruckController>();

    protected override void OnLateFrame()
    {
        // The site sets its hour in its own start hook: read once all of them have run.
        if (!_known)
        {
            var site = World.FindComponent<SiteSelector>();
            _dark = site != null && site.Time is TimeOfDay.Dusk or TimeOfDay.Night;
        }
        bool on = trailer != null && trailer.IsCoupled && (_dark || HeadlightsOn());
        if (_known && on == _shown) return;
        _known = true;
        _shown = on;
        for (int i = 0; i < _glass.Count; i++) _glass[i].Emission = on;
    }

    private bool HeadlightsOn()
    {
        if (_truck == null) return false;
        var lights = _truck.headlights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] != null && lights[i].Enabled) return true;
        return false;
    }
}
