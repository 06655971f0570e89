/*
 * Holds one scene node's own state and component list, and hands changes that reach further to
 * World. SetActive changes only the object's own flag; World.RefreshActive then calls
 * ComputeActive, stores the result in the hierarchy flag and repeats this for the children. Added
 * components also go through World, which orders them and runs their hooks. The lookups scan the
 * component list directly, skip destroyed entries and follow Transform links up or down.
 */
namespace HeavyYard.Runtime.Core;

/// <summary>A node of the scene: name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private bool _activeSelf = true;
    /// <summary>
    /// Cached ComputeActive result. It starts false, so the first refresh of a new object that
    /// should be active counts as a change.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;
    internal readonly List<Component> components = new();
    /// <summary>
    /// Set by World.DestroyImmediate after the components are torn down; an object queued with
    /// World.Destroy still reads false until then.
    /// </summary>
    internal bool destroyed;

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }

    /// <summary>Collision and ray-cast layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative into a huge number (-1 becomes 4294967295), so one
            // comparison rejects both ends.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0..31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => destroyed;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        // Must follow the assignment, because ComputeActive reads _activeSelf. Under an inactive
        // parent the result stays false and no hooks run.
        World.RefreshActive(this);
    }

    /// <summary>
    /// Reads the parent's cached flag, so a parent has to be refreshed before its children.
    /// </summary>
    internal bool ComputeActive() => _activeSelf && !destroyed && (Transform.Parent == null || Transform.Parent.Object._activeInHierarchy);
    internal void SetActiveInHierarchy(bool v) => _activeInHierarchy = v;

    internal void ParentChanged() => World.OnParentChanged(this);

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());
    /// <summary>
    /// Throws if the component already has an owner or this object is destroyed.
    /// </summary>
    public Component AddComponent(Component component) => World.AddComponent(this, component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, so a reused list keeps its earlier entries.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first, self first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            var r = ch[i].Object.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(into);
        var ch = Transform.children;
        for (int i = 0; i < ch.Count; i++) ch[i].Object.GetComponentsInChildren(into, includeInactive);
    }

    public override string ToString() => Name;
}
