using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Physics;

public sealed partial class PhysicsWorld
{
    // Sized up front (and the pool stocked, see StockPairs), so that the first touches of a level
    // do not grow lists or make pairs in the middle of play.
    private const int PairStock = 32;
    private readonly Dictionary<ulong, ContactPair> _pairs = new(2 * PairStock);
    private readonly List<ContactPair> _pairList = new(2 * PairStock);
    private readonly Stack<ContactPair> _pairPool = new(2 * PairStock);
    private readonly List<(ContactPair pair, PhysicsEvent kind)> _events = new(2 * PairStock);
    private readonly List<(ContactPair pair, PhysicsEvent kind)> _pendingExits = new(PairStock);
    private readonly List<ContactPair> _freeAfterDispatch = new(PairStock);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly HashSet<(ulong, ulong)> _ignoredBodyPairs = new();
    private bool _pairsPurged;      // pairs were marked removed outside the dispatch pass
    // Contact pairs whose bodies all sleep (or are static): their contacts cannot change until a
    // body wakes, so they are kept aside and cost the step nothing.
    private readonly List<ContactPair> _sleepingPairs = new(2 * PairStock);
    private long _nextPairSeq;
    // Something touched a sleeping body's contacts from outside the solver (a teleport, a shape
    // rebuilt, a static collider moved): the next step looks through the sleeping contacts too.
    private bool _scanInactive = true;
    private bool _scannedInactive;

    // ---- Pairs -------------------------------------------------------------------------------
    private void StockPairs()
    {
        while (_pairPool.Count < PairStock) _pairPool.Push(new ContactPair());
    }

    private ContactPair GetPair(Collider a, Collider b, bool trigger)
    {
        ulong key = ContactPair.KeyOf(a, b);
        if (_pairs.TryGetValue(key, out var p)) return p;
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        p.Reset(a, b, trigger, key);
        p.Seq = _nextPairSeq++;
        _pairs.Add(key, p);
        _pairList.Add(p);
        return p;
    }

