using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Scenes;

/// <summary>
/// The only types scene data may create: components, and plain data types used inside their fields
/// (mesh shapes, curves, line lists). Types are added one by one; nothing is found by scanning
/// assemblies, so a hostile file cannot make the loader build anything else.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<Component>> _componentFactories = new();
    private readonly Dictionary<string, Type> _data = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Func<object>> _dataFactories = new();
    private readonly Dictionary<Type, Func<string, object?>> _named = new();
    private readonly Dictionary<(Type, string), (Func<string, bool>, string)> _nameFields = new();

    /// <summary>Registers a component type under its class name.</summary>
    public ComponentRegistry Register<T>() where T : Component, new() => Register<T>(typeof(T).Name);

    /// <summary>Registers a component type under a given name (the class name is registered too).</summary>
    public ComponentRegistry Register<T>(string name) where T : Component, new()
    {
        Add(_components, name, typeof(T));
        Add(_components, typeof(T).Name, typeof(T));
        _componentFactories[typeof(T)] = static () => new T();
        return this;
    }

    /// <summary>
    /// Registers a plain data type that fields may hold (a class or struct with public fields or
    /// settable properties). <paramref name="name"/> is what data writes after <c>type:</c> where a
    /// field's declared type has several registered kinds (mesh shapes).
    /// </summary>
    public ComponentRegistry RegisterData<T>(string? name = null) where T : new()
    {
        Add(_data, typeof(T).Name, typeof(T));
        if (name != null) Add(_data, name, typeof(T));
        _dataFactories[typeof(T)] = static () => new T()!;
        return this;
    }

    /// <summary>
    /// Lets fields of type <typeparamref name="T"/> be written as a name that <paramref name="lookup"/>
    /// turns into a shared object (audio clips); a name it does not know is an error.
    /// </summary>
    public ComponentRegistry RegisterNamed<T>(Func<string, T?> lookup) where T : class
    {
        _named[typeof(T)] = lookup;
        return this;
    }

    public bool TryGetNamed(Type type, out Func<string, object?> lookup) => _named.TryGetValue(type, out lookup!);

    /// <summary>
    /// Limits a text field of a component to the names <paramref name="isKnown"/> accepts (picture
    /// names): any other name in scene data is a load error naming the file, the line and the name.
    /// </summary>
    public ComponentRegistry RegisterNameField<T>(string field, Func<string, bool> isKnown, string what) where T : Component
    {
        _nameFields[(typeof(T), field)] = (isKnown, what);
        return this;
    }

    internal bool TryGetNameField(Type type, string field, out (Func<string, bool> IsKnown, string What) check) =>
        _nameFields.TryGetValue((type, field), out check);

    private static void Add(Dictionary<string, Type> map, string name, Type type)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A registered name must not be empty.", nameof(name));
        if (map.TryGetValue(name, out var old) && old != type)
            throw new InvalidOperationException($"'{name}' is registered twice: {old.FullName} and {type.FullName}.");
        map[name] = type;
    }

    public bool TryGetComponentType(string name, out Type type) => _components.TryGetValue(name, out type!);
    public bool TryGetDataType(string name, out Type type) => _data.TryGetValue(name, out type!);
    public bool IsDataRegistered(Type type) => _dataFactories.ContainsKey(type);
    internal bool IsComponentRegistered(Type type) => _componentFactories.ContainsKey(type);

    /// <summary>A new, unattached component of a registered type.</summary>
    public Component Create(Type type) =>
        _componentFactories.TryGetValue(type, out var f) ? f() : throw new InvalidOperationException($"Component type {type.Name} is not registered.");

    public Component Create(string name) =>
        TryGetComponentType(name, out var t) ? Create(t) : throw new InvalidOperationException($"Component type '{name}' is not registered.");

    /// <summary>A new instance of a registered data type.</summary>
    public object CreateData(Type type) =>
        _dataFactories.TryGetValue(type, out var f) ? f() : throw new InvalidOperationException($"Data type {type.Name} is not registered.");

    /// <summary>The registered data types that can stand where <paramref name="declared"/> is expected.</summary>
    public IEnumerable<KeyValuePair<string, Type>> DataKindsOf(Type declared)
    {
        foreach (var kv in _data)
            if (declared.IsAssignableFrom(kv.Value) && kv.Key != kv.Value.Name) yield return kv;
    }
}
