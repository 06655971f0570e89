/*
 * Loads whole scenes through a headless host and checks the live objects: field defaults and
 * overrides, references within and across prefabs, event bindings, material sharing, and reloading
 * after a file changes. Apart from the sandbox test, which reads the real assets folder, each test
 * writes small YAML files with TempAssets, loads them by name and finds the results in the world.
 * The files must exist before the host is made, and tests of reloading rewrite them afterwards.
 */
using System.Numerics;
using HeavyYard.Runtime;

namespace HeavyYard.Runtime.Tests.Scenes;

public class SceneLoaderTests
{
    [Fact]
    public void Sandbox_scene_loads_with_its_renderers_lights_and_camera()
    {
        // Uses the project's own assets, so an edit to the sandbox scene can break the numbers and
        // names checked below.
        var assets = AssetLocator.FindOrThrow();
        var host = new HeadlessHost();
        YamlSceneSource.RegisterAll(host.World.Scenes, new AssetLibrary(assets, TestRegistry.Create()));
        host.Load("sandbox");
        host.Step(3);
        var reg = RenderRegistry.Of(host.World);
        Assert.True(reg.Renderers.Count > 10);
        Assert.Contains(reg.Lights, l => l.Type == LightType.Directional);
        Assert.DoesNotContain(reg.Lights, l => l.Type == LightType.Spot); // authored disabled
        Assert.NotNull(reg.MainCamera);
        Assert.Equal("DaySky", RenderSettings.Of(host.World).Sky?.Name);
        var chase = host.World.FindComponent<ChaseCamera>()!;
        Assert.Equal(12f, chase.Distance);
        // The target is written in the scene as a reference, so this also shows that it was
        // resolved to a live object.
        Assert.Equal("Machine", chase.Target!.Object.Name);
        var paintUsers = reg.Renderers.Where(r => r.SharedMaterial?.Name == "SandboxPaint").ToList();
        Assert.Equal(2, paintUsers.Count);
        // Equal names could still belong to two separate materials; only the reference check
        // proves that both renderers share one.
        Assert.Same(paintUsers[0].SharedMaterial, paintUsers[1].SharedMaterial);
    }

    [Fact]
    public void Fields_left_out_keep_code_defaults_and_written_ones_are_set_before_creation()
    {
        using var a = new TempAssets();
        // B comes after A and starts inactive, so A's Other and Peer are forward references to an
        // object whose creation hook has not run. A's Probe leaves out Count, Speed, Flag and
        // Offset on purpose.
        a.Scene("s", """
            materials:
              Red: { Color: [1, 0, 0] }
            objects:
              - name: A
                position: [1, 2, 3]
                rotation: [0, 90, 0]
                scale: 2
                tag: Player
                layer: 8
                components:
                  - Probe:
                      Label: set
                      Tint: "#FF000080"
                      Key: LeftShift
                      Kind: spot
                      Turn: [0, 90, 0]
                      Paint: Red
                      Other: B
                      Peer: B
                      Steps: [1, 2.5]
                      Response: { End: 9 }
                      Clip: horn
              - name: B
                active: false
                components:
                  - Probe: { Label: b }
            """);
        var host = a.Host();
        host.Load("s");
        var o = host.World.Find("A")!;
        var p = o.GetComponent<Probe>()!;
        Assert.Equal((7, 2.5f, false, new Vector3(1, 2, 3)), (p.Count, p.Speed, p.Flag, p.Offset)); // defaults
        Assert.Equal(1f, p.Response.Start); // nested default kept
        Assert.Equal(9f, p.Response.End);
        Assert.Equal("set", p.Label);
        // The last pair of hex digits is alpha: 80 is 128 in decimal.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.Tint);
        Assert.Equal((KeyCode.LeftShift, LightType.Spot), (p.Key, p.Kind));
        // Turn is written as three Euler angles in degrees but stored as a quaternion, so it is
        // compared by angle with a small tolerance.
        Assert.True(MathUtil.Angle(p.Turn, MathUtil.Euler(0, 90, 0)) < 0.01f);
        Assert.Equal("Red", p.Paint!.Name);
        Assert.Equal(new List<float> { 1, 2.5f }, p.Steps);
        // The test writes no file for horn; the clip must still arrive carrying its name.
        Assert.Equal("horn", p.Clip!.Name);
        Assert.Equal("7/set/B/b", p.SeenInCreate); // the creation hook saw every field, forward references included
        Assert.Equal(1, p.Created);
        // The single number in "scale: 2" applies to all three axes.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(2), "Player", 8), (o.Transform.LocalPosition, o.Transform.LocalScale, o.Tag, o.Layer));
        var b = host.World.FindIncludingInactive("B")!;
        Assert.False(b.ActiveSelf);
        Assert.Equal(0, b.GetComponent<Probe>()!.Created); // inactive: created when it first becomes active
        b.SetActive(true);
        Assert.Equal(1, b.GetComponent<Probe>()!.Created);
    }

