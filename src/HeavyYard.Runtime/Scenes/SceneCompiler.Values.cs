/*
 * Compiles one YAML value into a ValueSpec for a given .NET type, as part of the scene compiler.
 * CompileValue is the way in: CompileUnchecked picks a branch by the target type, and the result
 * then goes through the range check. Lists and data mappings call CompileValue again for their
 * items and fields, with an adjusted ValueCtx. A value that cannot be built adds an error and
 * yields null, and the caller carries on, so one run can report several mistakes. The Try helpers
 * at the end only parse; their callers word the error.
 */
using System.Globalization;
using System.Numerics;
using HeavyYard.Runtime.Mathematics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Input;
using HeavyYard.Runtime.Rendering;

namespace HeavyYard.Runtime.Scenes;

/// <summary>
/// Scope is null for values compiled without a scene, and File then names the file in messages.
/// Origin is the index of the node holding the field, or -1 when there is none. Prior is what an
/// earlier write gave the same member, which CompileData uses to keep a shape's type.
/// </summary>
internal readonly record struct ValueCtx(FileScope? Scope, int Origin, string Label, ValueSpec? Prior, bool IsEvent = false, string File = "", AllowedRangeAttribute? Range = null);

internal sealed partial class SceneCompiler
{
    private void Error(string message, string file, int line, string? name) => _errors.Add(message, file, line, name);

    /// <summary>Values that need no scene: material definitions.</summary>
    public static ValueSpec? CompilePlainValue(YamlTree v, Type type, string file, string label, SceneErrors errors, AllowedRangeAttribute? range = null)
    {
        // No library is passed, so code reached from here must allow for a null _lib: named assets
        // are skipped and data types come from DefaultDataRegistry.
        var c = new SceneCompiler(null!, errors);
        return c.CompileValue(v, type, new ValueCtx(null, -1, label, null, false, file, range));
    }

    private static string FileOf(in ValueCtx c) => c.Scope?.File ?? c.File;

    private ValueSpec? Wrong(YamlTree v, in ValueCtx c, string expected)
    {
        Error($"wrong value type: expected {expected}, got {v.Describe()}, for field", FileOf(c), v.Line, c.Label);
        return null;
    }

    internal ValueSpec? CompileValue(YamlTree v, Type type, ValueCtx c)
    {
        var compiled = CompileUnchecked(v, type, c);
        // Only constants are tested here. A list passes, but its items went through CompileValue
        // with the same Range, so under a range of 0 to 1 the list [0.5, 3] fails at item 1. A
        // null constant passes.
        if (c.Range != null && compiled is ConstSpec { Value: { } value } && !InRange(value, c.Range))
        {
            Error($"value out of range: {c.Label} must be {c.Range.Describe()}, got {v.Describe()}, for field", FileOf(c), v.Line, c.Label);
            return null;
        }
        return compiled;
    }

    private static bool InRange(object value, AllowedRangeAttribute r) => value switch
    {
        int i => r.Allows(i),
        float f => r.Allows(f),
        double d => r.Allows(d),
        Vector2 v => r.Allows(v.X) && r.Allows(v.Y),
        Vector3 v => r.Allows(v.X) && r.Allows(v.Y) && r.Allows(v.Z),
        Vector4 v => r.Allows(v.X) && r.Allows(v.Y) && r.Allows(v.Z) && r.Allows(v.W),
        _ => true,
    };

    /// <summary>
    /// Branch order matters. KeyCode comes before the general enum branch so that KeyNames reads
    /// its names, and registry lookups come after the built-in types.
    /// </summary>
    private ValueSpec? CompileUnchecked(YamlTree v, Type type, ValueCtx c)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // A list written as null is an empty list: code walks its lists without checking for null.
        if (v.IsNull && (!type.IsValueType || underlying != null) && !IsEventType(type) && !TryListElement(type, out _, out _)) return new ConstSpec(null);
        if (underlying != null) type = underlying;

