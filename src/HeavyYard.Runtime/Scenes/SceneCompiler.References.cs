/*
 * Compiles the references and event calls of a scene file and later binds them to objects,
 * components and methods of the plan. CompileReference and CompileEvent return specs that are
 * still unbound and queue them in _refs and _events. ResolveAll then goes through both queues,
 * finds the node with FindNode and WalkDown, picks the component, and fills in the same spec
 * objects. For events it also chooses a method and how its argument is supplied. A failed lookup
 * is reported through Error and leaves its spec unbound.
 */
using System.Globalization;
using System.Reflection;
using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Scenes;

/// <summary>
/// Target is the same RefSpec that the compiled value already holds, so filling it in later
/// completes that value. Origin is the index of the node holding the field, negative when there is
/// none.
/// </summary>
internal sealed record PendingRef(RefSpec Target, FileScope Scope, int Origin, string Path, Type Expected, string File, int Line, string Label);
internal sealed record PendingEvent(EventCall Call, EventSpec Owner, FileScope Scope, int Origin, string File, string Label);

internal sealed partial class SceneCompiler
{
    // ---- References ----------------------------------------------------------------------

    private ValueSpec? CompileReference(YamlTree v, Type type, ValueCtx c)
    {
        // An empty value is refused; a field names its own object with '.', or a component beside
        // it with a path such as ':AudioSource'.
        if (v.Kind != YamlKind.Scalar || string.IsNullOrEmpty(v.Value)) return Wrong(v, c, "a path such as 'Truck/Cab' or 'Truck/Cab:AudioSource'");
        if (c.Scope == null) { Error("references are not allowed here", FileOf(c), v.Line, v.Value); return null; }
        var compiled = new RefSpec();
        _refs.Add(new PendingRef(compiled, c.Scope, c.Origin, v.Value!, type, c.Scope.File, v.Line, c.Label));
        return compiled;
    }

    /// <summary>
    /// Run this once the nodes, children and components are in the plan, because the lookups search
    /// them. Clearing the queues keeps a later call from binding the same items again.
    /// </summary>
    private void ResolveAll()
    {
        foreach (var r in _refs) Resolve(r);
        foreach (var e in _events) ResolveEvent(e);
        _refs.Clear();
        _events.Clear();
    }

    private void Resolve(PendingRef r)
    {
        SplitPath(r.Path, out var objectPath, out var componentPart);
        var node = FindNode(r.Scope, r.Origin, objectPath, r.File, r.Line, r.Path);
        if (node == null) return;
        // These two expected types are answered by the node itself, so a component part makes no
        // sense for them; other types go on to the component search.
        if (r.Expected == typeof(SceneObject) || r.Expected == typeof(Transform))
        {
            if (componentPart != null) { Error($"{r.Label} takes an object, not a component", r.File, r.Line, r.Path); return; }
            r.Target.Kind = r.Expected == typeof(SceneObject) ? RefKind.Object : RefKind.Transform;
            r.Target.Node = node.Index;
            return;
        }
        var comp = componentPart != null
            ? FindComponent(node, componentPart, r.Expected, r.File, r.Line, r.Path)
            : FindComponentOfType(node, r.Expected, r.File, r.Line, r.Path);
        if (comp == null) return;
        // Needed for the written form 'path:Type', where FindComponent goes by class name and can
        // return a component that the field cannot hold.
        if (!r.Expected.IsAssignableFrom(comp.Type)) { Error($"wrong value type: {r.Label} takes a {r.Expected.Name}, the path names a {comp.Type.Name}", r.File, r.Line, r.Path); return; }
        r.Target.Kind = RefKind.Component;
        r.Target.Component = comp.Index;
    }