    [Fact]
    public void Prefab_overrides_change_only_what_they_name()
    {
        using var a = new TempAssets();
        // Both the Shape and the Response are nested values, and Head has two lights, so overrides
        // can be tried inside a value and on one of several components of the same type.
        a.Prefab("props/lamp", """
            materials:
              Steel: { Metallic: 1 }
            root:
              name: Lamp
              components:
                - Probe: { Count: 1, Label: prefab, Response: { Start: 5, End: 6 } }
                - MeshRenderer: { Shape: { type: Cylinder, Radius: 0.2, Height: 3 }, Material: Steel }
              children:
                - name: Head
                  components:
                    - Light: { Type: Spot, Range: 10 }
                    - Light: { Type: Point, Range: 2 }
            """);
        // The second placement writes the path with its .yaml ending and must find the same
        // prefab. It has no overrides, so it shows the prefab's own values.
        a.Scene("s", """
            objects:
              - prefab: props/lamp
                name: LampA
                position: [5, 0, 0]
                overrides:
                  ":Probe": { Label: placed, Response: { End: 60 } }
                  ":MeshRenderer": { Shape: { Radius: 0.5 } }
                  "Head:Light[1]": { Range: 4 }
                  "Head": { active: false }
              - prefab: props/lamp.yaml
            """);
        var host = a.Host();
        host.Load("s");
        var lampA = host.World.Find("LampA")!;
        var probe = lampA.GetComponent<Probe>()!;
        // Overrides merge field by field, even inside nested data: Count 1 and Start 5 come from
        // the prefab, "placed" and 60 from the scene.
        Assert.Equal((1, "placed", 5f, 60f), (probe.Count, probe.Label, probe.Response.Start, probe.Response.End));
        var shape = (CylinderShape)lampA.GetComponent<MeshRenderer>()!.Shape!;
        // The override gives only a Radius and no type, so the shape must stay a cylinder and keep
        // Height 3.
        Assert.Equal((0.5f, 3f), (shape.Radius, shape.Height));
        Assert.Equal(new Vector3(5, 0, 0), lampA.Transform.Position);
        var head = lampA.Transform.Find("Head")!.Object;
        Assert.False(head.ActiveSelf);
        var lights = new List<Light>();
        head.GetComponents(lights);
        // The index in "Head:Light[1]" counts from zero, so the second light goes from 2 to 4 and
        // the first keeps 10.
        Assert.Equal((10f, 4f), (lights[0].Range, lights[1].Range));
        // The second placement is untouched by the first one's overrides.
        var lamp = host.World.Find("Lamp")!;
        Assert.Equal("prefab", lamp.GetComponent<Probe>()!.Label);
        Assert.True(lamp.Transform.Find("Head")!.Object.ActiveSelf);
        Assert.Equal(0.2f, ((CylinderShape)lamp.GetComponent<MeshRenderer>()!.Shape!).Radius);
    }

