/*
 * Clones a subtree in two passes. CloneTree builds the new objects from the top down and records
 * each source object, transform and component with its copy in a shared map. Remap then goes
 * through the copied components' fields and swaps references found in that map. The passes cannot
 * be merged, because a field may point at a part that is copied later.
 */
using System.Collections;
using System.Reflection;

namespace HeavyYard.Runtime.Core;

/// <summary>Copies subtrees of objects, remapping references that point inside the copied subtree.</summary>
internal static class Instantiator
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(World world, SceneObject original, Transform? parent)
    {
        // Keys are compared by identity, so a type with its own Equals cannot mix up two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        SceneObject root;
        // Remap must finish inside this scope: until then the copies' fields still point into the
        // source subtree.
        using (world.DeferCreation())
        {
            root = CloneTree(world, original, parent, map, pairs, isRoot: true);
            foreach (var (_, dst) in pairs) Remap(dst, map);
        }
        return root;
    }

    private static SceneObject CloneTree(World world, SceneObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var o = world.CreateObject(src.Name, parent);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        // A root without a parent takes the source's world pose: local x 2 under an unrotated,
        // unscaled parent at x 10 becomes 12. Given a parent, it keeps the local 2 beneath that
        // one.
        if (isRoot && parent == null)
            o.Transform.SetLocalPositionAndRotation(src.Transform.Position, src.Transform.Rotation);
        else
            o.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        o.Transform.LocalScale = isRoot && parent == null ? src.Transform.LossyScale : src.Transform.LocalScale;
        map[src] = o;
        map[src.Transform] = o.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = c.CloneRaw();
            map[c] = copy;
            pairs.Add((c, copy));
            o.AddComponent(copy);
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CloneTree(world, src.Transform.GetChild(i).Object, o.Transform, map, pairs, false);
        if (!src.ActiveSelf) o.SetActive(false);
        return o;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (v is SceneObject or Transform or Component)
            {
                // No entry means the target lies outside the subtree, and the copy goes on sharing
                // it.
                if (map.TryGetValue(v, out var m)) f.SetValue(c, m);
            }
            else if (v is IList list && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                // CloneRaw copied only the reference to the list, so a new one is made even when
                // nothing needs remapping; otherwise edits to one would show in the other.
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(item != null && map.TryGetValue(item, out var mi) ? mi : item);
                f.SetValue(c, copy);
            }
            else if (v is Array arr)
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item != null && map.TryGetValue(item, out var mi)) copy.SetValue(mi, i);
                }
                f.SetValue(c, copy);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Walks the base types one by one because reflection does not return a base class's
            // private fields from a derived type. Stopping at Component keeps its own fields, such
            // as Object, out of the remapping.
            for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
                foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && !f.IsInitOnly) list.Add(f);
            fs = list.ToArray();
            FieldCache[t] = fs;
            return fs;
        }
    }
}
