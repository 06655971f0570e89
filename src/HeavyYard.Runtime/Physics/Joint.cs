using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// Base of the joints. A joint sits on an object with a rigid body and ties it to
/// <see cref="ConnectedBody"/>, or to the world when that is null. It is built at the next physics
/// step from the poses of that moment, so it never jolts; its settings may change every step.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The other body; null ties this body to a point in the world.</summary>
    public Rigidbody? ConnectedBody;
    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 Anchor;
    /// <summary>Joint point in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor;
    /// <summary>Works out the connected anchor from the pose when the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor = true;
    /// <summary>Primary joint axis in this object's local space.</summary>
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>Let the two bodies collide with each other.</summary>
    public bool EnableCollision;

    // Run-time state.
    internal PhysicsWorld? pw;
    internal JBody? b1, b2;
    internal Rigidbody? ownBody, builtConnected;
    internal List<Constraint> constraints = new();
    internal bool built;
    internal Vector3 builtAnchor, builtConnectedAnchor, builtAxis;
    internal bool builtEnableCollision;

    /// <summary>True while the joint acts in the physics world.</summary>
    public bool IsBuilt => built;

    /// <summary>The rigid body on this joint's object, once the joint is built.</summary>
    public Rigidbody? Body => ownBody;

    protected internal override void OnEnable()
    {
        pw = PhysicsWorld.Of(World);
        pw.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        pw?.RemoveJoint(this);
        pw = null;
    }

    protected internal override void OnCloned()
    {
        pw = null;
        b1 = b2 = null;
        ownBody = builtConnected = null;
        constraints = new();
        built = false;
    }

    /// <summary>Creates the solver constraints; the frame axes are world directions.</summary>
    internal abstract void Build(PhysicsWorld world, Vector3 anchor1, Vector3 anchor2);

    /// <summary>True when a setting changed that needs the constraints made again.</summary>
    internal abstract bool NeedsRebuild();

    /// <summary>Pushes settings that may change every step (limits, motors, springs).</summary>
    internal abstract void Sync(PhysicsWorld world, float dt);

    /// <summary>Forces the joint to be made again at the next step.</summary>
    public void Rebuild() => pw?.TearDownJoint(this);
}