    [Fact]
    public void References_resolve_inside_nested_prefabs_and_across_them_from_the_placing_file()
    {
        using var a = new TempAssets();
        // Two ways of naming the same child are used: Wheel/Hub starts from the root's name as
        // written in this file, ./Hub from the object that holds the component.
        a.Prefab("wheel", """
            root:
              name: Wheel
              components:
                - Probe: { Other: Wheel/Hub, Lamp: "Wheel/Hub:Light", OtherTransform: ./Hub, Label: wheel }
              children:
                - name: Hub
                  components: [ Light ]
            """);
        // The Replace at the end turns the first Lamps entry into "./FL/Hub:Light". The list then
        // mixes a relative path that names its component with a path from the root that leaves it
        // out, where the field's Light type has to pick it.
        a.Prefab("truck", """
            root:
              name: Truck
              components:
                - Probe: { Group: [Truck/FL, Truck/FR], Lamps: ["FL/Hub:Light", "Truck/FR/Hub"], Peer: "Truck/FL:Probe" }
              children:
                - { prefab: wheel, name: FL }
                - { prefab: wheel, name: FR }
            """.Replace("\"FL/Hub:Light\"", "\"./FL/Hub:Light\""));
        // In the override, the key "FL:Probe" is a path inside the placed truck, while its value
        // "Manager:Probe" belongs to the scene and points to an object listed later.
        a.Scene("s", """
            objects:
              - prefab: truck
                name: Truck1
                overrides:
                  "FL:Probe": { Peer: "Manager:Probe" }
              - name: Manager
                components:
                  - Probe: { Other: Truck1/FR/Hub, Peer: Truck1, Label: manager }
            """);
        var host = a.Host();
        host.Load("s");
        var truck = host.World.Find("Truck1")!;
        var tp = truck.GetComponent<Probe>()!;
        var fl = truck.Transform.Find("FL")!.Object;
        var fr = truck.Transform.Find("FR")!.Object;
        // The truck file says Truck/FL although the scene places it as Truck1, so names inside a
        // prefab must not depend on the placed name. The order follows the file.
        Assert.Equal(new[] { fl, fr }, tp.Group);
        Assert.Equal(new[] { fl.Transform.Find("Hub")!.Object.GetComponent<Light>(), fr.Transform.Find("Hub")!.Object.GetComponent<Light>() }, tp.Lamps);
        Assert.Same(fl.GetComponent<Probe>(), tp.Peer);
        var flp = fl.GetComponent<Probe>()!;
        Assert.Same(fl.Transform.Find("Hub")!.Object, flp.Other); // "Wheel/Hub" inside the wheel file, though placed as FL
        Assert.Same(fl.Transform.Find("Hub"), flp.OtherTransform);
        Assert.Equal("manager", flp.Peer!.Label); // an override resolved in the scene
        var mp = host.World.Find("Manager")!.GetComponent<Probe>()!;
        // From the scene the placed names count: Truck1/FR/Hub goes through the truck prefab into
        // the wheel nested in it.
        Assert.Same(fr.Transform.Find("Hub")!.Object, mp.Other);
        // The reference names only the object Truck1; the Probe type of the Peer field selects the
        // component on it.
        Assert.Same(tp, mp.Peer);
    }

    [Fact]
    public void Events_bind_to_operations_with_no_argument_a_constant_or_the_passed_value()
    {
        using var a = new TempAssets();
        // Pressed covers no argument, a number, a quoted string and a call on an object itself.
        // Moved covers a passed value, a value that is dropped and a constant used in its place;
        // ":Switchboard" with nothing before the colon means the object holding the component.
        // OnPress uses the mapping form instead of a string.
        a.Scene("s", """
            objects:
              - name: Board
                components:
                  - Switchboard:
                      Pressed: ["Board:Switchboard.ileri", "Board:Switchboard.SelectLevel(3)", 'Board:Switchboard.LoadLevel("dozer")', "Lamp.SetActive(false)"]
                      Moved: ["Board:Switchboard.setvolume", "Board:Switchboard.ileridur", ":Switchboard.SelectLevel(2)"]
                      OnPress: { target: "Board:Switchboard", method: LoadLevel, arg: "giris" }
                      OnValue: "Board:Switchboard.setvolume"
              - name: Lamp
            """);
        var host = a.Host();
        host.Load("s");
        var sw = host.World.Find("Board")!.GetComponent<Switchboard>()!;
        sw.Fire();
        // Three entries come from Pressed and the last from OnPress, which Fire invokes second.
        // The SetActive binding leaves no entry and is checked through Lamp instead.
        Assert.Equal(new[] { "ileri", "SelectLevel(3)", "LoadLevel(dozer)", "LoadLevel(giris)" }, sw.Calls);
        Assert.False(host.World.FindIncludingInactive("Lamp")!.ActiveSelf);
        sw.Calls.Clear();
        sw.Move(0.25f);
        // setvolume shows up twice because Moved and OnValue are both bound to it; SelectLevel
        // gets its constant 2, not the 0.25 that was passed.
        Assert.Equal(new[] { "setvolume(0.25)", "ileridur", "SelectLevel(2)", "setvolume(0.25)" }, sw.Calls);
        // A binding made from the mapping form prints in the same shape as the string form,
        // without quotes around the argument.
        Assert.Equal("Board:Switchboard.LoadLevel(giris)", sw.OnPress.Bindings[0].ToString());
    }

