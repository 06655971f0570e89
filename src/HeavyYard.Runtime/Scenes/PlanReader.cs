/*
 * Rebuilds a scene plan from the bytes of a kept file. Read first compares the header with the
 * current assets, files, material stamp and loaded assemblies, then fills the string, type,
 * constant and material tables, and last reads the environment and the nodes, which point into
 * those tables by index. The stream is read once, forwards, so the order of reads is the file
 * format and must match PlanWriter. A plan that no longer applies gives null; damaged content
 * throws, and PlanCache.TryRead turns that into null too. An instance serves one Read, since the
 * tables, counts and collected references live in its fields.
 */
using System.Numerics;
using System.Reflection;
using System.Text;
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Mathematics;
using HeavyYard.Runtime.Rendering;
using static HeavyYard.Runtime.Scenes.PlanCache;

namespace HeavyYard.Runtime.Scenes;

/// <summary>A kept copy read back into a plan, every index, type, member and call target checked as it is read.</summary>
internal sealed class PlanReader
{
    private readonly BinaryReader _r;
    private readonly AssetLibrary _library;
    private readonly ComponentRegistry _registry;
    /// <summary>
    /// The tables are filled in the order strings, types, constants, materials, because entries of
    /// a later table name entries of an earlier one by index.
    /// </summary>
    private string[] _strings = Array.Empty<string>();
    private Type[] _types = Array.Empty<Type>();
    private ConstSpec[] _consts = Array.Empty<ConstSpec>();
    private MaterialDef[] _materials = Array.Empty<MaterialDef>();
    /// <summary>
    /// Set before the first node is read, since ReadNode checks child and component numbers against
    /// them.
    /// </summary>
    private int _nodeCount, _componentCount;

    public PlanReader(byte[] bytes, AssetLibrary library)
    {
        _r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        _library = library;
        _registry = library.Registry;
    }

    /// <summary>
    /// Leaves key null until the whole plan has passed, so a caller never gets a key without its
    /// plan.
    /// </summary>
    public ScenePlan? Read(string scenePath, Func<string> materialStamp, out PlanKey? key)
    {
        key = null;
        if (_r.ReadUInt64() != Magic || _r.ReadInt32() != Format) return null;
        string assets = _r.ReadString(), scene = _r.ReadString(), stamp = _r.ReadString();
        if (assets != _library.AssetsDir || scene != scenePath) return null;
        int fileCount = Count(_r.ReadInt32());
        var files = new List<(string, DateTime, long)>(fileCount);
        for (int i = 0; i < fileCount; i++)
        {
            string f = _r.ReadString();
            var time = new DateTime(_r.ReadInt64(), DateTimeKind.Utc);
            long length = _r.ReadInt64();
            // One source file that has changed is enough to drop the plan, before any of the
            // tables are read.
            if (_library.IsStale(f, time, length)) return null;
            files.Add((f, time, length));
        }
        // The stamp comes from a function, so it is only worked out once the paths and files have
        // matched.
        if (stamp != materialStamp()) return null;

        // Looked up by simple name; where two loaded assemblies share one, the first found is
        // kept. Dynamic assemblies are left out.
        var loaded = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (!a.IsDynamic && a.GetName().Name is { } n) loaded.TryAdd(n, a);
        var assemblies = new Assembly[Count(_r.ReadInt32())];
        for (int i = 0; i < assemblies.Length; i++)
        {
            string name = _r.ReadString();
            var mvid = new Guid(_r.ReadBytes(16));
            // Only assemblies the game has loaded, and only the very build the plan was made with.
            if (!loaded.TryGetValue(name, out var a) || a.ManifestModule.ModuleVersionId != mvid) return null;
            assemblies[i] = a;
        }
        // From here on the tables are read in dependency order; moving one block would make the
        // ones after it index into empty arrays.
        _strings = new string[Count(_r.ReadInt32())];
        for (int i = 0; i < _strings.Length; i++) _strings[i] = _r.ReadString();
        _types = new Type[Count(_r.ReadInt32())];
        _r.ReadInt32(); // the table's length in bytes
        for (int i = 0; i < _types.Length; i++) _types[i] = ReadType(assemblies, i);
        _consts = new ConstSpec[Count(_r.ReadInt32())];
        // Not used here, but it has to be read to bring the stream to the first constant.
        _r.ReadInt32();
        for (int i = 0; i < _consts.Length; i++) _consts[i] = ReadConst(out _);
        _materials = new MaterialDef[Count(_r.ReadInt32())];
        _r.ReadInt32();
        for (int i = 0; i < _materials.Length; i++) _materials[i] = ReadMaterial();
        // Read only to step over it; the environment's assignments start right after.
        _r.ReadInt32();

        var plan = new ScenePlan();
        var settings = TypeBinder.For(typeof(RenderSettings));
        // These may hold references to nodes whose count is not yet known, which is one reason
        // references are checked at the end.
        ReadAssignments(plan.Environment, settings);
        _componentCount = plan.ComponentCount = Count(_r.ReadInt32());
        _nodeCount = Count(_r.ReadInt32());
        // Marks the component numbers already taken. With three components the nodes must use 0, 1
        // and 2 once each, in whatever order: a repeat throws in ReadNode, a gap is found below.
        var seen = new bool[_componentCount];
        for (int i = 0; i < _nodeCount; i++) plan.Nodes.Add(ReadNode(i, seen));
        // The 8 bytes left over are the checksum that TryRead has already compared. More or fewer
        // means the reads went out of step with the file.
        if (_r.ReadInt32() != EndMark || _r.BaseStream.Length - _r.BaseStream.Position != 8 || Array.IndexOf(seen, false) >= 0) return null;
        CheckReferences(plan);
        key = new PlanKey(assets, scene, files, stamp);
        return plan;
    }

