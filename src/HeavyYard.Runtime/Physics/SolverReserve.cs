using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// Room made in the solver's pools and lists before play. Jitter2 grows them when a contact first
/// needs them (two bodies touching for the first time, islands merging or splitting, more contacts
/// to sort than ever before) and keeps what it grew, so without this the first touches of a level
/// (cargo settling, a bucket meeting a load) allocate in the middle of play. It has no call to size
/// them up front, so they are reached by name and given their own EnsureCapacity. Only capacity is
/// added, and fresh objects are put in the pools where Jitter2 would make its own: what the solver
/// computes stays exactly the same. A field a later Jitter2 no longer has is skipped
/// (<see cref="Missing"/> names it, and a test fails on it).
/// </summary>
internal static class SolverReserve
{
    /// <summary>Arbiters one body may hold at once: a compound body on a compound body touches shape by shape.</summary>
    public const int ContactsPerBody = 16;
    /// <summary>Moving bodies one body touches at once.</summary>
    public const int ConnectionsPerBody = 8;
    /// <summary>Joints at one body.</summary>
    public const int ConstraintsPerBody = 4;
    /// <summary>Bodies one island may gather (a pile of cargo is one island) without growing.</summary>
    public const int BodiesPerIsland = 32;

    private enum Per { Arbiter, Body, Constraint, Proxy }

    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    /// <summary>The world's lists and what their length follows.</summary>
    private static readonly (Room Room, Per Per)[] WorldRooms =
    {
        (new(typeof(JWorld), "arbiterPool"), Per.Arbiter),
        (new(typeof(JWorld), "deferredArbiters"), Per.Arbiter),
        (new(typeof(JWorld), "brokenArbiters"), Per.Arbiter),
        (new(typeof(JWorld), "dispatchArbiters"), Per.Arbiter),
        (new(typeof(JWorld), "retiredArbiters"), Per.Arbiter),
        (new(typeof(JWorld), "sortedContacts"), Per.Arbiter),
        (new(typeof(JWorld), "sortedConstraints"), Per.Constraint),
        (new(typeof(JWorld), "sortedSmallConstraints"), Per.Constraint),
        (new(typeof(JWorld), "islandPool"), Per.Body),
        (new(typeof(JWorld), "islandRanges"), Per.Body),
        (new(typeof(JWorld), "handleToIsland"), Per.Body),
        (new(typeof(JWorld), "inactivateIslands"), Per.Body),
    };
    /// <summary>The broad phase's lists: every shape may move in one step.</summary>
    private static readonly (Room Room, Per Per)[] TreeRooms =
    {
        (new(typeof(DynamicTree), "movedProxies"), Per.Proxy),
        (new(typeof(DynamicTree), "freeNodes"), Per.Proxy),
    };
    private static readonly FieldInfo? ArbiterPool = typeof(JWorld).GetField("arbiterPool", Fields);
    private static readonly FieldInfo? IslandPool = typeof(JWorld).GetField("islandPool", Fields);
    private static readonly FieldInfo? ArbiterTable = typeof(JWorld).GetField("arbiters", Fields);
    private static readonly FieldInfo? Shards = ArbiterTable?.FieldType.GetField("dictionaries", Fields);
    private static readonly Room BodyContacts = new(typeof(JBody), "InternalContacts");
    private static readonly Room BodyConnections = new(typeof(JBody), "InternalConnections");
    private static readonly Room BodyConstraints = new(typeof(JBody), "InternalConstraints");
    private static readonly Room IslandBodies = new(typeof(Island), "InternalBodies");

    /// <summary>The solver fields this Jitter2 lacks (or holds without a way to size them); empty when every one was found.</summary>
    public static IReadOnlyList<string> Missing { get; } = FindMissing();