    /// <summary>A collider leaves the world: every pair it is in ends now; exits go out with the next callbacks.</summary>
    private void PurgePairs(Collider c)
    {
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.Removed || (p.A != c && p.B != c)) continue;
            p.Removed = true;
            _pairsPurged = true;
            _pairs.Remove(p.Key);
            if (p.Touching)
            {
                p.ForA.contactCount = p.ForB.contactCount = 0;
                _pendingExits.Add((p, p.IsTrigger ? PhysicsEvent.TriggerExit : PhysicsEvent.CollisionExit));
            }
            else _freeAfterDispatch.Add(p);
        }
        for (int i = _sleepingPairs.Count - 1; i >= 0; i--)
        {
            var p = _sleepingPairs[i];
            if (p.A != c && p.B != c) continue;
            TakeOutOfSleep(p);
            p.Removed = true;
            _pairs.Remove(p.Key);
            if (p.Touching)
            {
                p.ForA.contactCount = p.ForB.contactCount = 0;
                _pendingExits.Add((p, PhysicsEvent.CollisionExit));
            }
            else _freeAfterDispatch.Add(p);
        }
    }

    private void TakeOutOfSleep(ContactPair p)
    {
        int i = p.SleepIndex, last = _sleepingPairs.Count - 1;
        var moved = _sleepingPairs[last];
        _sleepingPairs[i] = moved;
        moved.SleepIndex = i;
        _sleepingPairs.RemoveAt(last);
        p.Sleeping = false;
    }

    /// <summary>A sleeping pair goes back among the pairs looked at, in its place by the order of finding.</summary>
    private void Wake(ContactPair p)
    {
        TakeOutOfSleep(p);
        int lo = 0, hi = _pairList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_pairList[mid].Seq < p.Seq) lo = mid + 1;
            else hi = mid;
        }
        _pairList.Insert(lo, p);
    }

    /// <summary>A body that cannot move this step: static, or asleep.</summary>
    private static bool Resting(Collider c)
    {
        var b = c.owner?.body ?? c.staticBody;
        return b == null || b.MotionType == MotionType.Static || !b.IsActive;
    }

    private void ClearPairs()
    {
        _pairs.Clear();
        _pairList.Clear();
        _sleepingPairs.Clear();
        _triggers.Clear();
        _scanInactive = true;
        _events.Clear();
        _pendingExits.Clear();
        _freeAfterDispatch.Clear();
        _ignoredBodyPairs.Clear();
        Array.Clear(_activeSeen);
        Array.Clear(_inactiveSeen);
    }

    // ---- Triggers ----------------------------------------------------------------------------
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    // The triggers among the colliders, in the order they entered the world.
    private readonly List<Collider> _triggers = new();

    internal void TriggerChanged(Collider c)
    {
        if (c.pw != this) return;
        if (!c.IsTrigger) _triggers.Remove(c);
        else if (!_triggers.Contains(c)) InsertById(_triggers, c);
    }

    private void FindTriggerOverlaps()
    {
        int step = StepCount;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var c = _triggers[i];
            if (c.shapes.Count == 0) continue;
            for (int k = 0; k < c.shapes.Count; k++)
            {
                var s = c.shapes[k];
                _candidates.Clear();
                var sink = new ProxySink { List = _candidates };
                var box = s.WorldBoundingBox;
                J.DynamicTree.Query(ref sink, box);
                for (int n = 0; n < _candidates.Count; n++)
                {
                    if (_candidates[n] is not RigidBodyShape os) continue;
                    var o = ShapeOwner.Of(os);
                    if (o == null || o == c) continue;
                    if (c.owner == null && o.owner == null) continue;          // two static colliders never meet
                    if (c.owner != null && c.owner == o.owner) continue;       // parts of one body
                    if (!LayersCollide(c.Object.Layer, o.Object.Layer)) continue;
                    ulong key = ContactPair.KeyOf(c, o);
                    if (_pairs.TryGetValue(key, out var known) && known.SeenStep == step) continue;
                    var sb = s.RigidBody;
                    var ob = os.RigidBody;
                    if (sb == null || ob == null) continue;
                    if (!NarrowPhase.Overlap(s, os, sb.Orientation, ob.Orientation, sb.Position, ob.Position)) continue;
                    var p = known ?? GetPair(c, o, trigger: true);
                    p.SeenStep = step;
                    p.Awake = true;
                }
            }
        }
    }

    // ---- Contacts ----------------------------------------------------------------------------
    private void FindContacts()
    {
        int step = StepCount;
        var raw = J.RawData;
        ScanContacts(raw.ActiveContacts, ref _activeSeen, step, awake: true);
        _scannedInactive = _scanInactive;
        _scanInactive = false;
        if (_scannedInactive) ScanContacts(raw.InactiveContacts, ref _inactiveSeen, step, awake: false);
    }

    /// <summary>What the contact at one place in the solver's list belonged to last step.</summary>
    private struct SeenContact
    {
        public bool Known;
        public ulong Key1, Key2;
        public Collider? A, B;
        public ContactPair? Pair;
    }

    private SeenContact[] _activeSeen = new SeenContact[64];
    private SeenContact[] _inactiveSeen = new SeenContact[64];

    private void ScanContacts(Span<ContactData> contacts, ref SeenContact[] seen, int step, bool awake)
    {
        if (seen.Length < contacts.Length) Array.Resize(ref seen, Math.Max(contacts.Length, seen.Length * 2));
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            // Contacts mostly keep their place from step to step; then the colliders and the pair
            // found last time still hold and the lookups can be skipped.
            ref SeenContact sc = ref seen[i];
            Collider? a, b;
            if (sc.Known && sc.Key1 == cd.Key.Key1 && sc.Key2 == cd.Key.Key2 && (sc.A == null || (sc.A.pw == this && sc.B!.pw == this)))
            {
                a = sc.A;
                b = sc.B;
            }
            else
            {
                sc.Known = true;
                sc.Key1 = cd.Key.Key1;
                sc.Key2 = cd.Key.Key2;
                sc.Pair = null;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out a) || !shapeOwners.TryGetValue(cd.Key.Key2, out b) || a == b) a = b = null;
                sc.A = a;
                sc.B = b;
            }
            if (a == null || b == null) continue;
            // Per-collider materials: the pair uses the average of both sides.
            cd.Friction = 0.5f * (a.Friction + b.Friction);
            cd.Restitution = Math.Clamp(0.5f * (a.Bounciness + b.Bounciness), 0f, 1f);
            var p = sc.Pair;
            if (p == null || p.Removed || p.IsTrigger || !((p.A == a && p.B == b) || (p.A == b && p.B == a)))
                p = sc.Pair = GetPair(a, b, trigger: false);
            if (p.Sleeping && awake) Wake(p);
            if (p.SeenStep != step)
            {
                p.SeenStep = step;
                p.Awake = awake;
                p.ForA.contactCount = 0;
                p.ForB.contactCount = 0;
                p.ForA.Impulse = p.ForB.Impulse = 0f;
                Vector3 va = BodyVelocity(a), vb = BodyVelocity(b);
                p.ForA.RelativeVelocity = vb - va;
                p.ForB.RelativeVelocity = va - vb;
            }
            else p.Awake |= awake;
            if (!awake) continue;
            // Contact points: Key1's shape belongs to the first body of the contact.
            bool aFirst = p.A == a;
            AddPoints(p, ref cd, aFirst);
        }
    }

    /// <summary>What a look through the sleeping contacts would have found for a pair whose bodies just fell asleep.</summary>
    private static void SeenAsleep(ContactPair p, int step)
    {
        p.SeenStep = step;
        p.Awake = false;
        p.ForA.contactCount = 0;
        p.ForB.contactCount = 0;
        p.ForA.Impulse = p.ForB.Impulse = 0f;
        Vector3 va = BodyVelocity(p.A), vb = BodyVelocity(p.B);
        p.ForA.RelativeVelocity = vb - va;
        p.ForB.RelativeVelocity = va - vb;
    }

    private static Vector3 BodyVelocity(Collider c) => c.owner?.body is { } b ? (Vector3)b.Velocity : Vector3.Zero;

    private static void AddPoints(ContactPair p, ref ContactData cd, bool pairAIsBody1)
    {
        ref RigidBodyData b1 = ref cd.Body1.Data;
        ref RigidBodyData b2 = ref cd.Body2.Data;
        uint mask = cd.UsageMask;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (ContactData.MaskContact0 << k)) == 0) continue;
            ref ContactData.Contact c = ref (k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3);
            Vector3 p1 = (Vector3)(b1.Position + c.RelativePosition1);
            Vector3 p2 = (Vector3)(b2.Position + c.RelativePosition2);
            Vector3 n = c.Normal; // from body 1 towards body 2
            float separation = Vector3.Dot(p2 - p1, n);
            Vector3 point = 0.5f * (p1 + p2);
            p.ForA.Impulse += c.Impulse;
            p.ForB.Impulse += c.Impulse;
            // Each side's normal points from the other collider towards itself.
            Append(p.ForA, point, pairAIsBody1 ? -n : n, separation, p.A, p.B);
            Append(p.ForB, point, pairAIsBody1 ? n : -n, separation, p.B, p.A);
        }
    }

    private static void Append(Collision c, Vector3 point, Vector3 normal, float separation, Collider self, Collider other)
    {
        if (c.contactCount >= c.contacts.Length) return;
        c.contacts[c.contactCount++] = new ContactPoint
        {
            Point = point,
            Normal = normal,
            Separation = separation,
            ThisCollider = self,
            OtherCollider = other,
        };
    }

    // ---- Dispatch ----------------------------------------------------------------------------
    private void Dispatch()
    {
        int step = StepCount;
        _events.Clear();
        // Exits of colliders that left the world since the last callbacks come first.
        for (int i = 0; i < _pendingExits.Count; i++) _events.Add(_pendingExits[i]);
        _pendingExits.Clear();
        // After a look through the sleeping contacts, a sleeping pair no longer among them has parted.
        if (_scannedInactive)
        {
            for (int i = _sleepingPairs.Count - 1; i >= 0; i--)
                if (_sleepingPairs[i].SeenStep != step) Wake(_sleepingPairs[i]);
        }
        // One pass over the pairs; the stable sort below puts trigger events before contact events.
        int removed = 0;
        for (int i = 0; i < _pairList.Count; i++)
        {
            var p = _pairList[i];
            if (p.Removed) { removed++; continue; }
            bool triggers = p.IsTrigger;
            if (p.SeenStep != step && !triggers && !_scannedInactive && p.Touching && Resting(p.A) && Resting(p.B))
            {
                // Its bodies fell asleep in this step: the contacts are still there, only set aside.
                SeenAsleep(p, step);
            }
            if (p.SeenStep == step)
            {
                if (!p.Touching)
                {
                    p.Touching = true;
                    _events.Add((p, triggers ? PhysicsEvent.TriggerEnter : PhysicsEvent.CollisionEnter));
                }
                else if (p.Awake)
                    _events.Add((p, triggers ? PhysicsEvent.TriggerStay : PhysicsEvent.CollisionStay));
                if (!p.Awake && !triggers)
                {
                    p.Sleeping = true;
                    p.SleepIndex = _sleepingPairs.Count;
                    _sleepingPairs.Add(p);
                    removed++;
                }
            }
            else
            {
                p.Removed = true;
                removed++;
                _pairs.Remove(p.Key);
                if (p.Touching)
                {
                    p.ForA.contactCount = p.ForB.contactCount = 0;
                    _events.Add((p, triggers ? PhysicsEvent.TriggerExit : PhysicsEvent.CollisionExit));
                }
                else _freeAfterDispatch.Add(p);
            }
        }
        // Exits before stays before enters would also be fine; this keeps trigger, then contact events.
        SortEvents();

        {
            for (int i = 0; i < _events.Count; i++)
            {
                var (p, kind) = _events[i];
                Deliver(p.A, p.ForA, p.B, kind);
                Deliver(p.B, p.ForB, p.A, kind);
            }
        }

        for (int i = 0; i < _events.Count; i++)
        {
            var (p, kind) = _events[i];
            if (kind is PhysicsEvent.TriggerExit or PhysicsEvent.CollisionExit) _freeAfterDispatch.Add(p);
        }
        _events.Clear();
        // Compact the pair list in order, keeping it deterministic (callbacks may have removed pairs too).
        if (removed > 0 || _pairsPurged)
        {
            int w = 0;
            for (int r = 0; r < _pairList.Count; r++)
            {
                var p = _pairList[r];
                if (!p.Removed && !p.Sleeping) _pairList[w++] = p;
            }
            _pairList.RemoveRange(w, _pairList.Count - w);
        }
        _pairsPurged = false;
        for (int i = 0; i < _freeAfterDispatch.Count; i++)
        {
            var p = _freeAfterDispatch[i];
            if (!p.Removed) continue;
            p.A = p.B = null!;
            p.ForA.ThisCollider = p.ForA.Collider = null!;
            p.ForB.ThisCollider = p.ForB.Collider = null!;
            p.Removed = false;
            _pairPool.Push(p);
        }
        _freeAfterDispatch.Clear();
    }

    /// <summary>Triggers before contacts; within each, the order in which pairs were found.</summary>
    private void SortEvents()
    {
        // Insertion sort by group keeps the list's own order inside a group and allocates nothing.
        for (int i = 1; i < _events.Count; i++)
        {
            var x = _events[i];
            int g = Group(x.kind);
            int j = i - 1;
            while (j >= 0 && Group(_events[j].kind) > g) { _events[j + 1] = _events[j]; j--; }
            _events[j + 1] = x;
        }
    }

    private static int Group(PhysicsEvent k) => k <= PhysicsEvent.TriggerExit ? 0 : 1;

    /// <summary>Tells the components of the collider's object, and of its body's object, about the other collider.</summary>
    private void Deliver(Collider self, Collision view, Collider other, PhysicsEvent kind)
    {
        var obj = self.Object;
        DeliverTo(obj, view, other, kind);
        var rb = self.owner;
        if (rb != null && rb.Object != obj) DeliverTo(rb.Object, view, other, kind);
    }

    private void DeliverTo(SceneObject obj, Collision view, Collider other, PhysicsEvent kind)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        var need = (PhysicsHookMask)(1 << (int)kind);
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.physicsHooks == PhysicsHookMask.Unknown) c.physicsHooks = PhysicsHooks.For(c.GetType());
            if ((c.physicsHooks & need) == 0 || !c.created || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEvent.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsEvent.TriggerStay: c.OnTriggerStay(other); break;
                    case PhysicsEvent.TriggerExit: c.OnTriggerExit(other); break;
                    case PhysicsEvent.CollisionEnter: c.OnCollisionEnter(view); break;
                    case PhysicsEvent.CollisionStay: c.OnCollisionStay(view); break;
                    case PhysicsEvent.CollisionExit: c.OnCollisionExit(view); break;
                }
            }
            catch (Exception e) when (!_world.RethrowHookExceptions)
            {
                _world.ReportException(c, "On" + kind, e);
            }
            if (i >= comps.Count) break;
        }
    }

    // ---- Joint collision filter --------------------------------------------------------------
    internal bool IgnoresPair(Rigidbody a, Rigidbody b)
    {
        ulong x = a.body!.RigidBodyId, y = b.body!.RigidBodyId;
        return _ignoredBodyPairs.Contains(x < y ? (x, y) : (y, x));
    }

    internal void SetIgnoredPair(Rigidbody a, Rigidbody b, bool ignore)
    {
        if (a.body == null || b.body == null) return;
        ulong x = a.body.RigidBodyId, y = b.body.RigidBodyId;
        var key = x < y ? (x, y) : (y, x);
        if (ignore) _ignoredBodyPairs.Add(key);
        else _ignoredBodyPairs.Remove(key);
    }
}

/// <summary>Which physics callbacks a component type overrides, worked out once per type.</summary>
internal static class PhysicsHooks
{
    private static readonly Dictionary<Type, PhysicsHookMask> Cache = new();

    public static PhysicsHookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            m = PhysicsHookMask.None;
            if (Overrides(type, nameof(Component.OnTriggerEnter))) m |= PhysicsHookMask.TriggerEnter;
            if (Overrides(type, nameof(Component.OnTriggerStay))) m |= PhysicsHookMask.TriggerStay;
            if (Overrides(type, nameof(Component.OnTriggerExit))) m |= PhysicsHookMask.TriggerExit;
            if (Overrides(type, nameof(Component.OnCollisionEnter))) m |= PhysicsHookMask.CollisionEnter;
            if (Overrides(type, nameof(Component.OnCollisionStay))) m |= PhysicsHookMask.CollisionStay;
            if (Overrides(type, nameof(Component.OnCollisionExit))) m |= PhysicsHookMask.CollisionExit;
            Cache[type] = m;
            return m;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
