/*
 * Compares two worlds in step, object by object in list order, and stops at the first mismatch,
 * which it returns as a path and a reason. Difference first numbers what each world holds, so that
 * a reference in one world can be matched with its counterpart in the other by position. It then
 * hands each pair of components to Members, which reads their public members by reflection and
 * passes each pair of values to Value. Value either settles the pair or calls Members again one
 * level deeper, so the two recurse into each other with the same two indexes.
 */
using System.Collections;
using System.Reflection;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Scenes;

/// <summary>
/// Tells two built worlds apart: the object tree, each component's type and every member scene data
/// can set, compared by value; references to objects and components by their place in each world.
/// Returns the first difference found, or null.
/// </summary>
public static class WorldShape
{
    public static string? Difference(World a, World b)
    {
        var ia = Index(a);
        var ib = Index(b);
        // Equal counts are needed before the loop, which uses one index for both lists.
        if (a.Objects.Count != b.Objects.Count) return $"{a.Objects.Count} objects against {b.Objects.Count}";
        for (int i = 0; i < a.Objects.Count; i++)
        {
            var (x, y) = (a.Objects[i], b.Objects[i]);
            string where = x.Name;
            if ((x.Name, x.Tag, x.Layer, x.ActiveSelf) != (y.Name, y.Tag, y.Layer, y.ActiveSelf)) return $"{where}: object keys differ";
            // Poses are compared exactly, with no tolerance.
            if (x.Transform.LocalPosition != y.Transform.LocalPosition || x.Transform.LocalRotation != y.Transform.LocalRotation || x.Transform.LocalScale != y.Transform.LocalScale)
                return $"{where}: pose differs";
            if (Place(ia, x.Transform.Parent?.Object) != Place(ib, y.Transform.Parent?.Object)) return $"{where}: parent differs";
            if (x.Components.Count != y.Components.Count) return $"{where}: component count differs";
            for (int c = 0; c < x.Components.Count; c++)
            {
                if (x.Components[c].GetType() != y.Components[c].GetType()) return $"{where}: component {c} type differs";
                if (Members(x.Components[c], y.Components[c], ia, ib, $"{where}:{x.Components[c].GetType().Name}", 0) is { } d) return d;
            }
        }
        return null;
    }

    /// <summary>
    /// Gives an object and its transform the object's list position, and a component a number from
    /// 1,000,000 up: component 2 of object 3 gets 1,003,002. Numbers stay distinct while an object
    /// has fewer than 1000 components. Keys go by reference, so a type with its own Equals cannot
    /// merge two entries.
    /// </summary>
    private static Dictionary<object, int> Index(World w)
    {
        var map = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < w.Objects.Count; i++)
        {
            var o = w.Objects[i];
            map[o] = i;
            map[o.Transform] = i;
            for (int c = 0; c < o.Components.Count; c++) map[o.Components[c]] = i * 1000 + c + 1_000_000;
        }
        return map;
    }

    /// <summary>
    /// Null gives -1 and something outside the world gives -2, so neither can match a real
    /// position.
    /// </summary>
    private static int Place(Dictionary<object, int> map, object? o) => o == null ? -1 : map.TryGetValue(o, out int i) ? i : -2;

    /// <summary>
    /// Both arguments must have the same type, since x's fields and properties are read from y as
    /// well; callers check that first. Properties without a public setter, indexers and those
    /// declared by Component itself are passed over.
    /// </summary>
    private static string? Members(object x, object y, Dictionary<object, int> ia, Dictionary<object, int> ib, string where, int depth)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var f in x.GetType().GetFields(flags))
            if (Value(f.GetValue(x), f.GetValue(y), ia, ib, $"{where}.{f.Name}", depth) is { } d) return d;
        foreach (var p in x.GetType().GetProperties(flags))
            if (p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && p.DeclaringType != typeof(Component))
                if (Value(p.GetValue(x), p.GetValue(y), ia, ib, $"{where}.{p.Name}", depth) is { } d) return d;
        return null;
    }

    /// <summary>
    /// The order of the cases matters: scene references must be settled by place before the general
    /// case, which would otherwise walk through their members.
    /// </summary>
    private static string? Value(object? x, object? y, Dictionary<object, int> ia, Dictionary<object, int> ib, string where, int depth)
    {
        if (x == null || y == null) return x == null && y == null ? null : $"{where}: one is null";
        if (x.GetType() != y.GetType()) return $"{where}: {x.GetType().Name} against {y.GetType().Name}";
        if (x is SceneObject or Transform or Component)
            return Place(ia, x) == Place(ib, y) ? null : $"{where}: refers elsewhere";
        // Equals on boxed floats counts NaN as equal to NaN, which == would not.
        if (x is string || x.GetType().IsPrimitive || x.GetType().IsEnum || x.GetType().IsValueType)
            return Equals(x, y) ? null : $"{where}: {x} against {y}";
        if (x is UiEvent ex)
            return ex.Bindings.SequenceEqual(((UiEvent)y).Bindings) ? null : $"{where}: event bindings differ";
        if (x is Delegate dx)
        {
            var (lx, ly) = (dx.GetInvocationList(), ((Delegate)y).GetInvocationList());
            if (lx.Length != ly.Length) return $"{where}: {lx.Length} calls against {ly.Length}";
            // Targets are compared by place, and only where both calls have one.
            for (int i = 0; i < lx.Length; i++)
                if (lx[i].Method != ly[i].Method || (lx[i].Target is { } tx && ly[i].Target is { } ty && Place(ia, tx) != Place(ib, ty))) return $"{where}: call {i} differs";
            return null;
        }
        if (x is IList list)
        {
            var other = (IList)y;
            if (list.Count != other.Count) return $"{where}: {list.Count} items against {other.Count}";
            // Items keep the list's depth; only stepping into an object's members adds to it.
            for (int i = 0; i < list.Count; i++)
                if (Value(list[i], other[i], ia, ib, $"{where}[{i}]", depth) is { } d) return d;
            return null;
        }
        if (x.GetType().IsGenericType && x.GetType().GetGenericTypeDefinition() == typeof(UiEvent<>))
        {
            // The type argument is unknown here, so the property is read by name through
            // reflection.
            var bindings = x.GetType().GetProperty(nameof(UiEvent.Bindings))!;
            return ((IEnumerable<EventBinding>)bindings.GetValue(x)!).SequenceEqual((IEnumerable<EventBinding>)bindings.GetValue(y)!) ? null : $"{where}: event bindings differ";
        }
        // Shared assets are the same object both ways; per-build data (materials, shapes) by its members.
        if (ReferenceEquals(x, y) || depth > 4) return null;
        // The depth limit ends the descent, also where objects refer to each other in a circle.
        // Beyond it nested objects count as equal, while strings, numbers and list lengths are
        // still compared.
        return Members(x, y, ia, ib, where, depth + 1);
    }
}