    private static List<string> FindMissing()
    {
        var missing = new List<string>();
        foreach (var (room, _) in WorldRooms) if (!room.Found) missing.Add(room.Name);
        foreach (var (room, _) in TreeRooms) if (!room.Found) missing.Add(room.Name);
        foreach (var room in new[] { BodyContacts, BodyConnections, BodyConstraints, IslandBodies })
            if (!room.Found) missing.Add(room.Name);
        if (ArbiterPool?.FieldType != typeof(Stack<Arbiter>)) missing.Add("World.arbiterPool as a stack of arbiters");
        if (IslandPool?.FieldType != typeof(Stack<Island>)) missing.Add("World.islandPool as a stack of islands");
        if (Shards?.FieldType != typeof(Dictionary<ArbiterKey, Arbiter>[])) missing.Add("World.arbiters.dictionaries");
        return missing;
    }

    /// <summary>A new body's sets of contacts, touching bodies and joints, sized for a busy neighbourhood.</summary>
    public static void Body(JBody b)
    {
        BodyContacts.Ensure(b, ContactsPerBody);
        BodyConnections.Ensure(b, ConnectionsPerBody);
        BodyConstraints.Ensure(b, ConstraintsPerBody);
    }

    /// <summary>
    /// The world's pools and lists for the bodies and joints it now holds: two arbiters a body (with
    /// room in the table that finds them), an island for every body with room for a pile, and room to
    /// sort every contact and joint. Gives the bodies and joints that room holds.
    /// </summary>
    public static void World(JWorld w, out int bodyRoom, out int constraintRoom)
    {
        var all = w.RigidBodies;
        int bodies = all.Count, moving = 0;
        for (int i = 0; i < bodies; i++)
            if (all[i].MotionType != MotionType.Static) moving++;
        var raw = w.RawData;
        int arbiters = 2 * bodies + 16;
        int islands = bodies + 8;
        int constraints = 2 * (raw.Constraints.Length + raw.SmallConstraints.Length) + 16;
        bodyRoom = islands;
        constraintRoom = constraints;
        foreach (var (room, per) in WorldRooms)
            room.Ensure(w, per switch { Per.Arbiter => arbiters, Per.Constraint => constraints, _ => islands });
        // A moved shape leaves the tree and goes back in: its node is freed and taken again.
        int proxies = 2 * w.DynamicTree.Proxies.Count + 16;
        foreach (var (room, _) in TreeRooms) room.Ensure(w.DynamicTree, proxies);

        if (ArbiterPool?.GetValue(w) is Stack<Arbiter> arbiterPool)
            while (arbiterPool.Count < arbiters) arbiterPool.Push(new Arbiter());
        if (ArbiterTable?.GetValue(w) is { } table && Shards?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] { Length: > 0 } shards)
        {
            // Keys spread over the shards by hash: twice a shard's fair share, and a few over.
            int perShard = 2 * arbiters / shards.Length + 8;
            foreach (var shard in shards) shard.EnsureCapacity(perShard);
        }

        // Islands only change hands: every body has one, merging returns one to the pool, splitting takes one.
        int perIsland = Math.Max(1, Math.Min(moving, BodiesPerIsland));
        if (IslandPool?.GetValue(w) is Stack<Island> islandPool)
        {
            while (islandPool.Count + w.Islands.Count < islands) islandPool.Push(new Island());
            foreach (var island in islandPool) IslandBodies.Ensure(island, perIsland);
        }
        foreach (var island in w.Islands) IslandBodies.Ensure(island, perIsland);
    }

    /// <summary>One collection field of a solver type and its EnsureCapacity(int), public or not.</summary>
    private sealed class Room
    {
        private readonly FieldInfo? _field;
        private readonly MethodInfo? _ensure;

        public Room(Type owner, string field)
        {
            Name = owner.Name + "." + field;
            _field = owner.GetField(field, Fields);
            _ensure = _field?.FieldType.GetMethod("EnsureCapacity", Fields, new[] { typeof(int) });
        }

        public string Name { get; }
        public bool Found => _ensure != null;

        public void Ensure(object owner, int capacity)
        {
            if (_ensure != null && _field!.GetValue(owner) is { } collection) _ensure.Invoke(collection, new object[] { capacity });
        }
    }
}
