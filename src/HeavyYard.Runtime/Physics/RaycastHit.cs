using System.Numerics;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Physics;

/// <summary>What a ray cast hit: point, surface normal, distance from the origin, collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly SceneObject? Object => Collider?.Object;

    public override readonly string ToString() => Collider == null ? "no hit" : $"{Collider} at {Point} d={Distance}";
}