        if (type == typeof(string))
            return v.Kind == YamlKind.Scalar ? new ConstSpec(v.Value) : Wrong(v, c, "a text");
        if (type == typeof(bool))
            return TryBool(v, out bool b) ? new ConstSpec(b) : Wrong(v, c, "true or false");
        if (type == typeof(int))
            return v.Kind == YamlKind.Scalar && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? new ConstSpec(i) : Wrong(v, c, "a whole number");
        if (type == typeof(float))
            return TryFloat(v, out float f) ? new ConstSpec(f) : Wrong(v, c, "a number");
        if (type == typeof(double))
            return TryFloat(v, out float d) ? new ConstSpec((double)d) : Wrong(v, c, "a number");
        if (type == typeof(Vector2))
            return TryVector(v, 2, out var v2) ? new ConstSpec(new Vector2(v2[0], v2[1])) : Wrong(v, c, "[x, y]");
        if (type == typeof(Vector3))
            return TryVector(v, 3, out var v3) ? new ConstSpec(new Vector3(v3[0], v3[1], v3[2])) : Wrong(v, c, "[x, y, z]");
        if (type == typeof(Vector4))
            return TryVector(v, 4, out var v4) ? new ConstSpec(new Vector4(v4[0], v4[1], v4[2], v4[3])) : Wrong(v, c, "[x, y, z, w]");
        if (type == typeof(Quaternion))
            return TryVector(v, 3, out var e) ? new ConstSpec(MathUtil.Euler(e[0], e[1], e[2])) : Wrong(v, c, "Euler degrees [x, y, z]");
        if (type == typeof(Color))
            return TryColor(v, out var col) ? new ConstSpec(col) : Wrong(v, c, "a colour [r, g, b] or [r, g, b, a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\"");
        if (type == typeof(KeyCode))
            return v.Kind == YamlKind.Scalar && KeyNames.TryParse(v.Value!, out var key) ? new ConstSpec(key) : Wrong(v, c, "a key name (A..Z, Alpha0..9, UpArrow, Space, LeftShift, F1, Keypad0, None...)");
        if (type.IsEnum)
            return TryEnum(v, type, out var ev) ? new ConstSpec(ev) : Wrong(v, c, "one of " + string.Join(", ", Enum.GetNames(type)));

        if (typeof(Material).IsAssignableFrom(type)) return CompileMaterialRef(v, type, c);
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return CompileReference(v, type, c);
        if (IsEventType(type)) return CompileEvent(v, type, c);
        if (TryListElement(type, out var element, out bool array)) return CompileList(v, element, array, c);
        // Comparing with true turns the null from a missing library into a plain no. AssetName
        // keeps the written name beside the asset it found.
        if (_lib?.Registry.TryGetNamed(type, out var lookup) == true)
        {
            if (v.Kind != YamlKind.Scalar) return Wrong(v, c, $"a {type.Name} name");
            var asset = lookup(v.Value!);
            if (asset == null) { Error($"unknown {type.Name}", FileOf(c), v.Line, v.Value); return null; }
            return new ConstSpec(asset) { AssetName = v.Value };
        }
        if (IsDataType(type)) return CompileData(v, type, c);

