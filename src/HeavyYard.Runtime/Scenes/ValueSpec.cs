using System.Collections;
using System.Reflection;

namespace HeavyYard.Runtime.Scenes;

/// <summary>A checked value from scene data that makes its run-time object on each build.</summary>
internal abstract class ValueSpec
{
    /// <param name="existing">The member's current value, for values that fill in parts of it.</param>
    public abstract object? Make(BuildContext ctx, object? existing);

    /// <summary>Whether <see cref="Make"/> wants the member's current value.</summary>
    public virtual bool NeedsExisting => false;
}

/// <summary>An immutable value: number, text, vector, colour, enum, shared asset.</summary>
internal sealed class ConstSpec : ValueSpec
{
    public ConstSpec(object? value) { Value = value; }
    public object? Value { get; }
    /// <summary>The name a shared asset was looked up by, so a kept plan can look it up again.</summary>
    public string? AssetName { get; init; }
    public override object? Make(BuildContext ctx, object? existing) => Value;
}

internal sealed class ListSpec : ValueSpec
{
    private readonly Type _elementType;
    private readonly bool _array;
    private readonly ValueSpec[] _items;
    private readonly Type _listType;

    public ListSpec(Type elementType, bool array, ValueSpec[] items)
    {
        _elementType = elementType; _array = array; _items = items;
        _listType = typeof(List<>).MakeGenericType(elementType);
    }

    /// <summary>The items, for a finished plan to share their constants in place.</summary>
    internal ValueSpec[] Items => _items;
    internal Type ElementType => _elementType;
    internal bool IsArray => _array;

    public override object? Make(BuildContext ctx, object? existing)
    {
        if (_array)
        {
            var arr = Array.CreateInstance(_elementType, _items.Length);
            for (int i = 0; i < _items.Length; i++) arr.SetValue(_items[i].Make(ctx, null), i);
            return arr;
        }
        var list = (IList)Activator.CreateInstance(_listType, _items.Length)!;
        foreach (var item in _items) list.Add(item.Make(ctx, null));
        return list;
    }
}

/// <summary>A registered data type (mesh shape, line, curve) built from its members.</summary>
internal sealed class DataSpec : ValueSpec
{
    public DataSpec(Type type, bool fillExisting) { Type = type; FillExisting = fillExisting; }
    public Type Type { get; }
    /// <summary>No type was written: change the current value's members and keep the rest.</summary>
    public bool FillExisting { get; }
    public readonly List<Assignment> Assignments = new();

    public override bool NeedsExisting => FillExisting;

    public override object? Make(BuildContext ctx, object? existing)
    {
        var target = FillExisting && existing != null && Type.IsInstanceOfType(existing) ? existing : ctx.Registry.CreateData(Type);
        Apply(target, Assignments, ctx);
        return target;
    }

    public static void Apply(object target, List<Assignment> assignments, BuildContext ctx)
    {
        foreach (var a in assignments)
        {
            var current = a.Value.NeedsExisting && a.Member.CanRead ? a.Member.Get(target) : null;
            a.Member.Set(target, a.Value.Make(ctx, current));
        }
    }
}

internal enum RefKind { Object, Transform, Component }

/// <summary>A reference written as a path; the compiler fills in the target once every object exists.</summary>
internal sealed class RefSpec : ValueSpec
{
    public RefKind Kind;
    public int Node = -1;
    public int Component = -1;

    public override object? Make(BuildContext ctx, object? existing) => Kind switch
    {
        RefKind.Object => ctx.Objects[Node],
        RefKind.Transform => ctx.Objects[Node].Transform,
        _ => ctx.Components[Component],
    };
}

internal sealed class MaterialSpec : ValueSpec
{
    public MaterialSpec(MaterialDef def) { Def = def; }
    public MaterialDef Def { get; }
    public override object? Make(BuildContext ctx, object? existing) => ctx.GetMaterial(Def);
}

internal enum CallMode { NoArgument, Constant, PassValue }

/// <summary>One resolved event target: a public operation of a component (or an object's SetActive).</summary>
internal sealed class EventCall
{
    public RefSpec Target = new();
    public string TargetText = "";
    public string MethodName = "";
    public string? ArgumentText;
    public MethodInfo? Method;
    public CallMode Mode;
    public object? Argument;
    public int Line;

    public EventBinding Describe() => new(TargetText, MethodName, ArgumentText);
}

/// <summary>Event bindings for a C# event, a delegate field or a <see cref="UiEvent"/>; builds the delegates once per load.</summary>
internal sealed class EventSpec : ValueSpec
{
    public EventSpec(Type memberType, Type? valueType) { MemberType = memberType; ValueType = valueType; }
    public Type MemberType { get; }
    /// <summary>The type the event passes (float for a slider), or null.</summary>
    public Type? ValueType { get; }
    public readonly List<EventCall> Calls = new();

    public override bool NeedsExisting => MemberType == typeof(UiEvent) || IsGenericUiEvent(MemberType);

    public static bool IsGenericUiEvent(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>);

    public override object? Make(BuildContext ctx, object? existing)
    {
        if (MemberType == typeof(UiEvent))
        {
            var ev = existing as UiEvent ?? new UiEvent();
            foreach (var c in Calls) ev.AddListener(MakeAction(c, ctx), c.Describe());
            return ev;
        }
        if (IsGenericUiEvent(MemberType))
        {
            var ev = existing ?? Activator.CreateInstance(MemberType)!;
            var add = MemberType.GetMethod(nameof(UiEvent<int>.AddListener))!;
            foreach (var c in Calls) add.Invoke(ev, new object?[] { MakeValueAction(c, ctx), c.Describe() });
            return ev;
        }
        Delegate? all = null;
        foreach (var c in Calls)
            all = Delegate.Combine(all, ValueType == null ? MakeAction(c, ctx) : MakeValueAction(c, ctx));
        return all;
    }

    private static object TargetOf(EventCall c, BuildContext ctx) => c.Target.Make(ctx, null)!;

    private static Action MakeAction(EventCall c, BuildContext ctx)
    {
        var target = TargetOf(c, ctx);
        if (c.Mode == CallMode.NoArgument) return (Action)Delegate.CreateDelegate(typeof(Action), target, c.Method!);
        var p = c.Method!.GetParameters()[0].ParameterType;
        var typed = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(p), target, c.Method);
        return (Action)typeof(EventSpec).GetMethod(nameof(BindConstant), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(p).Invoke(null, new[] { typed, c.Argument })!;
    }

    private Delegate MakeValueAction(EventCall c, BuildContext ctx)
    {
        var target = TargetOf(c, ctx);
        var v = ValueType!;
        if (c.Mode == CallMode.PassValue) return Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(v), target, c.Method!);
        var plain = MakeAction(c, ctx);
        return (Delegate)typeof(EventSpec).GetMethod(nameof(IgnoreValue), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(v).Invoke(null, new object[] { plain })!;
    }

    private static Action BindConstant<T>(Action<T> call, T value) => () => call(value);
    private static Action<T> IgnoreValue<T>(Action call) => _ => call();
}