    /// <summary>A count no larger than the bytes left, so a damaged count cannot ask for a huge table.</summary>
    private int Count(int n) => n >= 0 && n <= _r.BaseStream.Length - _r.BaseStream.Position ? n : throw new InvalidDataException("count");

    /// <summary>
    /// An index outside the table throws, which TryRead treats as no cache; the other direct table
    /// lookups rely on the same.
    /// </summary>
    private string Str(int i) => _strings[i];

    /// <summary>
    /// A negative index stands for null, which keeps a missing text apart from an empty one.
    /// </summary>
    private string? OptStr()
    {
        int i = _r.ReadInt32();
        return i < 0 ? null : _strings[i];
    }

    /// <summary>
    /// Reads the entry at position index. Compound types are put together from entries before it:
    /// with List&lt;&gt; at 0 and float at 1, entry 2 can be Generic with definition 0 and the
    /// single argument 1, giving List&lt;float&gt;.
    /// </summary>
    private Type ReadType(Assembly[] assemblies, int index)
    {
        switch ((TypeForm)_r.ReadByte())
        {
            case TypeForm.Plain:
                // By its token, which the assembly's version id makes certain: a search by name
                // first builds the assembly's table of names (~10 ms).
                var a = assemblies[_r.ReadInt32()];
                var plain = a.ManifestModule.ResolveType(_r.ReadInt32());
                // The full name is compared as well, so a token that leads to some other type is
                // refused.
                return plain.FullName == Str(_r.ReadInt32()) ? plain : throw new InvalidDataException("type token");
            case TypeForm.Known:
                // The stored number is a position in KnownTypes, for example 2 for float, so
                // reordering that array changes what existing files mean.
                return KnownTypes[_r.ReadInt32()];
            case TypeForm.Component:
                return _registry.TryGetComponentType(Str(_r.ReadInt32()), out var component) ? component : throw new InvalidDataException("component type");
            case TypeForm.Data:
                return _registry.TryGetDataType(Str(_r.ReadInt32()), out var data) ? data : throw new InvalidDataException("data type");
            case TypeForm.Array:
                return Earlier(_r.ReadInt32(), index).MakeArrayType();
            case TypeForm.Generic:
                var def = Earlier(_r.ReadInt32(), index);
                var args = new Type[Count(_r.ReadInt32())];
                for (int i = 0; i < args.Length; i++) args[i] = Earlier(_r.ReadInt32(), index);
                return def.MakeGenericType(args);
            default:
                throw new InvalidDataException("type");
        }
    }

    /// <summary>
    /// Slots from index onwards are still null while the table is being filled, so only entries
    /// before the current one may be used. This also rules out a type that contains itself.
    /// </summary>
    private Type Earlier(int i, int index) => i >= 0 && i < index ? _types[i] : throw new InvalidDataException("type order");

    private ConstSpec ReadConst(out object? value)
    {
        value = ReadValue(out string? assetName);
        return new ConstSpec(value) { AssetName = assetName };
    }

