/*
 * Feeds broken scene, prefab and material files to the loader and checks that each failure carries
 * what a person needs to find it: a kind in the message, a file, a line and an offending name. A
 * table of broken scenes drives one theory, which writes the row's scene beside a fixed wheel
 * prefab, loads it through a host and expects a SceneLoadException and an empty world. The other
 * tests cover limits on nesting, self-placement, object count and file size, and a validator that
 * collects errors across files where a load throws a single one.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Scenes;

public class SceneErrorTests
{
    private const string Wheel = """
        root:
          name: Wheel
          components:
            - Probe: { Lamp: Wheel/Nope }
        """;

    // kind, scene text, file the error names, line, offending name
    public static TheoryData<string, string, string, int, string> Broken => new()
    {
        { "malformed YAML", "objects:\n  - name: A\n   bad: [1, 2\n", "scenes/s.yaml", 3, "" },
        { "unknown component type", "objects:\n  - name: A\n    components:\n      - Wheelz: {}\n", "scenes/s.yaml", 4, "Wheelz" },
        { "has no field", "objects:\n  - name: A\n    components:\n      - Probe:\n          Cont: 3\n", "scenes/s.yaml", 5, "Cont" },
        { "wrong value type", "objects:\n  - name: A\n    components:\n      - Probe: { Count: lots }\n", "scenes/s.yaml", 4, "Probe.Count" },
        { "wrong value type", "objects:\n  - name: A\n    components:\n      - Probe:\n          Tint: [1, 0]\n", "scenes/s.yaml", 5, "Probe.Tint" },
        { "wrong value type", "objects:\n  - name: A\n    components:\n      - Probe: { Key: Shift }\n", "scenes/s.yaml", 4, "Probe.Key" },
        { "wrong value type", "objects:\n  - name: A\n    components:\n      - Probe: { Lamp: \"A:Probe\" }\n", "scenes/s.yaml", 4, "A:Probe" },
        { "unresolved reference", "objects:\n  - name: A\n    components:\n      - Probe:\n          Other: A/Missing\n", "scenes/s.yaml", 5, "A/Missing" },
        { "unresolved reference", "objects:\n  - name: A\n    components:\n      - Probe: { Lamp: A }\n", "scenes/s.yaml", 4, "A" },
        { "unresolved reference", "objects:\n  - prefab: wheel\n", "prefabs/wheel.yaml", 4, "Wheel/Nope" },
        { "ambiguous path", "objects:\n  - name: A\n    components: [ Probe: { Other: B/C } ]\n  - name: B\n    children: [ { name: C }, { name: C } ]\n", "scenes/s.yaml", 3, "B/C" },
        { "ambiguous path", "objects:\n  - name: A\n    components: [ Probe: { Lamp: B } ]\n  - name: B\n    components: [ Light, Light ]\n", "scenes/s.yaml", 3, "B" },
        { "ambiguous path", "objects:\n  - name: A\n    components: [ Probe: { Other: B } ]\n  - name: B\n  - name: B\n", "scenes/s.yaml", 3, "B" },
        { "missing event target", "objects:\n  - name: A\n    components:\n      - Switchboard: { Pressed: \"A:Switchboard.Nothing\" }\n", "scenes/s.yaml", 4, "Nothing" },
        { "missing event target", "objects:\n  - name: A\n    components:\n      - Switchboard: { Pressed: \"A:Switchboard.SelectLevel(two)\" }\n", "scenes/s.yaml", 4, "SelectLevel" },
        { "missing event target", "objects:\n  - name: A\n    components:\n      - Switchboard: { Pressed: \"A:Switchboard.Answer\" }\n", "scenes/s.yaml", 4, "Answer" },
        { "missing event target", "objects:\n  - name: A\n    components:\n      - Switchboard: { Pressed: \"A:Switchboard.StopAllRoutines\" }\n", "scenes/s.yaml", 4, "StopAllRoutines" },
        { "unknown material", "objects:\n  - name: A\n    components: [ MeshRenderer: { Material: Nope } ]\n", "scenes/s.yaml", 3, "Nope" },
        { "unknown type", "objects:\n  - name: A\n    components: [ MeshRenderer: { Shape: { type: Blob } } ]\n", "scenes/s.yaml", 3, "Blob" },
        { "unknown picture", "objects:\n  - name: A\n    components: [ Image: { Picture: icon.nope } ]\n", "scenes/s.yaml", 3, "icon.nope" },
        { "prefab not found", "objects:\n  - prefab: nope\n", "scenes/s.yaml", 2, "nope" },
        { "plain path inside prefabs", "objects:\n  - prefab: ../scenes/s\n", "scenes/s.yaml", 2, "../scenes/s" },
        { "anchors are not supported", "objects:\n  - &a { name: A }\n  - *a\n", "scenes/s.yaml", 2, "&a" },
        { "key appears twice", "objects:\n  - name: A\n    name: B\n", "scenes/s.yaml", 3, "name" },
        { "unknown key", "objects:\n  - name: A\n    postion: [0, 0, 0]\n", "scenes/s.yaml", 3, "postion" },
        { "'layer' must be", "objects:\n  - name: A\n    layer: 40\n", "scenes/s.yaml", 3, "layer" },
        { "has no field", "objects:\n  - prefab: wheel\n    overrides:\n      \":Probe\": { Nope: 1 }\n", "scenes/s.yaml", 4, "Nope" },
        { "has no component", "objects:\n  - prefab: wheel\n    overrides:\n      \":Light\": { Range: 1 }\n", "scenes/s.yaml", 4, ":Light" },
        // These once escaped as a stack trace, or passed and then broke play or ate the memory.
        { "malformed YAML", "objects:\n  - name: A\n    components: [ Probe: { Steps: [1, 2\n", "scenes/s.yaml", 3, "" },
        { "malformed YAML", "objects:\n  - { name: A, components: [ Probe\n", "scenes/s.yaml", 2, "" },
        { "malformed YAML", "objects: [\n", "scenes/s.yaml", 1, "" },
        { "value out of range", "objects:\n  - name: A\n    components: [ MeshRenderer: { Shape: { type: Cylinder, Segments: 50000000 } } ]\n", "scenes/s.yaml", 3, "MeshRenderer.Shape.Segments" },
        { "value out of range", "objects:\n  - name: A\n    components:\n      - Rigidbody: { Mass: -1500 }\n", "scenes/s.yaml", 4, "Rigidbody.Mass" },
        { "'scale' must be", "objects:\n  - name: A\n    scale: 0\n", "scenes/s.yaml", 3, "scale" },
        { "'scale' must be", "objects:\n  - name: A\n    scale: [1, 0, 1]\n", "scenes/s.yaml", 3, "scale" },
        { "at least one object", "objects: []\n", "scenes/s.yaml", 1, "" },
        { "at least one object", "# nothing here yet\n", "scenes/s.yaml", 1, "" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void Each_error_names_file_line_and_the_offending_name(string kind, string scene, string file, int line, string name)
    {
        using var a = new TempAssets();
        a.Prefab("wheel", Wheel).Scene("s", scene);
        var host = a.Host();
        // Load must throw here, unlike the scene manager's TryLoadNow, which answers false and
        // keeps the error for later.
        var e = Assert.Throws<SceneLoadException>(() => host.Load("s"));
        // The kind is only a fragment of the message, so the wording around it can change without
        // touching the table.
        Assert.Contains(kind, e.Message);
        // Rows give the path below the assets folder; the reported path starts at "assets/" with
        // forward slashes and leaves out the temporary folder.
        Assert.Equal("assets/" + file, e.File);
        Assert.Equal(line, e.Line);
        // Malformed YAML and scenes without objects have no name to blame, so their rows hold an
        // empty string and skip this check.
        if (name.Length > 0) Assert.Equal(name, e.Offender);
        // The prefix has the form "assets/scenes/s.yaml:4: ", with lines counted from 1.
        Assert.StartsWith($"assets/{file}:{line}: ", e.Message);
        Assert.Empty(host.World.Objects); // nothing was created
    }

    [Fact]
    public void Hostile_files_hit_limits_instead_of_exhausting_the_loader()
    {
        using var a = new TempAssets();
        // The 100 opening brackets are matched by 100 closing ones, so the text is well-formed
        // YAML and only the nesting limit can refuse it.
        var deep = "objects:\n  - name: A\n    components: [ Probe: { Steps: " + new string('[', 100) + new string(']', 100) + " } ]\n";
        // The prefab has itself as a child, so expanding it without a check would never end.
        var self = "root:\n  name: Loop\n  children:\n    - prefab: loop\n";
        // At 9 + 30 * 12 = 369 bytes and 30 objects, this one text serves both the object limit
        // and the file size limit below.
        var huge = "objects:\n" + string.Concat(Enumerable.Repeat("  - name: X\n", 30));
        a.Scene("deep", deep).Prefab("loop", self).Scene("loops", "objects:\n  - prefab: loop\n").Scene("huge", huge);
        // A limit of 10 lets a short file reach it. The other two files must still fail for their
        // own reason, so the loop has to be recognised as a loop and not merely counted as too
        // many objects.
        var lib = new AssetLibrary(a.Dir, TestRegistry.Create()) { MaxObjects = 10 };
        // Prepare is called on the source directly, which shows that the refusal comes before any
        // world is involved.
        Assert.Contains("nesting deeper", Assert.Throws<SceneLoadException>(() => new YamlSceneSource(lib, "deep").Prepare()).Message);
        Assert.Contains("places itself", Assert.Throws<SceneLoadException>(() => new YamlSceneSource(lib, "loops").Prepare()).Message);
        Assert.Contains("more than 10 objects", Assert.Throws<SceneLoadException>(() => new YamlSceneSource(lib, "huge").Prepare()).Message);
        // The lowered byte limit goes in with the library's constructor, and MaxObjects is left
        // alone here, so the size check is the one that must answer.
        var tiny = new AssetLibrary(a.Dir, TestRegistry.Create(), new YamlLimits { MaxFileBytes = 64 });
        Assert.Contains("larger than 64 bytes", Assert.Throws<SceneLoadException>(() => new YamlSceneSource(tiny, "huge").Prepare()).Message);
    }

    [Fact]
    public void Validation_reports_every_error_of_every_file_at_once()
    {
        using var a = new TempAssets();
        // The three-digit colour is the planted error in this file; the validator is expected to
        // refuse it under the name Good.Color.
        a.Write("materials/m.yaml", "materials:\n  Good: { Color: \"#fff\" }\n")
         .Prefab("wheel", Wheel)
         .Scene("one", "objects:\n  - name: A\n    components: [ Nope1 ]\n  - name: B\n    components: [ Probe: { Count: x } ]\n")
         .Scene("two", "objects:\n  - name: A\n    components: [ Nope2 ]\n");
        var errors = SceneValidator.ValidateAll(a.Library());
        // Names are searched rather than compared as a list, so neither the order of the errors
        // nor an extra one fails the test.
        var names = errors.Select(e => e.Offender).ToList();
        Assert.Contains("Nope1", names);
        // This error follows Nope1 in the same scene, so validation has to go on after the first
        // error in a file.
        Assert.Contains("Probe.Count", names);
        Assert.Contains("Nope2", names);
        // Neither scene places the wheel, so this error can only be found by checking prefabs in
        // their own right.
        Assert.Contains("Wheel/Nope", names);
        Assert.Contains(errors, e => e.File == "assets/materials/m.yaml" && e.Offender == "Good.Color");
    }
}
