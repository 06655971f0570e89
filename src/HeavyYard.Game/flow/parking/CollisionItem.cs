using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Parking;

/// <summary>An obstacle that counts a hit by the player's vehicle; the fourth counted hit fails the level.</summary>
public class CollisionItem : Component
{
    public ParkingManager? triggerManager;
    /// <summary>True while the obstacle ignores hits (3 seconds after each counted one).</summary>
    public bool CanCollid;

    protected override void OnStart()
    {
        triggerManager = ParkingTrigger.FindManager(World);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (IsPlayer(collision)) HitByPlayer();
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

    // Any part of the player's vehicle counts: its tagged collider, or a collider of its tagged body.
    private static bool IsPlayer(Collision c) =>
        c.Object.CompareTag("Player") || (c.Rigidbody != null && c.Rigidbody.Object.CompareTag("Player"));

    /// <summary>What this kind of obstacle does besides counting.</summary>
    protected virtual void OnCountedHit() { }

    private IEnumerator<Wait> Cooldown()
    {
        yield return Wait.ForSeconds(3f);
        CanCollid = false;
    }
}
