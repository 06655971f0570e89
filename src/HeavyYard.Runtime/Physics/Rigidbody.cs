using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Physics;

/// <summary>
/// A rigid body on this object: the colliders on the object and its children (down to the next body)
/// form its shape. The body writes its pose to the transform after each physics step; moving the
/// transform from code moves the body. Angular velocities are in radians per second.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _centerOfMass;
    private bool _customCenterOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Run-time state (dropped on clone).
    internal JBody? body;
    internal PhysicsWorld? pw;
    internal List<Collider> attached = new();
    internal List<WheelCollider> wheels = new();
    internal Vector3 com;                 // resolved centre of mass, body rotation frame, from the transform origin
    internal int syncedVersion = -1;      // transform version after our last write or read
    internal Vector3 syncedPosition;      // transform pose at that moment
    internal Quaternion syncedRotation = Quaternion.Identity;
    internal bool shapesDirty, massDirty, settingsDirty;
    internal int depth;
    internal Vector3 pendingForce, pendingImpulse, pendingVelocityChange;
    internal Vector3 pendingTorque, pendingAngularImpulse, pendingAngularVelocityChange;
    internal bool hasPendingForces;
    internal bool kinematicMoving;
    internal bool queued;                 // waits in the world's list of bodies to look at next step
    internal int bodyOrder;               // place in the world's parents-first list of bodies
    internal List<Jitter2.Collision.IDynamicTreeProxy>? groundCache;   // static shapes near the wheels
    internal Jitter2.LinearMath.JBoundingBox groundCacheBox;
    internal int groundCacheVersion = -1;
    internal int jointCount;             // joints that keep this body from colliding with their other body
    internal Vector3 spawnPosition;      // the pose it entered the world with: the reset of last resort
    internal Quaternion spawnRotation = Quaternion.Identity;
    internal bool nonFiniteReported, runawayReported;
    internal int thrownSteps; // steps in a row the guard has put it back
    internal Vector3 stepVelocity, stepAngularVelocity; // after the last step, to judge the next one's change

    // ---- Authored settings ---------------------------------------------------------------
    /// <summary>Kilograms; must be positive.</summary>
    [AllowedRange(0, 1e7, AboveMin = true)]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            if (_mass == value) return;
            _mass = value;
            massDirty = true;
            pw?.Queue(this);
        }
    }

    /// <summary>Linear drag: the velocity loses this fraction per second (roughly), 0 = none.</summary>
    [AllowedRange(0, 1e4)]
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be zero or more.");
            _drag = value;
            settingsDirty = true;
            pw?.Queue(this);
        }
    }

    [AllowedRange(0, 1e4)]
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be zero or more.");
            _angularDrag = value;
            settingsDirty = true;
            pw?.Queue(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; settingsDirty = true; pw?.Queue(this); }
    }

    /// <summary>A kinematic body follows its transform and pushes dynamic bodies out of its way.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            settingsDirty = true;
            pw?.ApplyBodySettings(this);
            pw?.Queue(this);
        }
    }

    /// <summary>Frozen world axes. Freezing all stops the body where it is.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            settingsDirty = true;
            pw?.ApplyBodySettings(this);
            pw?.Queue(this);
        }
    }

    /// <summary>
    /// Centre of mass relative to the transform's origin, along the body's axes (metres). Setting it
    /// switches off the automatic centre worked out from the colliders.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _customCenterOfMass ? _centerOfMass : com;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Centre of mass must be finite.");
            _centerOfMass = value;
            _customCenterOfMass = true;
            massDirty = true;
            pw?.RebuildMassNow(this);
        }
    }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        massDirty = true;
        pw?.RebuildMassNow(this);
    }

    internal bool HasCustomCenterOfMass => _customCenterOfMass;
    internal Vector3 CustomCenterOfMass => _centerOfMass;

    // ---- State -----------------------------------------------------------------------------
    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Velocity : _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _velocity = value;
            if (body != null && body.MotionType != MotionType.Static)
            {
                body.Velocity = value;
                if (value != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : _angularVelocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            _angularVelocity = value;
            if (body != null && body.MotionType != MotionType.Static)
            {
                body.AngularVelocity = value;
                if (value != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the transform's origin as the body sees it.</summary>
    public Vector3 Position
    {
        get => body != null ? (Vector3)body.Position - Vector3.Transform(com, (Quaternion)body.Orientation) : Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => body != null ? (Quaternion)body.Orientation : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector3 WorldCenterOfMass => body != null ? (Vector3)body.Position : Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public bool IsSleeping => body != null && !body.IsActive;

    /// <summary>The mass the wheel colliders of this body share between them.</summary>
    public int WheelCount => wheels.Count;

    // ---- Forces ------------------------------------------------------------------------------
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * _mass; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
        hasPendingForces = true;
        pw?.Queue(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += torque * (pw?.StepSeconds ?? 0.02f); break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
        hasPendingForces = true;
        pw?.Queue(this);
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force) || !Finite(position)) return;
        AddForce(force, mode);
        Vector3 arm = position - WorldCenterOfMass;
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void WakeUp() => body?.SetActivationState(true);
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Moves the body to a position in the next step; a kinematic body sweeps there and pushes what it meets.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position)) return;
        Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f) return;
        Transform.Rotation = Quaternion.Normalize(rotation);
    }

    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- Life cycle --------------------------------------------------------------------------
    protected internal override void OnEnable() => PhysicsWorld.Of(World).AddBody(this);
    protected internal override void OnDisable() => pw?.RemoveBody(this);

    protected internal override void OnCloned()
    {
        if (body != null) { _velocity = Vector3.Zero; _angularVelocity = Vector3.Zero; }
        body = null;
        pw = null;
        attached = new();
        wheels = new();
        syncedVersion = -1;
        shapesDirty = massDirty = settingsDirty = false;
        pendingForce = pendingImpulse = pendingVelocityChange = Vector3.Zero;
        pendingTorque = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
        hasPendingForces = kinematicMoving = queued = false;
        jointCount = 0;
        groundCache = null;
        groundCacheVersion = -1;
    }
}
