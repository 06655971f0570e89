using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Rendering.Shapes;

namespace HeavyYard.Runtime.Rendering;

/// <summary>
/// Draws a mesh (usually a procedural <see cref="Shape"/>) with one material per material slot; a
/// mesh with more slots than materials reuses the last material.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshShape? _shape;
    private Mesh? _mesh;
    private bool _ownsMaterial;
    private RenderRegistry? _registry;

    /// <summary>Procedural shape; its mesh is built (or taken from the cache) on first use.</summary>
    public MeshShape? Shape
    {
        get => _shape;
        set { _shape = value; _mesh = null; }
    }

    /// <summary>The mesh drawn: set directly, or built from <see cref="Shape"/>.</summary>
    public Mesh? Mesh
    {
        get => _mesh ??= _shape?.GetSharedMesh();
        set => _mesh = value;
    }

    /// <summary>Shared materials, one per material slot of the mesh.</summary>
    public List<Material> Materials { get; set; } = new();

    /// <summary>The first slot's shared material: changing it changes every renderer that shares it.</summary>
    public Material? SharedMaterial
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            _ownsMaterial = false;
            if (value == null) { if (Materials.Count > 0) Materials.RemoveAt(0); return; }
            if (Materials.Count == 0) Materials.Add(value); else Materials[0] = value;
        }
    }

    /// <summary>
    /// This renderer's own copy of the first material, made on first read, so a change affects this
    /// renderer only. Setting it shares the given material.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                var copy = SharedMaterial?.Clone() ?? new Material();
                if (Materials.Count == 0) Materials.Add(copy); else Materials[0] = copy;
                _ownsMaterial = true;
            }
            return Materials[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>The material for a mesh slot.</summary>
    public Material? MaterialFor(int slot) =>
        Materials.Count == 0 ? null : Materials[Math.Min(slot, Materials.Count - 1)];

    public bool CastShadows { get; set; } = true;

    /// <summary>Rebuilds the mesh after the shape's fields were changed in place.</summary>
    public void RefreshMesh() => _mesh = null;

    protected internal override void OnEnable()
    {
        _registry ??= RenderRegistry.Of(World);
        _registry.Add(this);
    }

    protected internal override void OnDisable() => _registry?.Remove(this);

    protected internal override void OnCloned()
    {
        _ownsMaterial = false;
        _registry = null;
        Materials = new List<Material>(Materials);
    }
}
