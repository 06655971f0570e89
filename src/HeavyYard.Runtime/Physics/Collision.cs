using System.Numerics;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Physics;

/// <summary>One point where two colliders touch.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Surface normal at the point, pointing from the other collider towards this one.</summary>
    public Vector3 Normal;
    /// <summary>Penetration as a negative number, or a small gap as a positive one.</summary>
    public float Separation;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>
/// A contact seen from one side: the other collider, its object and body, the contact points and the
/// relative velocity. The runtime reuses these records between steps; copy the values you keep.
/// </summary>
public sealed class Collision
{
    internal ContactPoint[] contacts = new ContactPoint[8];
    internal int contactCount;

    /// <summary>The collider of this side.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>Velocity of the other body relative to this one (m/s).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Sum of the normal impulses of the contact points in the last step (N·s).</summary>
    public float Impulse { get; internal set; }

    public int ContactCount => contactCount;
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, contactCount);
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    public override string ToString() => $"{ThisCollider} touching {Collider} ({contactCount} points)";
}