    /// <summary>"a/b:Type[1]" → "a/b" and "Type[1]"; no colon → null component.</summary>
    private static void SplitPath(string path, out string objectPath, out string? component)
    {
        // The last colon splits, so an object name may contain one if a component part follows:
        // 'a:b:Light' gives 'a:b' and 'Light'.
        int colon = path.LastIndexOf(':');
        if (colon < 0) { objectPath = path; component = null; return; }
        objectPath = path[..colon];
        component = path[(colon + 1)..];
    }

    /// <summary>
    /// Finds an object: "." is the object holding the field, "./a" and "../a" go from there, any other
    /// path starts at a root object of the same file (a prefab's root also answers to the name its file gives it).
    /// </summary>
    private NodePlan? FindNode(FileScope scope, int origin, string path, string file, int line, string whole)
    {
        // The empty path comes from text that starts with the colon, such as ':AudioSource', and
        // means the same as '.'.
        if (path is "" or ".")
        {
            if (origin < 0) { Error("unresolved reference: no object holds this field", file, line, whole); return null; }
            return _plan.Nodes[origin];
        }
        if (path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal) || path == "..")
        {
            if (origin < 0) { Error("unresolved reference: a relative path needs an object", file, line, whole); return null; }
            var at = _plan.Nodes[origin];
            var rest = path;
            // Climbs one parent for each leading '..'. From a node Truck/Cab/Seat, '../../Wheel'
            // moves to Cab with '../Wheel' left, then to Truck with 'Wheel' left, which WalkDown
            // looks up. A '..' further on in the path is treated as a child name.
            while (rest.StartsWith("../", StringComparison.Ordinal) || rest == "..")
            {
                if (at.Parent < 0) { Error("unresolved reference: '..' goes above the root", file, line, whole); return null; }
                at = _plan.Nodes[at.Parent];
                rest = rest.Length > 2 ? rest[3..] : "";
            }
            if (rest.StartsWith("./", StringComparison.Ordinal)) rest = rest[2..];
            return rest.Length == 0 ? at : WalkDown(at, rest, file, line, whole);
        }
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        NodePlan? found = null;
        int matches = 0;
        // Goes on after the first match in order to count the others, since two roots of one name
        // make the path ambiguous. A root that matches by both of its names counts once.
        foreach (int ri in scope.Roots)
        {
            var n = _plan.Nodes[ri];
            if (n.Name == first || n.AuthoredRootName == first) { found ??= n; matches++; }
        }
        if (matches == 0) { Error("unresolved reference: no root object named " + Quote(first), file, line, whole); return null; }
        if (matches > 1) { Error("ambiguous path: several root objects are named " + Quote(first), file, line, whole); return null; }
        // 'Truck/Cab' passes 'Cab' on; a trailing slash passes an empty path, which WalkDown
        // reports as an empty name.
        return slash < 0 ? found : WalkDown(found!, path[(slash + 1)..], file, line, whole);
    }

    /// <summary>
    /// Follows the path one child name at a time, and each step must match exactly one child. Only
    /// Name is compared here, so the authored name of a prefab root does not work below the top
    /// level. The messages quote whole, or path when whole is left out.
    /// </summary>
    private NodePlan? WalkDown(NodePlan from, string path, string file, int line, string? whole = null)
    {
        whole ??= path;
        var at = from;
        foreach (var seg in path.Split('/'))
        {
            if (seg.Length == 0) { Error("empty name in path", file, line, whole); return null; }
            NodePlan? next = null;
            int count = 0;
            foreach (int ci in at.Children)
                if (_plan.Nodes[ci].Name == seg) { next ??= _plan.Nodes[ci]; count++; }
            if (count == 0) { Error($"unresolved reference: '{at.Name}' has no child {Quote(seg)}", file, line, whole); return null; }
            if (count > 1) { Error($"ambiguous path: '{at.Name}' has {count} children named {Quote(seg)}", file, line, whole); return null; }
            at = next!;
        }
        return at;
    }

    private static string Quote(string s) => "'" + s + "'";

    /// <summary>"Type" or "Type[i]": the component of that type (or a base type of that name) on the object.</summary>
    private ComponentPlan? FindComponent(NodePlan node, string part, Type? expected, string file, int line, string whole)
    {
        string typeName = part;
        int index = -1;
        int br = part.IndexOf('[');
        if (br >= 0)
        {
            // For 'AudioSource[1]' the bracket is at 11 and the length is 14, so one character is
            // parsed, giving 1. NumberStyles.None takes digits only, which refuses 'Type[-1]' and
            // 'Type[ 1]'; 'Type[]' fails as an empty number. The test for the closing bracket
            // comes first and keeps the span length from going negative.
            if (!part.EndsWith(']') || !int.TryParse(part.AsSpan(br + 1, part.Length - br - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index))
            {
                Error("a component index is written Type[0], Type[1]...", file, line, whole);
                return null;
            }
            typeName = part[..br];
        }
        var list = new List<ComponentPlan>();
        foreach (var c in node.Components) if (NameMatches(c.Type, typeName)) list.Add(c);
        if (list.Count == 0) { Error($"unresolved reference: '{node.Name}' has no component {Quote(typeName)}", file, line, whole); return null; }
        if (index >= 0)
        {
            // The index counts among the components that match the name, not among all those on
            // the object.
            if (index >= list.Count) { Error($"unresolved reference: '{node.Name}' has only {list.Count} {typeName}", file, line, whole); return null; }
            return list[index];
        }
        if (list.Count > 1) { Error($"ambiguous path: '{node.Name}' has {list.Count} {typeName} components (write {typeName}[0], {typeName}[1]...)", file, line, whole); return null; }
        return list[0];
    }

    private ComponentPlan? FindComponentOfType(NodePlan node, Type expected, string file, int line, string whole)
    {
        // Used when the path names no component: the field's type decides, and exactly one
        // component must fit it, derived classes included.
        ComponentPlan? found = null;
        int count = 0;
        foreach (var c in node.Components) if (expected.IsAssignableFrom(c.Type)) { found ??= c; count++; }
        if (count == 0) { Error($"unresolved reference: '{node.Name}' has no {expected.Name}", file, line, whole); return null; }
        if (count > 1) { Error($"ambiguous path: '{node.Name}' has {count} {expected.Name} components (add :{expected.Name}[0] or [1])", file, line, whole); return null; }
        return found;
    }

    private static bool NameMatches(Type t, string name)
    {
        // Compares the class name without namespace, going up through the base classes and
        // stopping before Component, so a path cannot ask for just any component by that name.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            if (x.Name == name) return true;
        return false;
    }

    // ---- Events --------------------------------------------------------------------------

    private ValueSpec? CompileEvent(YamlTree v, Type type, ValueCtx c)
    {
        if (c.Scope == null) { Error("events are not allowed here", FileOf(c), v.Line, c.Label); return null; }
        Type? valueType = null;
        // The type argument of a generic event is the value it passes on; it stays null for an
        // event without one.
        if (type.IsGenericType) valueType = type.GetGenericArguments()[0];
        var compiled = new EventSpec(type, valueType);
        // A field left empty is a valid event with no calls.
        if (v.IsNull) return compiled;
        // A single call may stand without a list around it, so it is wrapped to share the loop. A
        // faulty item is reported and skipped, and the remaining ones are still compiled.
        var items = v.Kind == YamlKind.Sequence ? v.Items : new List<YamlTree> { v };
        foreach (var item in items)
        {
            var call = new EventCall { Line = item.Line };
            if (item.Kind == YamlKind.Scalar)
            {
                if (!ParseCall(item.Value ?? "", call)) { Error("an event call is written 'Path:Component.Method' or 'Path:Component.Method(argument)'", c.Scope.File, item.Line, item.Value); continue; }
            }
            else if (item.Kind == YamlKind.Mapping)
            {
                var target = item.Get("target"); var method = item.Get("method"); var arg = item.Get("arg");
                if (target?.Kind != YamlKind.Scalar || method?.Kind != YamlKind.Scalar || string.IsNullOrEmpty(method.Value))
                {
                    Error("an event call mapping needs 'target' and 'method' (and may have 'arg')", c.Scope.File, item.Line, c.Label);
                    continue;
                }
                // An unknown key is reported, but the call is still queued, so its target gets
                // checked as well.
                foreach (var (k, _) in item.Pairs)
                    if (k.Value is not ("target" or "method" or "arg")) Error("unknown key in an event call", c.Scope.File, k.Line, k.Value);
                call.TargetText = target.Value ?? "";
                call.MethodName = method.Value!;
                if (arg != null) call.ArgumentText = arg.Kind == YamlKind.Scalar ? arg.Value : null;
                if (arg != null && arg.Kind != YamlKind.Scalar) { Error("an event argument must be a single value", c.Scope.File, arg.Line, c.Label); continue; }
            }
            else { Error("wrong value type: expected event calls, got a nested list, for field", c.Scope.File, item.Line, c.Label); continue; }
            // The same call object goes into the spec and into the queue, so what ResolveEvent
            // sets on it shows up in the spec.
            compiled.Calls.Add(call);
            _events.Add(new PendingEvent(call, compiled, c.Scope, c.Origin, c.Scope.File, c.Label));
        }
        return compiled;
    }

    /// <summary>"Panel/Menu:MainMenu.LoadLevel(dozer)" → target "Panel/Menu:MainMenu", method, argument.</summary>
    private static bool ParseCall(string text, EventCall call)
    {
        text = text.Trim();
        string head = text;
        if (text.EndsWith(')'))
        {
            // The first '(' opens the argument, which may therefore hold brackets itself: 'Say(a
            // (b))' gives 'a (b)'. Colons and dots inside the argument are cut off before the
            // target is split.
            int open = text.IndexOf('(');
            if (open < 0) return false;
            call.ArgumentText = text[(open + 1)..^1].Trim();
            head = text[..open];
        }
        int colon = head.LastIndexOf(':');
        // After a colon the first dot ends the component, so dots in the path do no harm:
        // '../Cab:Horn.Play' gives '../Cab:Horn' and 'Play'. Without a colon the last dot counts,
        // so 'Lamp.01.SetActive' targets 'Lamp.01'.
        int dot = colon >= 0 ? head.IndexOf('.', colon) : head.LastIndexOf('.');
        // Refuses text with no dot, with nothing before it or with nothing after it.
        if (dot <= 0 || dot == head.Length - 1) return false;
        call.TargetText = head[..dot];
        call.MethodName = head[(dot + 1)..];
        return true;
    }

    /// <summary>
    /// Binds one call: first the target, then the method by name, then the overload. A written
    /// argument decides alone; without one, an overload taking the event's value wins over one with
    /// no parameters. On an error Method is not set, and PlanWriter refuses such a call.
    /// </summary>
    private void ResolveEvent(PendingEvent pe)
    {
        var call = pe.Call;
        int line = call.Line;
        SplitPath(call.TargetText, out var objectPath, out var componentPart);
        var node = FindNode(pe.Scope, pe.Origin, objectPath, pe.File, line, call.TargetText);
        if (node == null) return;
        Type targetType;
        if (componentPart == null)
        {
            targetType = typeof(SceneObject);
            call.Target.Kind = RefKind.Object;
            call.Target.Node = node.Index;
        }
        else
        {
            var comp = FindComponent(node, componentPart, null, pe.File, line, call.TargetText);
            if (comp == null) return;
            targetType = comp.Type;
            call.Target.Kind = RefKind.Component;
            call.Target.Component = comp.Index;
        }
        var candidates = targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == call.MethodName && !m.IsSpecialName && !m.IsGenericMethodDefinition && Callable(m, targetType))
            .ToList();
        if (candidates.Count == 0)
        {
            Error($"missing event target: {targetType.Name} has no public operation", pe.File, line, call.MethodName);
            return;
        }
        var ownerValue = pe.Owner.ValueType;
        string? argText = call.ArgumentText;
        if (argText != null)
        {
            // Overloads are tried from the narrowest type to string, which accepts any text. With
            // int, float and string versions, '3' goes to int, '2.5' to float and 'dozer' to
            // string.
            foreach (var m in candidates.OrderBy(m => ArgRank(m)))
            {
                var ps = m.GetParameters();
                if (ps.Length != 1 || m.ReturnType != typeof(void)) continue;
                if (TryParseArgument(argText, ps[0].ParameterType, out var value))
                {
                    call.Method = m; call.Mode = CallMode.Constant; call.Argument = value;
                    return;
                }
            }
            Error($"missing event target: no {targetType.Name}.{call.MethodName} takes the argument '{argText}'", pe.File, line, call.MethodName);
            return;
        }
        if (ownerValue != null)
        {
            // The parameter type must be equal to the event's type, not merely convertible: a
            // float event does not pass its value to a method that takes a double.
            var pass = candidates.FirstOrDefault(m => m.ReturnType == typeof(void) && m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType == ownerValue);
            if (pass != null) { call.Method = pass; call.Mode = CallMode.PassValue; return; }
        }
        var none = candidates.FirstOrDefault(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0);
        if (none != null) { call.Method = none; call.Mode = CallMode.NoArgument; return; }
        // The message is built from the first overload only, and suggests writing an argument when
        // that one has a single parameter.
        var needs = candidates[0].GetParameters();
        Error(needs.Length == 1
                ? $"missing event target: {targetType.Name}.{call.MethodName} needs an argument ({needs[0].ParameterType.Name}); write {call.MethodName}(value)"
                : $"missing event target: {targetType.Name}.{call.MethodName} must take no argument or one, and return nothing",
            pe.File, line, call.MethodName);
    }

    /// <summary>Public operations of the component's own classes; an object offers only SetActive.</summary>
    internal static bool Callable(MethodInfo m, Type target)
    {
        if (target == typeof(SceneObject)) return m.Name == nameof(SceneObject.SetActive);
        var decl = m.DeclaringType;
        // The declaring class decides, so methods inherited from a component base class count,
        // while those declared by Component itself or by object do not. An override such as
        // ToString in a component class passes, because that class then declares it.
        return decl != null && decl != typeof(object) && decl != typeof(Component) && decl.IsSubclassOf(typeof(Component));
    }

    /// <summary>
    /// Lower is tried earlier. 9 marks overloads that cannot take a written argument: those without
    /// exactly one parameter are skipped by the caller, and other parameter types fail in
    /// TryParseArgument.
    /// </summary>
    private static int ArgRank(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length != 1) return 9;
        var t = ps[0].ParameterType;
        return t == typeof(int) ? 0 : t == typeof(float) ? 1 : t == typeof(bool) ? 2 : t == typeof(string) ? 3 : 9;
    }

    private static bool TryParseArgument(string text, Type type, out object? value)
    {
        value = null;
        // Quotes are removed only as a matching pair, so a lone quote character stays as text.
        string unquoted = text.Length >= 2 && (text[0] == '"' && text[^1] == '"' || text[0] == '\'' && text[^1] == '\'') ? text[1..^1] : text;
        bool quoted = unquoted.Length != text.Length;
        if (type == typeof(string)) { value = unquoted; return true; }
        // Quoted text is meant as a string: '"5"' skips an int overload and reaches the string one
        // as 5.
        if (quoted) return false;
        // A number too large for int fails here and not with an exception, so '3000000000' can
        // still reach a float overload.
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { value = i; return true; }
        // The finite check turns away NaN and infinities, which float.TryParse accepts. The
        // invariant culture makes '2.5' mean the same on each machine.
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out bool b)) { value = b; return true; }
        return false;
    }
}
