/*
 * Builds a ScenePlan from YAML: an indexed list of nodes with their components and compiled
 * assignments, plus the environment settings. CompileScene and CompilePrefab each create a fresh
 * compiler whose fields hold the state of that one run. CompileObject and Place call each other,
 * since an object may place a prefab whose objects place more, and ApplyObjectKeys fills a node
 * from an object, a placement or an override alike. ResolveAll has to come last, once the nodes
 * exist. Problems found in the YAML are gathered in the shared SceneErrors, and CompileScene hands
 * out a plan only if that list is empty.
 */
using System.Globalization;
using System.Numerics;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;
using HeavyYard.Runtime.Rendering;

namespace HeavyYard.Runtime.Scenes;

/// <summary>The objects one file (a scene or a placed prefab) can name in its paths.</summary>
internal sealed class FileScope
{
    public FileScope(string file, MaterialTable local) { File = file; Materials = local; }
    public string File { get; }
    public MaterialTable Materials { get; }
    /// <summary>
    /// Indices into the plan's Nodes. A scene adds one for each top-level object that compiled; a
    /// placed prefab adds its single root, after the root's subtree is done.
    /// </summary>
    public readonly List<int> Roots = new();
}

/// <summary>
/// Turns a scene file and the prefabs it places into a <see cref="ScenePlan"/>: every type, field,
/// value, reference and event target is checked here, before any world is touched.
/// </summary>
internal sealed partial class SceneCompiler
{
    private readonly AssetLibrary _lib;
    private readonly SceneErrors _errors;
    private readonly ScenePlan _plan = new();
    private readonly Stack<string> _prefabStack = new();
    private readonly List<PendingRef> _refs = new();
    private readonly List<PendingEvent> _events = new();
    private readonly HashSet<string> _files = new(StringComparer.Ordinal);
    private MaterialTable _library = new();
    /// <summary>
    /// Set by NewNode when the limit is passed. CompileObject then refuses further objects, so an
    /// oversized scene gives one such error and not one per object.
    /// </summary>
    private bool _tooMany;

    private SceneCompiler(AssetLibrary lib, SceneErrors errors) { _lib = lib; _errors = errors; }

    /// <summary>Files the plan was made from, for the cache to see changes.</summary>
    public IReadOnlyCollection<string> Files => _files;

    /// <summary>
    /// Returns null if errors holds anything at the end, including entries made before the call, so
    /// pass an empty list to judge this scene alone.
    /// </summary>
    public static ScenePlan? CompileScene(AssetLibrary lib, string fullPath, SceneErrors errors, out IReadOnlyCollection<string> files)
    {
        var c = new SceneCompiler(lib, errors);
        // Hands out the live set before anything can fail, so the caller also learns which files a
        // failed compile had reached.
        files = c._files;
        c._library = lib.Materials(errors);
        c._files.Add(fullPath);
        YamlTree tree;
        try { tree = lib.LoadTree(fullPath); }
        catch (SceneLoadException e) { errors.Add(e); return null; }
        c.CompileSceneTree(tree, lib.Display(fullPath));
        if (errors.Count > 0) return null;
        PlanCompaction.Compact(c._plan);
        return c._plan;
    }

    /// <summary>Checks a prefab file on its own, as if placed alone in an empty scene.</summary>
    public static void CompilePrefab(AssetLibrary lib, string fullPath, SceneErrors errors)
    {
        var c = new SceneCompiler(lib, errors);
        c._library = lib.Materials(errors);
        var rel = Path.GetRelativePath(lib.PrefabsDir, fullPath).Replace('\\', '/');
        var scope = new FileScope(lib.Display(fullPath), new MaterialTable());
        c.Place(rel, null, scope, -1, 0, lib.Display(fullPath), 1);
        c.ResolveAll();
    }

