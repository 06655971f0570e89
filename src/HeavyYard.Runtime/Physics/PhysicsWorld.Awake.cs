using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// What a step looks at: the bodies and colliders whose transforms moved (told by the transforms
/// themselves), whose settings, shape or forces changed, and the kinematic bodies still sweeping.
/// Everything else, a yard of sleeping crates above all, costs the step nothing.
/// </summary>
public sealed partial class PhysicsWorld : ITransformWatcher
{
    private readonly List<Transform> _moved = new();
    private List<Rigidbody> _bodyQueue = new();
    private List<Rigidbody> _bodyQueueNext = new();
    private readonly List<Collider> _colliderQueue = new();
    private readonly List<Rigidbody> _wheeled = new();
    private readonly List<Rigidbody> _written = new();
    private bool _orderDirty = true;        // bodies came, went or changed parents: redo the parents-first order
    private int _hierarchyVersion = -1;
    // Poses going out: the bodies and the colliders on them are brought up to date by the write
    // itself, so those moves are not news (only a mesh collider riding a body must follow it).
    private bool _writingBack;

    private void Watch(Transform t)
    {
        if (t.watchCount++ == 0) t.watcher = this;
    }

    private void Unwatch(Transform t)
    {
        if (t.watcher != this || --t.watchCount > 0) return;
        t.watchCount = 0;
        t.watcher = null;
        t.watchEveryMove = false;
    }

    private void Forget(Transform t)
    {
        if (t.watcher != this) return;
        t.watcher = null;
        t.watchCount = 0;
        t.watchEveryMove = false;
    }

    void ITransformWatcher.Moved(Transform t)
    {
        if (t.watchQueued || (_writingBack && !t.watchEveryMove)) return;
        t.watchQueued = true;
        _moved.Add(t);
    }

    /// <summary>The body is looked at in the next step (settings, shape, mass, forces or its transform changed).</summary>
    internal void Queue(Rigidbody rb)
    {
        if (rb.queued || rb.pw != this) return;
        rb.queued = true;
        _bodyQueue.Add(rb);
    }

    private void Queue(Collider c)
    {
        if (c.queued || c.pw != this) return;
        c.queued = true;
        _colliderQueue.Add(c);
    }

    /// <summary>Hands the moved transforms to the bodies and colliders on them.</summary>
    private void TakeMoved()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.watchQueued = false;
            var comps = t.Object.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Collider c) Queue(c);
                else if (comps[k] is Rigidbody rb) Queue(rb);
            }
        }
        _moved.Clear();
        if (_world.hierarchyVersion != _hierarchyVersion)
        {
            _hierarchyVersion = _world.hierarchyVersion;
            _orderDirty = true;
        }
        if (_orderDirty)
        {
            _orderDirty = false;
            SortBodiesByDepth();
            _wheeled.Clear();
            for (int i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                rb.bodyOrder = i;
                if (rb.body != null && rb.wheels.Count > 0) _wheeled.Add(rb);
            }
        }
    }

    /// <summary>Colliders in the order they entered the world, as a pass over all of them would go.</summary>
    private static readonly Comparison<Collider> ColliderOrder = (a, b) => a.id.CompareTo(b.id);

    private void ClearQueues()
    {
        for (int i = 0; i < _moved.Count; i++) _moved[i].watchQueued = false;
        _moved.Clear();
        for (int i = 0; i < _bodyQueue.Count; i++) _bodyQueue[i].queued = false;
        _bodyQueue.Clear();
        for (int i = 0; i < _colliderQueue.Count; i++) _colliderQueue[i].queued = false;
        _colliderQueue.Clear();
        _wheeled.Clear();
        _written.Clear();
        _orderDirty = true;
    }
}
