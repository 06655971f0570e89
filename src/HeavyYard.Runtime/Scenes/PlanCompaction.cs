using System.Numerics;
using System.Runtime.CompilerServices;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Scenes;

/// <summary>
/// Shrinks a finished plan that stays cached for every reload: equal constants share one
/// <see cref="ConstSpec"/> (the play scene's ~19,500 constants hold ~1,700 values: zeros, ones, true,
/// the same colours and sizes on every copy of a prefab), and every list drops its spare room.
/// About 1.3 MB of the play scene's plan. Builds read the plan only, so sharing changes nothing they make.
/// </summary>
internal static class PlanCompaction
{
    public static void Compact(ScenePlan plan)
    {
        var shared = new Dictionary<object, ConstSpec>(ConstValueComparer.Instance);
        var none = new ConstSpec(null);
        Compact(plan.Environment, shared, none);
        plan.Nodes.TrimExcess();
        foreach (var n in plan.Nodes)
        {
            n.Children.TrimExcess();
            n.Components.TrimExcess();
            foreach (var c in n.Components) Compact(c.Assignments, shared, none);
        }
    }

    private static void Compact(List<Assignment> list, Dictionary<object, ConstSpec> shared, ConstSpec none)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            var v = Share(a.Value, shared, none);
            if (!ReferenceEquals(v, a.Value)) list[i] = a with { Value = v };
        }
        list.TrimExcess();
    }

    private static ValueSpec Share(ValueSpec value, Dictionary<object, ConstSpec> shared, ConstSpec none)
    {
        switch (value)
        {
            case ConstSpec c:
                if (c.Value == null) return none;
                // Only values a build copies or cannot change; an asset keeps its own identity anyway.
                if (!ConstValueComparer.Shareable(c.Value)) return c;
                if (shared.TryGetValue(c.Value, out var s)) return s;
                shared[c.Value] = c;
                return c;
            case DataSpec d:
                Compact(d.Assignments, shared, none);
                return d;
            case ListSpec l:
                var items = l.Items;
                for (int i = 0; i < items.Length; i++) items[i] = Share(items[i], shared, none);
                return l;
            default:
                return value;
        }
    }

    /// <summary>
    /// Equality of boxed constants that tells every bit apart: 0 and -0 (and two NaNs) stay different
    /// values, as the fields they fill would see them.
    /// </summary>
    private sealed class ConstValueComparer : IEqualityComparer<object>
    {
        public static readonly ConstValueComparer Instance = new();

        public static bool Shareable(object v) =>
            v is string or Vector2 or Vector3 or Vector4 or Quaternion or Color || v.GetType().IsPrimitive || v.GetType().IsEnum;

        public new bool Equals(object? x, object? y)
        {
            if (ReferenceEquals(x, y)) return true;
            if (x == null || y == null || x.GetType() != y.GetType()) return false;
            return x switch
            {
                float a => Bits(a) == Bits((float)y),
                double a => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits((double)y),
                Vector2 a => Same(a.X, ((Vector2)y).X) && Same(a.Y, ((Vector2)y).Y),
                Vector3 a => Same(a.X, ((Vector3)y).X) && Same(a.Y, ((Vector3)y).Y) && Same(a.Z, ((Vector3)y).Z),
                Vector4 a => Same(a, (Vector4)y),
                Quaternion a => Same(new Vector4(a.X, a.Y, a.Z, a.W), new Vector4(((Quaternion)y).X, ((Quaternion)y).Y, ((Quaternion)y).Z, ((Quaternion)y).W)),
                Color a => Same(new Vector4(a.R, a.G, a.B, a.A), new Vector4(((Color)y).R, ((Color)y).G, ((Color)y).B, ((Color)y).A)),
                _ => x.Equals(y),
            };
        }

        public int GetHashCode(object v) => v switch
        {
            float a => Bits(a),
            double a => BitConverter.DoubleToInt64Bits(a).GetHashCode(),
            Vector2 a => HashCode.Combine(Bits(a.X), Bits(a.Y)),
            Vector3 a => HashCode.Combine(Bits(a.X), Bits(a.Y), Bits(a.Z)),
            Vector4 a => HashCode.Combine(Bits(a.X), Bits(a.Y), Bits(a.Z), Bits(a.W)),
            Quaternion a => HashCode.Combine(Bits(a.X), Bits(a.Y), Bits(a.Z), Bits(a.W)),
            Color a => HashCode.Combine(Bits(a.R), Bits(a.G), Bits(a.B), Bits(a.A)),
            _ => HashCode.Combine(v.GetType(), v),
        };

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

        private static bool Same(float a, float b) => Bits(a) == Bits(b);

        private static bool Same(Vector4 a, Vector4 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
    }
}
