/*
 * Checks that a scene compiled from YAML can be kept as a plan on disk and read back without any
 * difference in the resulting world. Load builds a new host and library each time, so between two
 * loads only the asset files and the cache folder carry anything over. The tests then edit assets,
 * damage the copy or block the folder, and use FromCache to see which way a load went.
 * WorldShape.Difference compares two whole worlds and gives null when they match.
 */
using HeavyYard.Runtime;
using Xunit;

namespace HeavyYard.Runtime.Tests.Scenes;

public class PlanCacheTests
{
    /// <summary>
    /// A refers to B, which is listed after it and starts inactive, so references have to work
    /// forwards and to inactive objects. Tests edit this text by replacing "Label: set"; Replace
    /// does nothing when the text is not found, so keep that spelling here and in the tests
    /// together.
    /// </summary>
    private const string Scene = """
        environment:
          AmbientIntensity: 0.7
        materials:
          Glass: { Color: [0.5, 0.6, 0.7, 0.4] }
        objects:
          - name: A
            position: [1, 2, 3]
            rotation: [0, 45, 0]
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
                  Paints: [Red, Glass]
                  Other: B
                  OtherTransform: B
                  Peer: B
                  Lamp: "A/Bulb:Light"
                  Group: [A, B]
                  Lamps: ["A/Bulb:Light"]
                  Steps: [1, 2.5, -0]
                  Response: { End: 9 }
                  Clip: horn
              - Switchboard:
                  OnPress: ["B:Switchboard.SelectLevel(3)", "B:Switchboard.ileri"]
                  OnValue: ["B:Switchboard.setvolume", { target: B, method: SetActive, arg: "false" }]
                  Pressed: "B:Switchboard.LoadLevel(yard)"
                  Moved: "B:Switchboard.setvolume"
            children:
              - name: Bulb
                components:
                  - Light: { Type: Spot, Range: 10 }
          - prefab: props/lamp
            name: LampA
            overrides:
              ":Probe": { Label: placed, Response: { End: 60 } }
          - name: B
            active: false
            components:
              - Probe: { Label: b }
              - Switchboard
        """;

    /// <summary>
    /// Red comes from a material file and Glass from the scene itself, so a plan depends on several
    /// files. The caller disposes the result.
    /// </summary>
    private static TempAssets Assets() => new TempAssets()
        .Write("materials/base.yaml", """
            materials:
              Red: { Color: [1, 0, 0] }
            """)
        .Prefab("props/lamp", """
            root:
              name: Lamp
              components:
                - Probe: { Count: 1, Label: prefab, Response: { Start: 5, End: 6 } }
                - MeshRenderer: { Shape: { type: Cylinder, Radius: 0.2, Height: 3 }, Material: Red }
            """)
        .Scene("s", Scene);

    /// <summary>Loads scene "s" in a new host, its library keeping plans in <paramref name="cache"/>; waits for the copy to be written.</summary>
    private static (HeadlessHost Host, YamlSceneSource Source) Load(TempAssets a, string? cache)
    {
        var host = new HeadlessHost();
        var library = a.Library();
        // Set before the source is registered and loaded; null means that no plan is kept on disk.
        library.PlanCacheDir = cache;
        var source = new YamlSceneSource(library, "s");
        host.World.Scenes.Register(source);
        host.Load("s");
        // Without this wait, a following load or CacheFile could look in the folder before the
        // copy is there.
        source.WaitForKeptCopy();
        return (host, source);
    }

    private static string CacheDir(TempAssets a) => Path.Combine(a.Root, "cache");

    /// <summary>
    /// Single throws unless there is exactly one plan, so call this only after scene "s" has been
    /// kept.
    /// </summary>
    private static string CacheFile(TempAssets a) => Directory.GetFiles(CacheDir(a), "*.plan").Single();

    [Fact]
    public void A_kept_plan_builds_the_same_world_as_the_files()
    {
        using var a = Assets();
        var (compiled, first) = Load(a, CacheDir(a));
        Assert.False(first.FromCache);
        var (kept, second) = Load(a, CacheDir(a));
        Assert.True(second.FromCache);
        Assert.Null(WorldShape.Difference(compiled.World, kept.World));
        // A third load with no cache at all gives a reference that the caching path had no part
        // in.
        var (plain, _) = Load(a, cache: null);
        Assert.Null(WorldShape.Difference(plain.World, kept.World));

        // The events call what they were bound to, and the creation hooks saw every field.
        var board = kept.World.Find("A")!.GetComponent<Switchboard>()!;
        // B starts inactive, so it is fetched with the lookup that includes inactive objects.
        var target = kept.World.FindIncludingInactive("B")!.GetComponent<Switchboard>()!;
        board.Fire();
        board.Move(0.5f);
        // The order counts as well as the content. The argument 3 and the name yard come from the
        // scene text, while 0.5 is the value handed over at run time; the SetActive binding adds
        // no entry to this list.
        Assert.Equal(["LoadLevel(yard)", "SelectLevel(3)", "ileri", "setvolume(0.5)", "setvolume(0.5)"], target.Calls);
        Assert.Equal("7/set/B/b", kept.World.Find("A")!.GetComponent<Probe>()!.SeenInCreate);
    }

