using System.Numerics;
using System.Reflection;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>Reads a rigid body's velocity for the report, without tying the report to the physics API's shape.</summary>
internal static class BodyVelocity
{
    private static readonly Dictionary<Type, MemberInfo?> Members = new();

    public static bool TryGet(SceneObject o, out Vector3 velocity)
    {
        foreach (var c in o.Components)
        {
            var t = c.GetType();
            if (t.Name != "Rigidbody") continue;
            if (!Members.TryGetValue(t, out var m))
            {
                m = (MemberInfo?)t.GetProperty("Velocity", BindingFlags.Public | BindingFlags.Instance)
                    ?? t.GetField("Velocity", BindingFlags.Public | BindingFlags.Instance);
                Members[t] = m;
            }
            object? v = m switch { PropertyInfo p => p.GetValue(c), FieldInfo f => f.GetValue(c), _ => null };
            if (v is Vector3 vec) { velocity = vec; return true; }
        }
        velocity = default;
        return false;
    }
}