    private void CompileSceneTree(YamlTree root, string file)
    {
        if (root.Kind != YamlKind.Mapping) { Error("a scene file must be a mapping with 'objects'", file, root.Line, null); return; }
        var local = new MaterialTable();
        var mats = root.Get("materials");
        // Materials are read ahead of the loop so that objects can use them even when the section
        // stands further down in the file.
        if (mats != null) local.Read(mats, file, _errors, _library);
        var scope = new FileScope(file, local);
        foreach (var (k, v) in root.Pairs)
        {
            switch (k.Value)
            {
                case "materials": break;
                case "environment": CompileEnvironment(v, scope); break;
                case "objects":
                    if (v.IsNull) break;
                    if (v.Kind != YamlKind.Sequence) { Error("'objects' must be a list", file, v.Line, "objects"); break; }
                    foreach (var item in v.Items)
                    {
                        int n = CompileObject(item, scope, -1, 0);
                        if (n >= 0) scope.Roots.Add(n);
                    }
                    break;
                default:
                    Error("unknown section (expected objects, materials or environment)", file, k.Line, k.Value);
                    break;
            }
        }
        // An empty scene loads as a blank screen with no way on (a menu with nothing to press).
        if (!AnyObjects(root)) Error("a scene needs at least one object under 'objects'", file, root.Line, null);
        // Must stay after the loop: only now is the node list complete, including nodes added by
        // prefabs and overrides.
        ResolveAll();
    }

    /// <summary>
    /// False for a missing, null or empty list. A value of the wrong kind, such as 'objects: 5',
    /// counts as present, because the loop has already reported it and a second error would add
    /// nothing.
    /// </summary>
    private static bool AnyObjects(YamlTree root) => root.Get("objects") is not (null or { IsNull: true } or { Kind: YamlKind.Sequence, Items.Count: 0 });

    private void CompileEnvironment(YamlTree v, FileScope scope)
    {
        if (v.IsNull) return;
        if (v.Kind != YamlKind.Mapping) { Error("'environment' must be a mapping", scope.File, v.Line, "environment"); return; }
        var binder = TypeBinder.For(typeof(RenderSettings));
        foreach (var (k, val) in v.Pairs)
        {
            var m = binder.Find(k.Value!);
            if (m == null) { Error("environment has no setting", scope.File, k.Line, k.Value); continue; }
            var compiled = CompileValue(val, m.Type, new ValueCtx(scope, -1, "environment." + m.Name, null, Range: m.Range));
            if (compiled != null) _plan.Environment.Add(new Assignment(m, compiled));
        }
    }

    // ---- Objects -------------------------------------------------------------------------

    private NodePlan NewNode(int parent, string file, int line)
    {
        // Index is the node's position in Nodes, and Parent and Children hold such positions, so
        // removing or reordering nodes during the compile would break these links. A parent is
        // added before its children and so has the lower index.
        var n = new NodePlan { Index = _plan.Nodes.Count, Parent = parent, File = file, Line = line };
        _plan.Nodes.Add(n);
        if (parent >= 0) _plan.Nodes[parent].Children.Add(n.Index);
        // The node that crosses the limit is still added, which keeps its returned index valid.
        // With MaxObjects at 100, the 101st node reports the error.
        if (_plan.Nodes.Count > _lib.MaxObjects && !_tooMany)
        {
            _tooMany = true;
            Error($"scene has more than {_lib.MaxObjects} objects", file, line, null);
        }
        return n;
    }

    /// <returns>The node index, or -1 when nothing could be made.</returns>
    private int CompileObject(YamlTree map, FileScope scope, int parent, int depth)
    {
        if (_tooMany) return -1;
        if (map.Kind != YamlKind.Mapping) { Error("an object must be a mapping (name, components, children...)", scope.File, map.Line, map.Value); return -1; }
        // Depth starts at 0 for top-level objects and runs on through prefabs, since Place passes
        // it along. The check also bounds the recursion.
        if (depth > 64) { Error("objects nest deeper than 64 levels", scope.File, map.Line, null); return -1; }
        var prefab = map.Get("prefab");
        // A placement branches off before the name check, because its name can come from the
        // prefab's root.
        if (prefab != null)
        {
            if (prefab.Kind != YamlKind.Scalar || prefab.IsNull) { Error("'prefab' must name a prefab file", scope.File, prefab.Line, "prefab"); return -1; }
            return Place(prefab.Value!, map, scope, parent, depth, scope.File, prefab.Line);
        }
        var nameNode = map.Get("name");
        if (nameNode == null || nameNode.Kind != YamlKind.Scalar || string.IsNullOrEmpty(nameNode.Value))
        {
            Error("an object needs a 'name'", scope.File, map.Line, null);
            return -1;
        }
        var node = NewNode(parent, scope.File, map.Line);
        ApplyObjectKeys(node, map, scope, depth, placement: false);
        return node.Index;
    }

