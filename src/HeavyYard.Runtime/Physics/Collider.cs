using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// Base of every collider. A collider joins the nearest rigid body on its object or above it; with
/// none, it is a static collider that follows its transform when code moves it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            pw?.TriggerChanged(this);
        }
    }

    /// <summary>Friction coefficient; two touching colliders use the average of theirs.</summary>
    public float Friction = 0.6f;
    /// <summary>0..1, bounce of contacts (averaged like friction).</summary>
    public float Bounciness;

    // Run-time state (dropped on clone).
    internal PhysicsWorld? pw;
    internal Rigidbody? owner;
    internal JBody? staticBody;
    internal List<RigidBodyShape> shapes = new();
    internal int id;
    internal Transform? cachedParent;
    internal int syncedVersion = -1;
    internal Vector3 relativePosition;           // pose in the owner's transform frame (scaled units)
    internal Quaternion relativeRotation = Quaternion.Identity;
    internal Vector3 builtScale;
    internal bool queued;                        // waits in the world's list of colliders to look at next step

    /// <summary>The rigid body this collider is part of, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => owner;

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsInWorld => pw != null;

    /// <summary>Makes the shape(s) in the collider's own space, with the transform's scale applied.</summary>
    internal abstract void CreateShapes(Vector3 scale, List<ShapePart> into);

    /// <summary>Sizes changed from code: the shape is made again at once.</summary>
    protected void GeometryEdited() => pw?.RebuildCollider(this);

    /// <summary>Wheels make no shapes; they probe the ground instead.</summary>
    internal virtual bool HasShapes => true;

    /// <summary>Triangle meshes are always static.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnEnable() => PhysicsWorld.Of(World).AddCollider(this);
    protected internal override void OnDisable() => pw?.RemoveCollider(this);

    protected internal override void OnCloned()
    {
        pw = null;
        owner = null;
        staticBody = null;
        shapes = new();
        id = 0;
        cachedParent = null;
        syncedVersion = -1;
        queued = false;
        ClearRuntimeState();
    }

    internal virtual void ClearRuntimeState() { }

    /// <summary>Makes the shapes again, e.g. after the contents of a point or vertex array were edited in place.</summary>
    public void Refresh() => pw?.RebuildCollider(this);
}

/// <summary>A convex piece of a collider, in the collider's own space.</summary>
internal struct ShapePart
{
    public RigidBodyShape Shape;
    public Vector3 Offset;
    public Quaternion Rotation;
    /// <summary>Triangle meshes carry their mesh instead of a convex shape.</summary>
    public TriangleMesh? Mesh;
}
