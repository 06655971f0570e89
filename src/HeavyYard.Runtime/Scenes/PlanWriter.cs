/*
 * Turns a compiled ScenePlan into one checksummed byte array in which names, types, constants and
 * materials are replaced by table numbers. Write first sends the environment and the nodes to
 * _body, and the Str, TypeId and table Add calls on the way collect what the head must list.
 * Material bodies follow, then constants and types, and at the end the finished tables are placed
 * in front of the body that refers to them. Entering and looking up are separate steps: TypeId and
 * Prepare enter, while TypeEntry and ConstValue expect their entries to exist. The tables and
 * _body are not emptied, so one instance serves one plan.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;
using HeavyYard.Runtime.Rendering;
using static HeavyYard.Runtime.Scenes.PlanCache;

namespace HeavyYard.Runtime.Scenes;

/// <summary>A finished plan as the bytes of a kept copy: tables of strings, types, constants and materials, then the objects.</summary>
internal sealed class PlanWriter
{
    private readonly MemoryStream _body = new();
    private readonly BinaryWriter _w;
    private readonly Table<string> _strings = new(StringComparer.Ordinal);
    private readonly Table<Type> _types = new();
    private readonly Table<Assembly> _assemblies = new();
    /// <summary>
    /// Compared by reference: a ConstSpec shared by several assignments is stored once, while two
    /// specs holding equal values get two entries.
    /// </summary>
    private readonly Table<ConstSpec> _consts = new(ReferenceEqualityComparer.Instance);
    private readonly Table<MaterialDef> _materials = new(ReferenceEqualityComparer.Instance);

    /// <summary>A table of the copy: each entry once, numbered in the order first met.</summary>
    private sealed class Table<T> where T : notnull
    {
        private readonly Dictionary<T, int> _index;
        public readonly List<T> Items = new();
        public Table(IEqualityComparer<T>? comparer = null) { _index = new(comparer); }
        /// <summary>
        /// Throws KeyNotFoundException for an item that was not added, so code using this indexer
        /// depends on an earlier Add.
        /// </summary>
        public int this[T item] => _index[item];
        public bool TryGet(T item, out int index) => _index.TryGetValue(item, out index);

        /// <summary>The entry's number; a new entry goes last.</summary>
        public int Add(T item)
        {
            if (_index.TryGetValue(item, out int i)) return i;
            // The number is the position in Items, which is written out in the same order, so
            // entries must not be moved or removed.
            i = Items.Count;
            _index[item] = i;
            Items.Add(item);
            return i;
        }
    }

    private readonly ComponentRegistry _registry;

    public PlanWriter(ComponentRegistry registry)
    {
        _registry = registry;
        _w = new BinaryWriter(_body, Encoding.UTF8);
    }

    /// <summary>A type the registry holds under its class name: found by that name, with no search of its assembly.</summary>
    private TypeForm Registered(Type t) =>
        _registry.TryGetComponentType(t.Name, out var c) && c == t ? TypeForm.Component
        : _registry.TryGetDataType(t.Name, out var d) && d == t ? TypeForm.Data
        : TypeForm.Plain;

    /// <summary>
    /// The order of the steps matters: a table may go into the head only when nothing that could
    /// still add to it is left to run.
    /// </summary>
    public byte[] Write(ScenePlan plan, PlanKey key)
    {
        // The body first: it fills the tables that the head carries before it.
        Assignments(plan.Environment);
        _w.Write(plan.ComponentCount);
        _w.Write(plan.Nodes.Count);
        foreach (var n in plan.Nodes) Node(n);
        // Material definitions may name constants and types of their own: written to a body of their own.
        var materials = new MemoryStream();
        var mw = new BinaryWriter(materials, Encoding.UTF8);
        _w.Flush();
        // Counted by index because one material can add another to the same list, which a foreach
        // would not survive; the loop then reaches the new one too. It has to finish before the
        // constants are written, since material fields add constants, types and strings.
        for (int i = 0; i < _materials.Items.Count; i++) MaterialBody(_materials.Items[i], mw);

        var head = new MemoryStream();
        var h = new BinaryWriter(head, Encoding.UTF8);
        h.Write(Magic);
        h.Write(Format);
        // The key's names are written in full and not as table numbers, so the key can be read
        // before any table is.
        h.Write(key.AssetsDir);
        h.Write(key.ScenePath);
        h.Write(key.MaterialStamp);
        h.Write(key.Files.Count);
        foreach (var (file, time, length) in key.Files) { h.Write(file); h.Write(time.Ticks); h.Write(length); }
        // Types and constants can add strings and assemblies while they are written: those go last.
        var types = new MemoryStream();
        var tw = new BinaryWriter(types, Encoding.UTF8);
        var consts = new MemoryStream();
        var cw = new BinaryWriter(consts, Encoding.UTF8);
        // Writing a shared asset may add its lookup name to _strings, so the string count goes out
        // after this loop. The types were entered earlier by TypeId and Prepare, and _types no
        // longer grows here.
        for (int i = 0; i < _consts.Items.Count; i++) ConstValue(_consts.Items[i].Value, _consts.Items[i].AssetName, cw);
        for (int i = 0; i < _types.Items.Count; i++) TypeEntry(_types.Items[i], tw);
        h.Write(_assemblies.Items.Count);
        foreach (var a in _assemblies.Items)
        {
            h.Write(a.GetName().Name!);
            h.Write(a.ManifestModule.ModuleVersionId.ToByteArray());
        }
        h.Write(_strings.Items.Count);
        foreach (var s in _strings.Items) h.Write(s);
        tw.Flush(); cw.Flush(); mw.Flush();
        h.Write(_types.Items.Count);
        // The blocks stand in order of use: constants name types, material bodies name both, and
        // objects may name all three.
        Block(h, types);
        h.Write(_consts.Items.Count);
        Block(h, consts);
        h.Write(_materials.Items.Count);
        Block(h, materials);
        Block(h, _body);
        h.Write(EndMark);
        h.Flush();
        // Covers everything from Magic to EndMark. The flush before it is needed because the span
        // is taken from the stream, not from the writer, and the cut to Length leaves out the
        // spare room at the end of the buffer.
        h.Write(Checksum(head.GetBuffer().AsSpan(0, (int)head.Length)));
        h.Flush();
        return head.ToArray();
    }

    private static void Block(BinaryWriter h, MemoryStream block)
    {
        h.Write((int)block.Length);
        h.Write(block.GetBuffer(), 0, (int)block.Length);
    }

    private int Str(string s) => _strings.Add(s);

    /// <summary>
    /// -1 cannot clash with a real entry, as table numbers start at 0; an empty string is an entry
    /// of its own.
    /// </summary>
    private int OptStr(string? s) => s == null ? -1 : Str(s);

    /// <summary>
    /// Gives the type's number, entering it and its parts when new. In an empty table,
    /// List&lt;Crane&gt; makes List&lt;&gt; 0, Crane 1 and List&lt;Crane&gt; 2; asking again
    /// returns 2 at once. Arrays other than plain one-dimensional ones, and types without a full
    /// name, throw and so end the whole Write.
    /// </summary>
    private int TypeId(Type t)
    {
        if (_types.TryGet(t, out int i)) return i;
        // The parts first, so a reader meets every part before the type made of it.
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1 || !t.IsSZArray) throw new NotSupportedException(t.Name);
            TypeId(t.GetElementType()!);
        }
        else if (t.IsConstructedGenericType)
        {
            TypeId(t.GetGenericTypeDefinition());
            foreach (var a in t.GetGenericArguments()) TypeId(a);
        }
        else
        {
            if (t.IsGenericParameter || t.FullName == null) throw new NotSupportedException(t.Name);
            // Registered types too: their assembly's version id keeps a plan from another build out.
            _assemblies.Add(t.Assembly);
            // Both names are entered now, though at most one is used, because TypeEntry only looks
            // strings up.
            Str(t.FullName);
            Str(t.Name);
        }
        return _types.Add(t);
    }

    private void TypeEntry(Type t, BinaryWriter w)
    {
        if (t.IsArray)
        {
            w.Write((byte)TypeForm.Array);
            w.Write(_types[t.GetElementType()!]);
        }
        else if (t.IsConstructedGenericType)
        {
            w.Write((byte)TypeForm.Generic);
            w.Write(_types[t.GetGenericTypeDefinition()]);
            var args = t.GetGenericArguments();
            w.Write(args.Length);
            foreach (var a in args) w.Write(_types[a]);
        }
        else if (Array.IndexOf(KnownTypes, t) is var known and >= 0)
        {
            // The position in KnownTypes is what is kept, so reordering that array changes the
            // meaning of copies already written.
            w.Write((byte)TypeForm.Known);
            w.Write(known);
        }
        else if (Registered(t) is var form and not TypeForm.Plain)
        {
            // The class name is enough because Registered has checked that the registry returns
            // this very type for it; a namesake takes the plain form.
            w.Write((byte)form);
            w.Write(_strings[t.Name]);
        }
        else
        {
            w.Write((byte)TypeForm.Plain);
            w.Write(_assemblies[t.Assembly]);
            // A metadata token is valid only within one build of a module, which is why the
            // assembly table carries the module version id.
            w.Write(t.MetadataToken);
            w.Write(_strings[t.FullName!]);
        }
    }

    /// <summary>
    /// Values go out without names or lengths, so their order and width are the format, and a
    /// reader has to take them in the same sequence.
    /// </summary>
    private void Node(NodePlan n)
    {
        _w.Write(Str(n.Name));
        _w.Write(Str(n.Tag));
        _w.Write(n.Layer);
        _w.Write(n.Active);
        Vec3(_w, n.Position);
        _w.Write(n.Rotation.X); _w.Write(n.Rotation.Y); _w.Write(n.Rotation.Z); _w.Write(n.Rotation.W);
        Vec3(_w, n.Scale);
        _w.Write(n.Parent);
        _w.Write(n.Index);
        _w.Write(Str(n.File));
        _w.Write(n.Line);
        _w.Write(OptStr(n.AuthoredRootName));
        _w.Write(n.Children.Count);
        foreach (int c in n.Children) _w.Write(c);
        _w.Write(n.Components.Count);
        foreach (var c in n.Components)
        {
            _w.Write(TypeId(c.Type));
            _w.Write(c.Index);
            _w.Write(Str(c.File));
            _w.Write(c.Line);
            Assignments(c.Assignments);
        }
    }

    private void Assignments(List<Assignment> list) => Assignments(list, _w);

    private void Assignments(List<Assignment> list, BinaryWriter w)
    {
        w.Write(list.Count);
        foreach (var a in list)
        {
            w.Write(Str(a.Member.Name));
            WriteValue(a.Value, w);
        }
    }

    /// <summary>
    /// Writes a shape byte, then the content, calling itself for list items and, through
    /// Assignments, for nested data. The writer is passed along so that a nested value lands in the
    /// same stream as its owner.
    /// </summary>
    private void WriteValue(ValueSpec v, BinaryWriter w)
    {
        switch (v)
        {
            case ConstSpec c:
                if (!_consts.TryGet(c, out int ci))
                {
                    // Prepared at the first meeting only: the value itself is written later, from
                    // the table, and its string or type must be entered by then.
                    ci = _consts.Add(c);
                    Prepare(c.Value);
                }
                w.Write((byte)PlanCache.ValueShape.Const);
                w.Write(ci);
                break;
            case ListSpec l:
                w.Write((byte)PlanCache.ValueShape.List);
                w.Write(TypeId(l.ElementType));
                w.Write(l.IsArray);
                w.Write(l.Items.Length);
                foreach (var item in l.Items) WriteValue(item, w);
                break;
            case DataSpec d:
                w.Write((byte)PlanCache.ValueShape.Data);
                w.Write(TypeId(d.Type));
                w.Write(d.FillExisting);
                Assignments(d.Assignments, w);
                break;
            case RefSpec r:
                w.Write((byte)PlanCache.ValueShape.Ref);
                Ref(r, w);
                break;
            case MaterialSpec m:
                // Only the number goes here; the loop in Write stores the definition, also for a
                // material first met inside another.
                int mi = _materials.Add(m.Def);
                w.Write((byte)PlanCache.ValueShape.Material);
                w.Write(mi);
                break;
            case EventSpec e:
                w.Write((byte)PlanCache.ValueShape.Event);
                w.Write(TypeId(e.MemberType));
                w.Write(e.ValueType == null ? -1 : TypeId(e.ValueType));
                w.Write(e.Calls.Count);
                foreach (var call in e.Calls) Call(call, w);
                break;
            default:
                throw new NotSupportedException(v.GetType().Name);
        }
    }

    private static void Ref(RefSpec r, BinaryWriter w)
    {
        w.Write((byte)r.Kind);
        w.Write(r.Node);
        w.Write(r.Component);
    }

    private void Call(EventCall c, BinaryWriter w)
    {
        var m = c.Method ?? throw new NotSupportedException("unresolved event call");
        var ps = m.GetParameters();
        Ref(c.Target, w);
        w.Write(Str(c.TargetText));
        w.Write(Str(c.MethodName));
        w.Write(OptStr(c.ArgumentText));
        w.Write(TypeId(m.DeclaringType!));
        w.Write(Str(m.Name));
        w.Write(ps.Length);
        // The parameter types tell overloads apart: SetLevel(int) and SetLevel(string) have the
        // same name and differ here.
        foreach (var p in ps) w.Write(TypeId(p.ParameterType));
        w.Write((byte)c.Mode);
        // The argument is written in place and not through the constant table, so it is prepared
        // right before ConstValue looks it up. No asset name is passed, so an argument that would
        // need one throws.
        Prepare(c.Argument);
        ConstValue(c.Argument, null, w);
        w.Write(c.Line);
    }

    private void MaterialBody(MaterialDef d, BinaryWriter w)
    {
        w.Write(Str(d.Name));
        w.Write(d.Type == typeof(SkyMaterial));
        w.Write(Str(d.File));
        w.Write(d.Line);
        Assignments(d.Assignments, w);
    }

    /// <summary>Enters the strings and types a constant needs before the tables are written.</summary>
    private void Prepare(object? v)
    {
        // Keep in step with ConstValue: a kind that looks up a string or type there needs a branch
        // that enters it here. The default enters the runtime type of a shared asset.
        switch (v)
        {
            case string s: Str(s); break;
            case Enum e: TypeId(e.GetType()); break;
            case null or bool or int or float or double or Vector2 or Vector3 or Vector4 or Quaternion or Color: break;
            default: TypeId(v.GetType()); break;
        }
    }

    private void ConstValue(object? v, string? assetName, BinaryWriter w)
    {
        switch (v)
        {
            case null: w.Write((byte)Value.Null); break;
            case string s: w.Write((byte)Value.String); w.Write(_strings[s]); break;
            case bool b: w.Write((byte)Value.Bool); w.Write(b); break;
            case int i: w.Write((byte)Value.Int); w.Write(i); break;
            case float f: w.Write((byte)Value.Float); w.Write(f); break;
            case double d: w.Write((byte)Value.Double); w.Write(d); break;
            case Vector2 a: w.Write((byte)Value.Vector2); w.Write(a.X); w.Write(a.Y); break;
            case Vector3 a: w.Write((byte)Value.Vector3); Vec3(w, a); break;
            case Vector4 a: w.Write((byte)Value.Vector4); w.Write(a.X); w.Write(a.Y); w.Write(a.Z); w.Write(a.W); break;
            case Quaternion q: w.Write((byte)Value.Quaternion); w.Write(q.X); w.Write(q.Y); w.Write(q.Z); w.Write(q.W); break;
            case Color c: w.Write((byte)Value.Color); w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); break;
            case Enum e:
                w.Write((byte)Value.Enum);
                w.Write(_types[e.GetType()]);
                // One 64-bit field serves enums of each underlying width; a ulong value above
                // long.MaxValue makes the conversion throw OverflowException.
                w.Write(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                // A shared asset: kept by the name it was looked up by.
                if (assetName == null) throw new NotSupportedException(v.GetType().Name);
                w.Write((byte)Value.Asset);
                w.Write(_types[v.GetType()]);
                w.Write(Str(assetName));
                break;
        }
    }

    private static void Vec3(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
}
