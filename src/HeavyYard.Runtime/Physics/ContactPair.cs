namespace HeavyYard.Runtime.Physics;

/// <summary>Two colliders that touch or overlap, tracked from step to step.</summary>
internal sealed class ContactPair
{
    public ulong Key;
    public Collider A = null!;
    public Collider B = null!;
    public bool IsTrigger;
    public int SeenStep = -1;      // last step in which they touched
    public bool Touching;          // touched in an earlier step (enter already sent)
    public bool Awake;             // at least one contact was solved this step
    public bool Removed;
    public bool Sleeping;          // both sides asleep or static: kept aside, not looked at each step
    public int SleepIndex;         // place in the world's list of sleeping pairs
    public long Seq;               // order of finding: events go out in it
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public void Reset(Collider a, Collider b, bool trigger, ulong key)
    {
        A = a; B = b; IsTrigger = trigger; Key = key;
        SeenStep = -1; Touching = false; Awake = false; Removed = false; Sleeping = false;
        ForA.ThisCollider = a; ForA.Collider = b; ForA.contactCount = 0;
        ForB.ThisCollider = b; ForB.Collider = a; ForB.contactCount = 0;
    }

    public static ulong KeyOf(Collider a, Collider b)
    {
        uint x = (uint)a.id, y = (uint)b.id;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }
}

internal enum PhysicsEvent : byte
{
    TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit,
}
