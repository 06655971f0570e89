using System.Collections.Concurrent;
using System.Reflection;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;

namespace HeavyYard.Runtime.Scenes;

public enum MemberKind { Field, Property, Event }

/// <summary>One settable member of a component or data type, found once per type.</summary>
public sealed class MemberBinding
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;
    private readonly EventInfo? _event;

    internal MemberBinding(FieldInfo f) { _field = f; Name = f.Name; Type = f.FieldType; Kind = MemberKind.Field; }
    internal MemberBinding(PropertyInfo p) { _property = p; Name = p.Name; Type = p.PropertyType; Kind = MemberKind.Property; }
    internal MemberBinding(EventInfo e) { _event = e; Name = e.Name; Type = e.EventHandlerType!; Kind = MemberKind.Event; }

    public string Name { get; }
    public Type Type { get; }
    public MemberKind Kind { get; }
    /// <summary>The values scene data may give this member, or null for any.</summary>
    // Read on first use: only a compile checks ranges, and reading attributes is the slow part of
    // binding a type, which a kept plan's read does for every type it names.
    public AllowedRangeAttribute? Range
    {
        get
        {
            if (!_rangeRead)
            {
                MemberInfo? member = _field != null ? _field : _property;
                _range = member?.GetCustomAttribute<AllowedRangeAttribute>();
                _rangeRead = true;
            }
            return _range;
        }
    }

    private AllowedRangeAttribute? _range;
    private volatile bool _rangeRead;

    public bool CanRead => _field != null || (_property?.CanRead ?? false);

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else if (_property != null) _property.SetValue(target, value);
        else _event!.AddEventHandler(target, (Delegate?)value);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The members scene data may set on a type: public instance fields (not read-only), public
/// properties with a public setter, and public events. Built once per type and kept.
/// </summary>
public sealed class TypeBinder
{
    private static readonly ConcurrentDictionary<Type, TypeBinder> Cache = new();
    private readonly Dictionary<string, MemberBinding> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MemberBinding?> _folded = new(StringComparer.OrdinalIgnoreCase);

    private TypeBinder(Type type)
    {
        Type = type;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // Most derived first, so a member hidden with 'new' binds to the derived one.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            bool isComponentBase = t == typeof(Component);
            foreach (var f in t.GetFields(flags | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral && !isComponentBase) Add(new MemberBinding(f));
            foreach (var p in t.GetProperties(flags | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
                if (isComponentBase && p.Name != nameof(Component.Enabled)) continue;
                Add(new MemberBinding(p));
            }
            foreach (var e in t.GetEvents(flags | BindingFlags.DeclaredOnly))
                if (!isComponentBase) Add(new MemberBinding(e));
        }
    }

    public Type Type { get; }

    public static TypeBinder For(Type type) => Cache.GetOrAdd(type, static t => new TypeBinder(t));

    private void Add(MemberBinding m)
    {
        if (!_exact.TryAdd(m.Name, m)) return;
        // Two members that differ only in case cannot be told apart without exact spelling.
        if (_folded.TryGetValue(m.Name, out var other) && other != null && other.Name != m.Name) _folded[m.Name] = null;
        else _folded.TryAdd(m.Name, m);
    }

    /// <summary>The member written exactly so, else the one member whose name matches ignoring case.</summary>
    public MemberBinding? Find(string name) =>
        _exact.TryGetValue(name, out var m) ? m : _folded.TryGetValue(name, out var f) ? f : null;
}
