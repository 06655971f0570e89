/*
 * Reflects over a component type to find which of four hooks it overrides, and caches the answer
 * as a HookMask so that later lookups skip the reflection.
 */
using System.Reflection;

namespace HeavyYard.Runtime.Core;

/// <summary>Which hooks a component type overrides, worked out once per type.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var mask)) return mask;
            mask = HookMask.None;
            if (Overrides(type, nameof(Component.OnFixedStep))) mask |= HookMask.FixedStep;
            if (Overrides(type, nameof(Component.OnFrame))) mask |= HookMask.Frame;
            if (Overrides(type, nameof(Component.OnLateFrame))) mask |= HookMask.LateFrame;
            if (Overrides(type, nameof(Component.OnStart))) mask |= HookMask.Start;
            Cache[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // True for an override at any level below Component, since DeclaringType is the class
        // whose version would run. The base definition test rejects a method that merely hides the
        // hook with new.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
