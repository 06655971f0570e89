using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Rendering;

namespace HeavyYard.Runtime.Scenes;

/// <summary>One object to create: everything checked, references already turned into indices.</summary>
internal sealed class NodePlan
{
    public string Name = "";
    public string Tag = SceneObject.Untagged;
    public int Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public int Parent = -1;
    public int Index;
    public readonly List<int> Children = new();
    public readonly List<ComponentPlan> Components = new();
    public string File = "";
    public int Line;
    /// <summary>Name the prefab file gives its root, which the prefab's own paths use even when a placement renames it.</summary>
    public string? AuthoredRootName;
}

internal sealed class ComponentPlan
{
    public ComponentPlan(Type type, int node, string file, int line) { Type = type; Node = node; File = file; Line = line; }
    public Type Type { get; }
    public int Node { get; }
    public int Index;
    public string File { get; }
    public int Line { get; }
    public readonly List<Assignment> Assignments = new();

    /// <summary>Adds a value; a later value for the same member replaces the earlier one unless it only fills in parts.</summary>
    public void Assign(Assignment a)
    {
        if (!(a.Value is DataSpec { FillExisting: true }))
            Assignments.RemoveAll(x => x.Member == a.Member);
        Assignments.Add(a);
    }
}

internal readonly record struct Assignment(MemberBinding Member, ValueSpec Value);

/// <summary>A compiled scene: the objects in creation order (parents first) and the environment.</summary>
internal sealed class ScenePlan
{
    public readonly List<NodePlan> Nodes = new();
    public readonly List<Assignment> Environment = new();
    public int ComponentCount;
}

/// <summary>What a build needs: the objects and components made so far and the scene's material instances.</summary>
internal sealed class BuildContext
{
    private readonly Dictionary<MaterialDef, Material> _materials = new(ReferenceEqualityComparer.Instance);

    public BuildContext(ScenePlan plan, ComponentRegistry registry)
    {
        Registry = registry;
        Objects = new SceneObject[plan.Nodes.Count];
        Components = new Component[plan.ComponentCount];
    }

    public ComponentRegistry Registry { get; }
    public SceneObject[] Objects { get; }
    public Component[] Components { get; }

    /// <summary>One instance per material definition and build, shared by every user in the scene.</summary>
    public Material GetMaterial(MaterialDef def)
    {
        if (!_materials.TryGetValue(def, out var m))
        {
            m = def.Create(this);
            _materials[def] = m;
        }
        return m;
    }
}