        Error($"fields of type {type.Name} cannot be set from scene data", FileOf(c), v.Line, c.Label);
        return null;
    }

    /// <summary>
    /// A type counts as data if it is registered itself or if the registry lists kinds for it. The
    /// second case admits an abstract base whose kind is picked with 'type:'.
    /// </summary>
    private bool IsDataType(Type type)
    {
        var reg = _lib?.Registry ?? DefaultDataRegistry;
        return reg.IsDataRegistered(type) || reg.DataKindsOf(type).Any();
    }

    /// <summary>Materials' own values use only plain types; shapes there are not expected.</summary>
    private static readonly ComponentRegistry DefaultDataRegistry = new();

    private static bool IsEventType(Type t) =>
        t == typeof(Action) || t == typeof(UiEvent) || EventSpec.IsGenericUiEvent(t) ||
        (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Action<>));

    /// <summary>
    /// Recognises one-dimensional arrays and the listed generic types themselves: int[] and
    /// List&lt;int&gt; give int, while int[,] and a class derived from List&lt;int&gt; return
    /// false. The element type means something only when the result is true.
    /// </summary>
    private static bool TryListElement(Type t, out Type element, out bool array)
    {
        array = t.IsArray;
        if (array) { element = t.GetElementType()!; return t.GetArrayRank() == 1; }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) ||
                def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>))
            {
                element = t.GetGenericArguments()[0];
                return true;
            }
        }
        element = typeof(object);
        return false;
    }

    private ValueSpec? CompileList(YamlTree v, Type element, bool array, ValueCtx c)
    {
        if (v.IsNull) return new ListSpec(element, array, Array.Empty<ValueSpec>());
        if (v.Kind != YamlKind.Sequence) return Wrong(v, c, "a list [ ... ]");
        // Compiling goes on after a bad item so that each one gets its own error, but a single
        // failure drops the whole list, which would otherwise hold a null slot.
        var items = new ValueSpec[v.Items.Count];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            // Prior is cleared because items are not matched with those of an earlier list. The
            // third item of 'Path.Points' is labelled 'Path.Points[2]' in messages.
            var s = CompileValue(v.Items[i], element, c with { Label = $"{c.Label}[{i}]", Prior = null });
            if (s == null) ok = false; else items[i] = s;
        }
        return ok ? new ListSpec(element, array, items) : null;
    }

    /// <summary>
    /// Takes three forms: a bare scalar that names a type and sets no fields, a mapping with
    /// 'type', and a mapping without it, which falls back to the declared type or, if that cannot
    /// be built by itself, to the type in Prior. A named type must be assignable to the declared
    /// one.
    /// </summary>
    private ValueSpec? CompileData(YamlTree v, Type declared, ValueCtx c)
    {
        var reg = _lib?.Registry ?? DefaultDataRegistry;
        Type? concrete = null;
        YamlTree? typeNode = v.Kind == YamlKind.Scalar ? v : v.Kind == YamlKind.Mapping ? v.Get("type") : null;
        if (v.Kind is not (YamlKind.Mapping or YamlKind.Scalar)) return Wrong(v, c, $"a mapping of {declared.Name} values");
        if (typeNode != null)
        {
            if (!reg.TryGetDataType(typeNode.Value ?? "", out var t) || !declared.IsAssignableFrom(t))
            {
                var kinds = string.Join(", ", reg.DataKindsOf(declared).Select(k => k.Key).Distinct());
                Error($"unknown type for {c.Label}" + (kinds.Length > 0 ? $" (one of {kinds})" : ""), FileOf(c), typeNode.Line, typeNode.Value);
                return null;
            }
            concrete = t;
        }
        // True when the text named no type: { radius: 2 } compiles with fill set, while { type:
        // Sphere, radius: 2 } compiles with it cleared.
        bool fill = concrete == null;
        if (concrete == null)
        {
            if (reg.IsDataRegistered(declared) && !declared.IsAbstract) concrete = declared;
            else if (c.Prior is DataSpec prior) concrete = prior.Type; // an override changing parts of a shape set earlier
            else
            {
                var kinds = string.Join(", ", reg.DataKindsOf(declared).Select(k => k.Key).Distinct());
                Error($"{c.Label} needs 'type:' (one of {kinds})", FileOf(c), v.Line, c.Label);
                return null;
            }
        }
        var compiled = new DataSpec(concrete, fill);
        if (v.Kind == YamlKind.Scalar) return compiled;
        var binder = TypeBinder.For(concrete);
        foreach (var (k, val) in v.Pairs)
        {
            if (k.Value == "type") continue;
            var m = binder.Find(k.Value!);
            // An unknown field is reported and skipped, and the spec is still returned. A non-null
            // result therefore does not prove that the mapping was free of errors.
            if (m == null) { Error($"{concrete.Name} has no field", FileOf(c), k.Line, k.Value); continue; }
            // The field's own Range replaces the outer one. With Prior cleared, a nested shape has
            // to name its type unless its declared type can be built as it is.
            var s = CompileValue(val, m.Type, c with { Label = $"{c.Label}.{m.Name}", Prior = null, Range = m.Range });
            if (s != null) compiled.Assignments.Add(new Assignment(m, s));
        }
        return compiled;
    }

    private ValueSpec? CompileMaterialRef(YamlTree v, Type type, ValueCtx c)
    {
        if (v.Kind != YamlKind.Scalar) return Wrong(v, c, "a material name");
        if (c.Scope == null) { Error("a material cannot refer to another material", FileOf(c), v.Line, v.Value); return null; }
        // The file's own table is searched first, so a material there hides a library material of
        // the same name.
        if (!c.Scope.Materials.ByName.TryGetValue(v.Value!, out var def) && !_library.ByName.TryGetValue(v.Value!, out def))
        {
            Error("unknown material", FileOf(c), v.Line, v.Value);
            return null;
        }
        if (!type.IsAssignableFrom(def.Type))
        {
            Error($"material is not a {type.Name} (give it 'type: Sky')", FileOf(c), v.Line, v.Value);
            return null;
        }
        return new MaterialSpec(def);
    }

    // ---- Scalars -------------------------------------------------------------------------

    private static bool TryBool(YamlTree v, out bool b)
    {
        // The return value says whether the text was a boolean, and b carries it: 'FALSE' returns
        // true with b false, while 'yes' returns false.
        b = false;
        if (v.Kind != YamlKind.Scalar) return false;
        if (string.Equals(v.Value, "true", StringComparison.OrdinalIgnoreCase)) { b = true; return true; }
        return string.Equals(v.Value, "false", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The invariant culture makes '1.5' read the same under any regional setting. The finite test
    /// refuses 'NaN' and 'Infinity', which float.TryParse accepts.
    /// </summary>
    private static bool TryFloat(YamlTree v, out float f)
    {
        f = 0;
        return v.Kind == YamlKind.Scalar && float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
    }

    private static bool TryVector(YamlTree v, int n, out float[] values)
    {
        values = new float[n];
        if (v.Kind != YamlKind.Sequence || v.Items.Count != n) return false;
        for (int i = 0; i < n; i++) if (!TryFloat(v.Items[i], out values[i])) return false;
        return true;
    }

    private static bool TryColor(YamlTree v, out Color color)
    {
        color = Color.White;
        if (v.Kind == YamlKind.Scalar) return v.Value != null && Color.TryParseHex(v.Value.Trim(), out color);
        if (v.Kind != YamlKind.Sequence || v.Items.Count is < 3 or > 4) return false;
        // Alpha starts at 1, so [1, 0, 0] gives an opaque red.
        Span<float> ch = stackalloc float[] { 1, 1, 1, 1 };
        for (int i = 0; i < v.Items.Count; i++) if (!TryFloat(v.Items[i], out ch[i])) return false;
        color = new Color(ch[0], ch[1], ch[2], ch[3]);
        return true;
    }

    private static bool TryEnum(YamlTree v, Type type, out object? value)
    {
        value = null;
        if (v.Kind != YamlKind.Scalar || string.IsNullOrEmpty(v.Value) || char.IsDigit(v.Value[0]) || v.Value[0] == '-') return false;
        // Exact matches are tried over the whole enum before case is ignored, so in an enum with
        // both 'Up' and 'UP' each text finds its own value.
        foreach (var name in Enum.GetNames(type))
            if (name == v.Value) { value = Enum.Parse(type, name); return true; }
        foreach (var name in Enum.GetNames(type))
            if (string.Equals(name, v.Value, StringComparison.OrdinalIgnoreCase)) { value = Enum.Parse(type, name); return true; }
        return false;
    }
}