    [Fact]
    public void Materials_are_shared_per_scene_and_fresh_on_each_load()
    {
        using var a = new TempAssets();
        // The materials live in a file of their own, so the scene can only reach them by name
        // through the library.
        a.Write("materials/lib.yaml", """
            materials:
              Paint: { Color: "#FF0000", Keywords: [_EMISSION] }
              Sky1: { type: Sky, TopColor: [0, 0, 1] }
            """);
        // A and B ask for the same things in different forms: a bare shape name against a mapping,
        // and one material against a list of two slots.
        a.Scene("s", """
            environment: { Sky: Sky1, Fog: true, FogEnd: 90 }
            objects:
              - { name: A, components: [ MeshRenderer: { Shape: Box, Material: Paint } ] }
              - { name: B, components: [ MeshRenderer: { Shape: { type: Box }, Materials: [Paint, Paint] } ] }
            """);
        var host = a.Host();
        host.Load("s");
        var ra = host.World.Find("A")!.GetComponent<MeshRenderer>()!;
        var rb = host.World.Find("B")!.GetComponent<MeshRenderer>()!;
        Assert.Same(ra.SharedMaterial, rb.SharedMaterial);
        Assert.True(ra.SharedMaterial!.Emission);
        ra.SharedMaterial.Color = Color.Blue; // recolouring the shared paint recolours both
        // Slot 1 is B's second entry, so the new colour must reach each slot that names Paint.
        Assert.Equal(Color.Blue, rb.MaterialFor(1)!.Color);
        ra.Material.Color = Color.Green;      // an instance is this renderer's alone
        Assert.Equal(Color.Blue, rb.SharedMaterial!.Color);
        // Two default boxes, written in different forms, must end up with one mesh.
        Assert.Same(ra.Mesh, rb.Mesh);
        var env = RenderSettings.Of(host.World);
        Assert.Equal(("Sky1", true, 90f), (env.Sky!.Name, env.Fog, env.FogEnd));
        // Paint is blue in the running scene at this point, so red after the reload shows that the
        // material was built again from the file's values.
        host.World.Scenes.LoadNow("s");
        Assert.Equal(Color.Red, host.World.Find("A")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void A_bad_scene_leaves_the_current_one_loaded_and_a_fixed_file_is_read_again()
    {
        using var a = new TempAssets();
        a.Scene("good", "objects:\n  - name: Keep\n");
        a.Scene("bad", "objects:\n  - name: X\n    components: [ Nope ]\n");
        var host = a.Host();
        host.Load("good");
        // The failed load answers false instead of throwing, and the checks below show that the
        // old objects and the active scene name stay in place.
        Assert.False(host.World.Scenes.TryLoadNow("bad"));
        Assert.NotNull(host.World.Find("Keep"));
        Assert.Equal("good", host.World.Scenes.ActiveSceneName);
        Assert.Contains("unknown component type 'Nope'", host.World.Scenes.LastError!.Message);
        a.Scene("bad", "objects:\n  - name: Fixed\n    components: [ Probe ]\n");
        // The write time is pushed five seconds ahead so the change is noticeable even if both
        // writes fall within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(Path.Combine(a.Dir, "scenes/bad.yaml"), DateTime.UtcNow.AddSeconds(5));
        // The same host and registration are used, so the earlier failure must not stick to the
        // scene name.
        host.World.Scenes.LoadNow("bad");
        Assert.NotNull(host.World.Find("Fixed"));
    }

    [Fact]
    public void A_compiled_scene_keeps_no_parsed_files_yet_reloads_from_its_plan_and_sees_a_changed_prefab()
    {
        using var a = new TempAssets();
        a.Prefab("post", "root:\n  name: Post\n  components: [ Probe ]\n");
        // One placement keeps the prefab's name and the other replaces it, which makes both easy
        // to find after each load.
        a.Scene("s", "objects:\n  - prefab: post\n  - prefab: post\n    name: Second\n");
        // The library is held here instead of calling Host, because the test needs its
        // CachedTreeCount.
        var library = a.Library();
        var host = new HeadlessHost();
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        host.Load("s");
        // Zero means that no parsed file stays in the library once the scene has been compiled.
        Assert.Equal(0, library.CachedTreeCount);
        // No file has changed since the first load, and the objects must appear again with the
        // count still at zero afterwards.
        host.Load("s");
        Assert.NotNull(host.World.Find("Post"));
        Assert.NotNull(host.World.Find("Second"));
        Assert.Equal(0, library.CachedTreeCount);

        a.Prefab("post", "root:\n  name: Pole\n  components: [ Probe ]\n");
        File.SetLastWriteTimeUtc(Path.Combine(a.Dir, "prefabs/post.yaml"), DateTime.UtcNow.AddSeconds(5));
        // Only the prefab was rewritten. The scene file is untouched, so checking its time alone
        // would miss the change and bring Post back.
        host.Load("s");
        Assert.NotNull(host.World.Find("Pole"));
        Assert.Null(host.World.Find("Post"));
        // Compiling again after the change must let go of the parsed files just as the first time.
        Assert.Equal(0, library.CachedTreeCount);
    }
}
