using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>The velocity of an object's rigid body, for the report.</summary>
internal static class BodyVelocity
{
    public static bool TryGet(SceneObject o, out Vector3 velocity)
    {
        var body = o.GetComponent<Rigidbody>();
        velocity = body?.Velocity ?? default;
        return body != null;
    }
}