    /// <summary>
    /// Reads one tagged value. The several reads in a constructor call run left to right, so the
    /// argument order is also the order in the file. assetName is set only for an asset.
    /// </summary>
    private object? ReadValue(out string? assetName)
    {
        assetName = null;
        switch ((Value)_r.ReadByte())
        {
            case Value.Null: return null;
            case Value.String: return Str(_r.ReadInt32());
            case Value.Bool: return _r.ReadBoolean();
            case Value.Int: return _r.ReadInt32();
            case Value.Float: return _r.ReadSingle();
            case Value.Double: return _r.ReadDouble();
            case Value.Vector2: return new Vector2(_r.ReadSingle(), _r.ReadSingle());
            case Value.Vector3: return Vec3();
            case Value.Vector4: return new Vector4(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
            case Value.Quaternion: return new Quaternion(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
            case Value.Color: return new Color(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
            case Value.Enum:
                var type = _types[_r.ReadInt32()];
                if (!type.IsEnum) throw new InvalidDataException("enum");
                // Enum values are kept as 64-bit numbers whatever their underlying type; ToObject
                // boxes them as the enum itself, so the value has the type its field expects.
                return Enum.ToObject(type, _r.ReadInt64());
            case Value.Asset:
                var assetType = _types[_r.ReadInt32()];
                assetName = Str(_r.ReadInt32());
                if (!_registry.TryGetNamed(assetType, out var lookup)) throw new InvalidDataException("asset type");
                // An asset is stored by name and looked up again, so the plan holds the object
                // registered in this run. A name that is no longer known makes the whole plan
                // unusable.
                return lookup(assetName) ?? throw new InvalidDataException("asset");
            default:
                throw new InvalidDataException("value");
        }
    }

    private Vector3 Vec3() => new(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());

    private MaterialDef ReadMaterial()
    {
        string name = Str(_r.ReadInt32());
        var type = _r.ReadBoolean() ? typeof(SkyMaterial) : typeof(Material);
        // The file text and the line are read as the arguments are evaluated, after the name and
        // the sky flag.
        var def = new MaterialDef(name, type, Str(_r.ReadInt32()), _r.ReadInt32());
        ReadAssignments(def.Assignments, TypeBinder.For(type));
        return def;
    }

    private NodePlan ReadNode(int index, bool[] seen)
    {
        // Initializers run in the order written, so these lines follow the file's layout and
        // cannot be sorted or regrouped.
        var n = new NodePlan
        {
            Name = Str(_r.ReadInt32()),
            Tag = Str(_r.ReadInt32()),
            Layer = _r.ReadInt32(),
            Active = _r.ReadBoolean(),
            Position = Vec3(),
            Rotation = new Quaternion(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle()),
            Scale = Vec3(),
            Parent = _r.ReadInt32(),
            Index = _r.ReadInt32(),
            File = Str(_r.ReadInt32()),
            Line = _r.ReadInt32(),
            AuthoredRootName = OptStr(),
        };
        // Parents come first: the builder reads each parent's object before its children's.
        if (n.Index != index || n.Parent < -1 || n.Parent >= index) throw new InvalidDataException("node order");
        int children = Count(_r.ReadInt32());
        for (int i = 0; i < children; i++)
        {
            int c = _r.ReadInt32();
            // Children must come after their parent and inside the plan: in a plan of four nodes,
            // node 1 may list only 2 and 3.
            if (c <= index || c >= _nodeCount) throw new InvalidDataException("child");
            n.Children.Add(c);
        }
        int components = Count(_r.ReadInt32());
        for (int i = 0; i < components; i++)
        {
            var type = _types[_r.ReadInt32()];
            if (!_registry.IsComponentRegistered(type)) throw new InvalidDataException("component type");
            int at = _r.ReadInt32();
            // A number out of range or already taken by another component would leave two plans
            // claiming one slot, or none filling it.
            if (at < 0 || at >= _componentCount || seen[at]) throw new InvalidDataException("component index");
            seen[at] = true;
            var cp = new ComponentPlan(type, index, Str(_r.ReadInt32()), _r.ReadInt32()) { Index = at };
            ReadAssignments(cp.Assignments, TypeBinder.For(type));
            n.Components.Add(cp);
        }
        return n;
    }

    /// <summary>
    /// Reads name and value pairs for the members of one type. The name must equal the member's own
    /// name exactly, whatever spelling Find would also accept. Values can be data objects with
    /// assignments of their own, so this and ReadSpec call each other.
    /// </summary>
    private void ReadAssignments(List<Assignment> list, TypeBinder binder)
    {
        int count = Count(_r.ReadInt32());
        for (int i = 0; i < count; i++)
        {
            string name = Str(_r.ReadInt32());
            var member = binder.Find(name);
            if (member == null || member.Name != name) throw new InvalidDataException("member");
            list.Add(new Assignment(member, ReadSpec()));
        }
    }

    private ValueSpec ReadSpec()
    {
        switch ((ValueShape)_r.ReadByte())
        {
            case ValueShape.Const:
                // Returns the table's own instance, so equal constants stay shared between all the
                // assignments that use them, as PlanCompaction left them.
                return _consts[_r.ReadInt32()];
            case ValueShape.List:
                var element = _types[_r.ReadInt32()];
                bool array = _r.ReadBoolean();
                var items = new ValueSpec[Count(_r.ReadInt32())];
                for (int i = 0; i < items.Length; i++) items[i] = ReadSpec();
                return new ListSpec(element, array, items);
            case ValueShape.Data:
                var type = _types[_r.ReadInt32()];
                // The type table can hold types that are not registered data, so this is checked
                // before a spec that would create one is made.
                if (!_registry.IsDataRegistered(type)) throw new InvalidDataException("data type");
                var data = new DataSpec(type, _r.ReadBoolean());
                ReadAssignments(data.Assignments, TypeBinder.For(type));
                return data;
            case ValueShape.Ref:
                return ReadRef();
            case ValueShape.Material:
                return new MaterialSpec(_materials[_r.ReadInt32()]);
            case ValueShape.Event:
                var memberType = _types[_r.ReadInt32()];
                // A negative index means the event carries no value type.
                int vt = _r.ReadInt32();
                var spec = new EventSpec(memberType, vt < 0 ? null : _types[vt]);
                int calls = Count(_r.ReadInt32());
                for (int i = 0; i < calls; i++) spec.Calls.Add(ReadCall());
                return spec;
            default:
                throw new InvalidDataException("spec");
        }
    }

    /// <summary>
    /// Collects the references met anywhere in the plan, event targets included, for
    /// CheckReferences to go through once the counts are known.
    /// </summary>
    private readonly List<RefSpec> _refs = new();

    /// <summary>
    /// Both numbers are stored for each kind of reference, but only the one its kind uses is
    /// checked later. The check cannot be made here, because a reference may point to a node that
    /// has not been read.
    /// </summary>
    private RefSpec ReadRef()
    {
        var kind = (RefKind)_r.ReadByte();
        if (kind is not (RefKind.Object or RefKind.Transform or RefKind.Component)) throw new InvalidDataException("reference");
        var r = new RefSpec { Kind = kind, Node = _r.ReadInt32(), Component = _r.ReadInt32() };
        _refs.Add(r);
        return r;
    }

    /// <summary>
    /// Reads one call of an event and finds its method again by declaring type, name and parameter
    /// types, which tells overloads apart.
    /// </summary>
    private EventCall ReadCall()
    {
        var call = new EventCall { Target = ReadRef() };
        call.TargetText = Str(_r.ReadInt32());
        call.MethodName = Str(_r.ReadInt32());
        call.ArgumentText = OptStr();
        var declaring = _types[_r.ReadInt32()];
        string name = Str(_r.ReadInt32());
        var ps = new Type[Count(_r.ReadInt32())];
        for (int i = 0; i < ps.Length; i++) ps[i] = _types[_r.ReadInt32()];
        var m = declaring.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, ps);
        // The same operations the compiler lets data call, and no other.
        if (m == null || m.Name != call.MethodName || m.IsSpecialName || m.ReturnType != typeof(void) || ps.Length > 1 || !SceneCompiler.Callable(m, declaring))
            throw new InvalidDataException("event target");
        call.Method = m;
        call.Mode = (CallMode)_r.ReadByte();
        // NoArgument must go with a method without parameters, and the other two modes with one
        // that has a parameter. As longer parameter lists were refused above, ps[0] exists
        // whenever the mode is Constant.
        if (call.Mode is not (CallMode.NoArgument or CallMode.Constant or CallMode.PassValue) || (call.Mode == CallMode.NoArgument) != (ps.Length == 0))
            throw new InvalidDataException("event mode");
        // Read in every mode, because the file holds a value here even when the call does not use
        // it.
        call.Argument = ReadValue(out _);
        // The types must be identical, with no conversion: a stored int for a float parameter is
        // refused.
        if (call.Mode == CallMode.Constant && (call.Argument == null || call.Argument.GetType() != ps[0])) throw new InvalidDataException("event argument");
        call.Line = _r.ReadInt32();
        return call;
    }

    /// <summary>Every reference points inside the plan, so a build never indexes past its objects.</summary>
    private void CheckReferences(ScenePlan plan)
    {
        foreach (var r in _refs)
        {
            // A component reference is measured against the component count, the other kinds
            // against the node count. With 5 nodes and 8 components, 6 is valid for a component
            // but not for an object or transform.
            if (r.Kind == RefKind.Component ? r.Component < 0 || r.Component >= plan.ComponentCount : r.Node < 0 || r.Node >= _nodeCount)
                throw new InvalidDataException("reference");
        }
    }
}
