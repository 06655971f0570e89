namespace HeavyYard.Runtime.Scenes;

/// <summary>Where an event call was bound: the target's path and the operation, for messages and tools.</summary>
public readonly record struct EventBinding(string Target, string Method, string? Argument)
{
    public override string ToString() => Argument == null ? $"{Target}.{Method}" : $"{Target}.{Method}({Argument})";
}

/// <summary>
/// An event bound in scene data to public operations of components. Each call target is a delegate
/// made once when the scene loads; invoking walks a list and reflects nothing.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _calls = new();
    private readonly List<EventBinding> _bindings = new();

    public int Count => _calls.Count;
    public IReadOnlyList<EventBinding> Bindings => _bindings;

    public void AddListener(Action call, EventBinding? binding = null)
    {
        _calls.Add(call);
        _bindings.Add(binding ?? new EventBinding("(code)", call.Method.Name, null));
    }

    public void RemoveAllListeners() { _calls.Clear(); _bindings.Clear(); }

    public void Invoke()
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i]();
    }
}

/// <summary>An event that passes a value (a slider's new value) to targets that take it; targets with an authored constant or no argument get that instead.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _calls = new();
    private readonly List<EventBinding> _bindings = new();

    public int Count => _calls.Count;
    public IReadOnlyList<EventBinding> Bindings => _bindings;

    public void AddListener(Action<T> call, EventBinding? binding = null)
    {
        _calls.Add(call);
        _bindings.Add(binding ?? new EventBinding("(code)", call.Method.Name, null));
    }

    public void RemoveAllListeners() { _calls.Clear(); _bindings.Clear(); }

    public void Invoke(T value)
    {
        for (int i = 0; i < _calls.Count; i++) _calls[i](value);
    }
}
