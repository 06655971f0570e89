using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Delivery;

/// <summary>
/// A drop-off zone: counts deliveries into the level's shared count "sayi" and, at its target,
/// completes the level by activating <see cref="finish"/>.
/// </summary>
public abstract class CargoZone : Component
{
    /// <summary>Deliveries needed to complete the level.</summary>
    public int kargosayisi;
    /// <summary>This zone's copy of the shared count.</summary>
    public int sayi;
    public SceneObject? finish;

    /// <summary>Set once the zone's own trigger volume is removed: it counts nothing more.</summary>
    public bool Closed { get; private set; }

    private SceneObject? _entering;

    protected override void OnStart()
    {
        World.Prefs.DeleteKey(PrefKeys.Sayi);
        sayi = World.Prefs.GetInt(PrefKeys.Sayi);
        DeliveredPieces.Of(World).Clear();
    }

    protected override void OnFrame() => sayi = World.Prefs.GetInt(PrefKeys.Sayi);

    /// <summary>Resets the shared count; every zone follows on the next frame.</summary>
    public void start()
    {
        World.Prefs.SetInt(PrefKeys.Sayi, 0);
        World.Prefs.Flush();
        DeliveredPieces.Of(World).Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Closed) return;
        // Every piece counts once: one that was delivered before (here or in another zone) and
        // comes back in changes nothing.
        var piece = DeliveredPieces.PieceOf(other);
        if (DeliveredPieces.Of(World).Contains(piece)) return;
        _entering = piece;
        OnEntry(other.Object);
        _entering = null;
    }

    /// <summary>What this kind of zone does with one entering object.</summary>
    protected abstract void OnEntry(SceneObject entering);

    /// <summary>One delivery of the entering piece. Counts on from the stored count, so two zones hit in one frame both count.</summary>
    protected void Deliver()
    {
        sayi = World.Prefs.GetInt(PrefKeys.Sayi) + 1;
        Store();
    }

    protected void Store()
    {
        if (_entering != null) DeliveredPieces.Of(World).Add(_entering);
        World.Prefs.SetInt(PrefKeys.Sayi, sayi);
        World.Prefs.Flush();
        World.Log.Write("Kargo Bırakıldı", sayi);
    }

    protected bool TargetMet => sayi >= kargosayisi;

    /// <summary>The goal test: at the target the level is complete.</summary>
    protected void GoalTest()
    {
        if (!TargetMet) return;
        World.Log.Write("Level Tamamlandı");
        finish?.SetActive(true);
    }

    /// <summary>Makes this zone a single-use drop point: its box trigger goes away.</summary>
    protected void RemoveTrigger()
    {
        Closed = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) World.Destroy(box);
    }
}