    private const float MinScale = 0.001f, MaxScale = 1000f, MaxCoordinate = 100_000f;

    /// <summary>
    /// Tests the size without the sign, bounds included: -2 passes, while 0 and 0.0005 are refused.
    /// </summary>
    private static bool ScaleAllowed(float s) => MathF.Abs(s) is >= MinScale and <= MaxScale;

    /// <summary>
    /// Serves only the text of the unknown-key error. The switch in ApplyObjectKeys decides what is
    /// accepted, so a new key has to go in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    /// <summary>Name, tag, layer, active flag, pose, components and children of an object, a placement or an override.</summary>
    private void ApplyObjectKeys(NodePlan node, YamlTree map, FileScope scope, int depth, bool placement)
    {
        // Only keys that are present change the node, so calls layer over each other: a prefab
        // root with layer 3 keeps it under a placement that sets just 'position'. 'components' and
        // 'children' add to what the node already has and replace nothing.
        foreach (var (k, v) in map.Pairs)
        {
            switch (k.Value)
            {
                case "name":
                    if (v.Kind == YamlKind.Scalar && !string.IsNullOrEmpty(v.Value)) node.Name = v.Value!;
                    else Error("'name' must be a non-empty text", scope.File, v.Line, "name");
                    break;
                case "tag":
                    if (v.Kind == YamlKind.Scalar && !string.IsNullOrEmpty(v.Value)) node.Tag = v.Value!;
                    else Error("'tag' must be a non-empty text", scope.File, v.Line, "tag");
                    break;
                case "layer":
                    if (v.Kind == YamlKind.Scalar && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int layer) && layer is >= 0 and <= 31) node.Layer = layer;
                    else Error("'layer' must be a whole number 0..31, got " + v.Describe(), scope.File, v.Line, "layer");
                    break;
                case "active":
                    if (TryBool(v, out bool active)) node.Active = active;
                    else Error("'active' must be true or false, got " + v.Describe(), scope.File, v.Line, "active");
                    break;
                case "position":
                    if (TryVector(v, 3, out var p) && p.All(c => MathF.Abs(c) <= MaxCoordinate)) node.Position = new Vector3(p[0], p[1], p[2]);
                    else Error($"'position' must be [x, y, z] within {MaxCoordinate} m, got " + v.Describe(), scope.File, v.Line, "position");
                    break;
                case "rotation":
                    if (TryVector(v, 3, out var r)) node.Rotation = MathUtil.Euler(r[0], r[1], r[2]);
                    else Error("'rotation' must be Euler degrees [x, y, z], got " + v.Describe(), scope.File, v.Line, "rotation");
                    break;
                case "scale":
                    if (v.Kind == YamlKind.Scalar && TryFloat(v, out float s)) node.Scale = new Vector3(s);
                    else if (TryVector(v, 3, out var sc)) node.Scale = new Vector3(sc[0], sc[1], sc[2]);
                    else { Error("'scale' must be a number or [x, y, z], got " + v.Describe(), scope.File, v.Line, "scale"); break; }
                    // A zero scale flattens the object and its colliders to nothing; a huge one breaks the solver.
                    if (!ScaleAllowed(node.Scale.X) || !ScaleAllowed(node.Scale.Y) || !ScaleAllowed(node.Scale.Z))
                        Error($"'scale' must be {MinScale} to {MaxScale} (or as much below 0) on every axis, got " + v.Describe(), scope.File, v.Line, "scale");
                    break;
                case "components":
                    CompileComponents(v, node, scope);
                    break;
                case "children":
                    if (v.IsNull) break;
                    if (v.Kind != YamlKind.Sequence) { Error("'children' must be a list of objects", scope.File, v.Line, "children"); break; }
                    foreach (var child in v.Items) CompileObject(child, scope, node.Index, depth + 1);
                    break;
                // CompileObject and Place read these two keys themselves. The guard covers both,
                // so outside a placement they fall through to the unknown-key error.
                case "prefab" or "overrides" when placement:
                    break;
                default:
                    Error($"unknown key (expected {string.Join(", ", ObjectKeys)}{(placement ? ", prefab, overrides" : "")})", scope.File, k.Line, k.Value);
                    break;
            }
        }
    }

    private void CompileComponents(YamlTree list, NodePlan node, FileScope scope)
    {
        if (list.IsNull) return;
        if (list.Kind != YamlKind.Sequence) { Error("'components' must be a list", scope.File, list.Line, "components"); return; }
        foreach (var item in list.Items)
        {
            string? typeName;
            YamlTree? body = null;
            int line = item.Line;
            // A component is either a bare type name or a mapping with one pair, from type name to
            // fields. A mapping with more pairs, as when the fields are not indented under the
            // type, is refused and its first key goes into the error.
            if (item.Kind == YamlKind.Scalar) typeName = item.Value;
            else if (item.Kind == YamlKind.Mapping && item.Pairs.Count == 1)
            {
                typeName = item.Pairs[0].Key.Value;
                body = item.Pairs[0].Value;
                line = item.Pairs[0].Key.Line;
            }
            else
            {
                Error("a component is written '- TypeName:' followed by its fields, indented", scope.File, item.Line,
                    item.Kind == YamlKind.Mapping && item.Pairs.Count > 0 ? item.Pairs[0].Key.Value : null);
                continue;
            }
            if (string.IsNullOrEmpty(typeName) || !_lib.Registry.TryGetComponentType(typeName, out var type))
            {
                Error("unknown component type", scope.File, line, typeName);
                continue;
            }
            // Index is a running count over the whole plan, not a position within the node. The
            // component is added before its fields are read, so a bad field does not remove it.
            var plan = new ComponentPlan(type, node.Index, scope.File, line) { Index = _plan.ComponentCount++ };
            node.Components.Add(plan);
            if (body != null) CompileFields(plan, body, scope, node.Index);
        }
    }

    /// <summary>
    /// Serves a component's own body and, later, overrides of the same plan. The scope is that of
    /// the file where the body was written, so an override's material names are looked up from the
    /// placing file.
    /// </summary>
    private void CompileFields(ComponentPlan plan, YamlTree body, FileScope scope, int origin)
    {
        if (body.IsNull) return;
        if (body.Kind != YamlKind.Mapping) { Error($"the fields of {plan.Type.Name} must be a mapping", scope.File, body.Line, plan.Type.Name); return; }
        var binder = TypeBinder.For(plan.Type);
        foreach (var (k, v) in body.Pairs)
        {
            var member = binder.Find(k.Value!);
            if (member == null) { Error($"{plan.Type.Name} has no field", scope.File, k.Line, k.Value); continue; }
            // The earlier value lets an override leave out 'type:'. If a prefab gave a field of an
            // abstract shape type a Sphere, an override with only { radius: 2 } still compiles as
            // a Sphere.
            var prior = plan.Assignments.FindLast(a => a.Member == member).Value;
            var compiled = CompileValue(v, member.Type, new ValueCtx(scope, origin, $"{plan.Type.Name}.{member.Name}", prior, member.Kind == MemberKind.Event, Range: member.Range));
            if (compiled is ConstSpec { Value: string name } && !IsKnownName(plan.Type, member.Name, name, out var what))
            {
                Error($"unknown {what}", scope.File, v.Line, name);
                continue;
            }
            if (compiled != null) plan.Assign(new Assignment(member, compiled));
        }
    }

    /// <summary>
    /// Climbs from the component's class towards Component, so a name field registered on a base
    /// class is checked for derived classes too, and the closest entry decides. A field with no
    /// entry counts as known.
    /// </summary>
    private bool IsKnownName(Type type, string field, string name, out string what)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (_lib.Registry.TryGetNameField(t, field, out var check))
            {
                what = check.What;
                return check.IsKnown(name);
            }
        what = "";
        return true;
    }

    // ---- Prefabs -------------------------------------------------------------------------

    /// <summary>Expands a prefab under <paramref name="parent"/> and applies the placement's own keys (in the placing file's scope).</summary>
    private int Place(string name, YamlTree? placement, FileScope placingScope, int parent, int depth, string file, int line)
    {
        if (!_lib.TryResolvePrefab(name, out var path, out var problem)) { Error(problem, file, line, name); return -1; }
        // The stack holds only prefabs still being expanded. If A places B and B places A, the
        // stack is A, B when A comes up again, and it is refused. Placing A twice side by side
        // works, as the first is popped by then.
        if (_prefabStack.Contains(path)) { Error("prefab places itself", file, line, name); return -1; }
        if (_prefabStack.Count >= _lib.MaxPrefabDepth) { Error($"prefabs nest deeper than {_lib.MaxPrefabDepth} levels", file, line, name); return -1; }
        // Recorded before loading, so a prefab that fails to load is still among the files watched
        // for changes.
        _files.Add(path);
        YamlTree tree;
        try { tree = _lib.LoadTree(path); }
        catch (SceneLoadException e) { _errors.Add(e); return -1; }
        var display = _lib.Display(path);
        if (tree.Kind != YamlKind.Mapping || tree.Get("root") is not { } rootMap)
        {
            Error("a prefab file needs a 'root' object", display, tree.Line, null);
            return -1;
        }
        // The prefab gets its own table, so its objects see these materials and the library's but
        // not those of the placing file.
        var local = new MaterialTable();
        foreach (var (k, v) in tree.Pairs)
        {
            if (k.Value == "materials") local.Read(v, display, _errors, _library);
            else if (k.Value != "root") Error("unknown section (expected root or materials)", display, k.Line, k.Value);
        }
        var scope = new FileScope(display, local);
        _prefabStack.Push(path);
        int root = CompileObject(rootMap, scope, parent, depth);
        // Popped before the placement's keys are applied. Those belong to the placing file, so a
        // prefab placed among their children does not count as nested in this one.
        _prefabStack.Pop();
        if (root < 0) return -1;
        scope.Roots.Add(root);
        var node = _plan.Nodes[root];
        // Saved before the placement can change Name. When the root is itself a placement of
        // another prefab, the inner call sets this first and the outer call then replaces it with
        // the name left by this prefab's file.
        node.AuthoredRootName = node.Name;
        if (placement == null) return root;

        ApplyObjectKeys(node, placement, placingScope, depth, placement: true);
        var overrides = placement.Get("overrides");
        if (overrides != null && !overrides.IsNull)
        {
            if (overrides.Kind != YamlKind.Mapping) Error("'overrides' must map paths to values", placingScope.File, overrides.Line, "overrides");
            else foreach (var (k, v) in overrides.Pairs) ApplyOverride(node, k, v, placingScope, depth);
        }
        return root;
    }

    /// <summary>"Cab/Door" sets object keys; "Cab/Door:CabDoor" (or ":Type" for the root) sets component fields.</summary>
    private void ApplyOverride(NodePlan root, YamlTree key, YamlTree body, FileScope scope, int depth)
    {
        string path = key.Value ?? "";
        // In 'Cab/Door:CabDoor' the last colon is at index 8, giving the path 'Cab/Door' and the
        // component 'CabDoor'. An empty path or '.' means the placed root.
        int colon = path.LastIndexOf(':');
        string objectPath = colon >= 0 ? path[..colon] : path;
        var target = objectPath is "" or "." ? root : WalkDown(root, objectPath, scope.File, key.Line);
        if (target == null) return;
        if (colon < 0)
        {
            if (body.Kind != YamlKind.Mapping) { Error("an object override must be a mapping", scope.File, body.Line, path); return; }
            ApplyObjectKeys(target, body, scope, depth, placement: false);
            return;
        }
        var comp = FindComponent(target, path[(colon + 1)..], null, scope.File, key.Line, path);
        // Writes onto the component the prefab already made, so fields not named in the override
        // keep their values.
        if (comp != null) CompileFields(comp, body, scope, target.Index);
    }
}
