using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Parking;

/// <summary>An obstacle that counts a hit by the player's vehicle; the fourth counted hit fails the level.</summary>
public class CollisionItem : Component
{
    public ParkingManager? triggerManager;
    /// <summary>True while the obstacle ignores hits (3 seconds after each counted one).</summary>
    public bool CanCollid;
    /// <summary>
    /// Slowest impact that counts, as the speed (m/s) the contact takes out of the vehicle; 0 counts
    /// every touch. A wall of the level counts a hit at speed, not a vehicle easing against it.
    /// </summary>
    public float minImpactSpeed;
    /// <summary>Also counts a hit by a cargo piece ("Cargo" or "kargo2"): a crane's load swung into the obstacle.</summary>
    public bool countsCargo;

    protected override void OnStart()
    {
        triggerManager = ParkingTrigger.FindManager(World);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // A crane's load counts whatever the crane's own speed.
        if (countsCargo && IsCargo(collision.Object)) { HitByPlayer(); return; }
        if (!IsPlayer(collision)) return;
        // The contact is reported after the solver has stopped the vehicle, so its speed is taken from
        // before the step that brought it into touch.
        if (minImpactSpeed > 0f && (triggerManager == null || triggerManager.VehicleSpeed < minImpactSpeed)) return;
        HitByPlayer();
    }

    /// <summary>Counts a hit by the player's machine; also called by machines that are stopped short of the obstacle.</summary>
    public void HitByPlayer()
    {
        if (CanCollid) return;
        var m = triggerManager;
        // Once the level is won or lost, hits no longer count.
        if (m == null || !m.CountHit()) return;
        OnCountedHit();
        CanCollid = true;
        StartRoutine(Cooldown());
        if (m.CollistionCountText != null) m.CollistionCountText.Value = m.CollisionCount.ToString();
        if (m.CollisionCount > 3) m.CollisionFailed();
    }

    // Any part of the player's vehicle counts: its tagged collider, a collider of its tagged body,
    // and the trailer it tows.
    private static bool IsPlayer(Collision c) =>
        c.Object.CompareTag("Player") || c.Object.CompareTag("Trailer")
        || (c.Rigidbody != null && (c.Rigidbody.Object.CompareTag("Player") || c.Rigidbody.Object.CompareTag("Trailer")));

    private static bool IsCargo(SceneObject o) => o.CompareTag("Cargo") || o.CompareTag("kargo2");

    /// <summary>What this kind of obstacle does besides counting.</summary>
    protected virtual void OnCountedHit() { }

    private IEnumerator<Wait> Cooldown()
    {
        yield return Wait.ForSeconds(3f);
        CanCollid = false;
    }
}
