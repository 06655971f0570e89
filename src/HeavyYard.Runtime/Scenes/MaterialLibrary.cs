/*
 * Turns materials mappings into named definitions that a build later makes into live materials.
 * Read checks each entry, picks its type and compiles its values into assignments; an entry or
 * value it cannot use is reported to the shared error list and skipped, so one pass can report
 * several mistakes. No material exists until Create replays the stored assignments on a new
 * instance.
 */
using HeavyYard.Runtime.Rendering;

namespace HeavyYard.Runtime.Scenes;

/// <summary>A named material as written in data; each build makes one instance of it per scene.</summary>
internal sealed class MaterialDef
{
    public MaterialDef(string name, Type type, string file, int line) { Name = name; Type = type; File = file; Line = line; }
    public string Name { get; }
    public Type Type { get; }
    public string File { get; }
    public int Line { get; }
    /// <summary>
    /// Filled after construction, from YAML by MaterialTable.Read or from a kept plan by
    /// PlanReader.
    /// </summary>
    public readonly List<Assignment> Assignments = new();

    public Material Create(BuildContext ctx)
    {
        Material m = Type == typeof(SkyMaterial) ? new SkyMaterial() : new Material();
        m.Name = Name;
        DataSpec.Apply(m, Assignments, ctx);
        return m;
    }
}

/// <summary>Material tables: the shared library under assets/materials, and a file's own <c>materials:</c> section.</summary>
internal sealed class MaterialTable
{
    public readonly Dictionary<string, MaterialDef> ByName = new(StringComparer.Ordinal);

    /// <summary>Reads a <c>materials:</c> mapping of name to definition into this table.</summary>
    public void Read(YamlTree section, string file, SceneErrors errors, MaterialTable? library)
    {
        if (section.Kind != YamlKind.Mapping)
        {
            errors.Add("'materials' must map names to materials", file, section.Line, "materials");
            return;
        }
        foreach (var (keyNode, body) in section.Pairs)
        {
            string name = keyNode.Value ?? "";
            // The first definition wins: a repeat in this table, or of a name the library holds,
            // is reported with the earlier place and dropped.
            if (ByName.TryGetValue(name, out var prior) || (library != null && library.ByName.TryGetValue(name, out prior)))
            {
                errors.Add($"material defined twice (first at {prior.File}:{prior.Line})", file, keyNode.Line, name);
                continue;
            }
            // A name with nothing after it is allowed and gives a material with its default
            // values.
            if (body.Kind != YamlKind.Mapping && !body.IsNull)
            {
                errors.Add("a material must be a mapping of its values", file, body.Line, name);
                continue;
            }
            var type = typeof(Material);
            var typeNode = body.Get("type");
            if (typeNode != null)
            {
                if (typeNode.Value is "Sky" or "SkyMaterial") type = typeof(SkyMaterial);
                else if (typeNode.Value is not ("Material" or "Surface"))
                {
                    errors.Add("unknown material type (use Sky or leave it out)", file, typeNode.Line, typeNode.Value);
                    continue;
                }
            }
            var def = new MaterialDef(name, type, file, keyNode.Line);
            var binder = TypeBinder.For(type);
            foreach (var (k, v) in body.Pairs)
            {
                if (k.Value == "type") continue;
                var member = binder.Find(k.Value!);
                // Name is refused like an unknown member because the mapping key already names the
                // material, and Create applies assignments after setting it.
                if (member == null || member.Name == nameof(Material.Name))
                {
                    errors.Add($"material '{name}' has no value", file, k.Line, k.Value);
                    continue;
                }
                var compiled = SceneCompiler.CompilePlainValue(v, member.Type, file, $"{name}.{member.Name}", errors, member.Range);
                if (compiled != null) def.Assignments.Add(new Assignment(member, compiled));
            }
            // Stored even when some values failed to compile, so a later entry of the same name is
            // still reported as a repeat.
            ByName[name] = def;
        }
    }
}