    [Fact]
    public void A_plan_kept_on_disk_is_let_go_and_the_next_load_reads_the_copy()
    {
        using var a = Assets();
        var (host, source) = Load(a, CacheDir(a));
        // The return value is the number of plans let go: the one scene loaded here.
        Assert.Equal(1, host.World.Scenes.ReleaseKeptPlans());
        Assert.False(source.ReleasePlan()); // nothing left to let go
        host.Load("s");
        Assert.True(source.FromCache);
        Assert.Equal("set", host.World.Find("A")!.GetComponent<Probe>()!.Label);
        var (plain, _) = Load(a, cache: null);
        Assert.Null(WorldShape.Difference(plain.World, host.World));

        // A copy gone meanwhile: the files are compiled again, nothing is lost.
        Assert.True(source.ReleasePlan());
        // The load above brought the plan back into memory, so it is released first; only then
        // does deleting the file leave the YAML as the sole source.
        File.Delete(CacheFile(a));
        host.Load("s");
        Assert.False(source.FromCache);
        Assert.Equal("set", host.World.Find("A")!.GetComponent<Probe>()!.Label);
    }

    [Theory]
    [InlineData("no cache folder")]
    [InlineData("folder not writable")]
    public void Without_a_whole_copy_on_disk_the_plan_stays_in_memory(string why)
    {
        using var a = Assets();
        string? cache = null;
        if (why == "folder not writable")
        {
            cache = Path.Combine(a.Root, "blocked");
            // An ordinary file under the folder's name makes creating the folder fail, with no
            // need to change permissions.
            File.WriteAllText(cache, "a file where the folder would be");
        }
        var (host, source) = Load(a, cache);
        // Nothing may be let go here, because there is no copy on disk from which the plan could
        // be read back.
        Assert.Equal(0, host.World.Scenes.ReleaseKeptPlans());
        host.Load("s");
        Assert.Equal("set", host.World.Find("A")!.GetComponent<Probe>()!.Label);
        Assert.False(source.FromCache);
    }

    /// <summary>
    /// Guards the other tests: their null results mean something only if the comparison does notice
    /// a single nested value, here End going from the overridden 60 to 61.
    /// </summary>
    [Fact]
    public void The_comparison_sees_a_changed_field()
    {
        using var a = Assets();
        var (one, _) = Load(a, null);
        var (two, _) = Load(a, null);
        two.World.Find("LampA")!.GetComponent<Probe>()!.Response.End = 61;
        Assert.Contains("Response.End", WorldShape.Difference(one.World, two.World));
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below; a name without one would leave
    /// the kept plan valid, and the test would fail on FromCache.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "scene edited", "prefab edited", "material file added", "truncated", "one byte flipped", "empty", "not a plan",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_plan_that_no_longer_fits_is_compiled_again_and_rewritten(string change)
    {
        using var a = Assets();
        Load(a, CacheDir(a));
        var file = CacheFile(a);
        var bytes = File.ReadAllBytes(file);
        // Only the scene edit changes the label; after every other change the world must still
        // show the value from the scene text.
        string expectedLabel = "set";
        switch (change)
        {
            case "scene edited":
                a.Scene("s", Scene.Replace("Label: set", "Label: edited"));
                expectedLabel = "edited";
                break;
            case "prefab edited":
                // The scene file stays the same here, so the plan must also notice changes in a
                // prefab that the scene only refers to. The new count of 12 is checked on LampA
                // below.
                a.Prefab("props/lamp", File.ReadAllText(Path.Combine(a.Dir, "prefabs/props/lamp.yaml")).Replace("Count: 1", "Count: 12"));
                break;
            // Nothing in the scene uses Blue, yet a new material file alone must be enough to
            // compile again.
            case "material file added": a.Write("materials/more.yaml", "materials:\n  Blue: { Color: [0, 0, 1] }\n"); break;
            case "truncated": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            // Flips one bit in the middle and keeps the length, so the size of the file gives no
            // sign of the damage.
            case "one byte flipped": bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(file, bytes); break;
            case "empty": File.WriteAllBytes(file, []); break;
            case "not a plan": File.WriteAllText(file, "objects: []\n"); break;
        }
        var (host, source) = Load(a, CacheDir(a));
        Assert.False(source.FromCache);
        Assert.Equal(expectedLabel, host.World.Find("A")!.GetComponent<Probe>()!.Label);
        Assert.Equal(change == "prefab edited" ? 12 : 1, host.World.Find("LampA")!.GetComponent<Probe>()!.Count);
        // Another fresh host finds a usable copy again, which shows that the load before it
        // replaced the bad one and did not merely pass over it.
        var (again, next) = Load(a, CacheDir(a));
        Assert.True(next.FromCache);
        Assert.Null(WorldShape.Difference(host.World, again.World));
    }

    [Fact]
    public void A_scene_broken_after_it_was_kept_still_names_file_line_and_name()
    {
        using var a = Assets();
        Load(a, CacheDir(a));
        a.Scene("s", Scene.Replace("Label: set", "Labl: set"));
        // The host is set up by hand because Load would throw inside the helper; here only the
        // load itself runs within Assert.Throws.
        var host = new HeadlessHost();
        var library = a.Library();
        library.PlanCacheDir = CacheDir(a);
        YamlSceneSource.RegisterAll(host.World.Scenes, library);
        var e = Assert.Throws<SceneLoadException>(() => host.Load("s"));
        // The message must point to the YAML that a person edits, even though a plan of the
        // earlier text is still in the cache folder.
        Assert.Contains("assets/scenes/s.yaml:", e.Message);
        Assert.Contains("Labl", e.Message);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_loses_nothing()
    {
        using var a = Assets();
        var blocked = Path.Combine(a.Root, "blocked");
        File.WriteAllText(blocked, "a file where the folder would be");
        var (host, source) = Load(a, blocked);
        Assert.False(source.FromCache);
        Assert.Equal("set", host.World.Find("A")!.GetComponent<Probe>()!.Label);
        // The file standing in the folder's place must not be removed to make room for the cache.
        Assert.True(File.Exists(blocked));
    }
}
