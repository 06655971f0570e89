/*
 * Checks the runtime's layering from its source text, not its compiled types. The test walks the
 * .cs files under src/HeavyYard.Runtime, takes each file's room from its folder and finds the
 * rooms it names with a regex over its using lines. Room trims each name to an entry of the
 * Allowed table, and uses the table does not list are gathered for one final assert. The sources
 * must be on disk above the test binaries, where RepoRoot looks for them.
 */
using System.Text.RegularExpressions;

namespace HeavyYard.Runtime.Tests.Architecture;

/// <summary>The runtime's rooms use only the rooms docs/architecture.md allows them.</summary>
public class RoomTests
{
    // room -> the rooms its files may name in a using line (the table in docs/architecture.md)
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Mathematics"] = [],
        ["Services"] = [],
        ["Store"] = ["Services"],
        ["Input"] = ["Mathematics"],
        ["Core"] = ["Input", "Mathematics", "Physics", "Routines", "Scenes", "Services", "Store"],
        ["Routines"] = ["Core"],
        ["Physics"] = ["Core", "Mathematics", "Scenes"],
        ["Rendering"] = ["Core", "Input", "Mathematics", "Rendering.Shapes"],
        ["Rendering.Shapes"] = ["Mathematics"],
        ["UI"] = ["Core", "Input", "Mathematics", "Scenes"],
        ["Audio"] = ["Core", "Scenes"],
        ["Animation"] = ["Core", "Mathematics", "Scenes"],
        ["Scenes"] = ["Animation", "Audio", "Core", "Input", "Mathematics", "Physics", "Rendering", "Rendering.Shapes", "UI"],
        ["Hosting"] = ["Core", "Input", "Scenes", "Services", "Store", "UI"],
    };

    [Fact]
    public void Every_runtime_file_uses_only_the_rooms_its_room_may_use()
    {
        var runtime = Path.Combine(RepoRoot(), "src", "HeavyYard.Runtime");
        // Takes plain and alias usings: "using World = HeavyYard.Runtime.Core.World;" captures
        // "Core.World", which Room cuts to "Core". Multiline lets ^ match at the start of each
        // line.
        var uses = new Regex(@"^using\s+(?:\w+\s*=\s*)?HeavyYard\.Runtime\.([\w.]+);", RegexOptions.Multiline);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(runtime, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(runtime, file);
            if (rel.StartsWith("obj", StringComparison.Ordinal) || rel.StartsWith("bin", StringComparison.Ordinal)) continue;
            // Rendering/Shapes/X.cs gives "Rendering.Shapes". A file directly in the runtime's
            // root gives an empty room and fails the next assert.
            var room = Path.GetDirectoryName(rel)!.Replace(Path.DirectorySeparatorChar, '.');
            Assert.True(Allowed.ContainsKey(room), $"{rel}: the room '{room}' is not in the table (docs/architecture.md)");
            foreach (Match m in uses.Matches(File.ReadAllText(file)))
            {
                var used = Room(m.Groups[1].Value);
                // Gathered instead of asserted, so one run can report many forbidden uses. A used
                // room missing from the table lands here too.
                if (used != room && !Allowed[room].Contains(used)) wrong.Add($"{rel} uses {used}");
            }
        }
        Assert.Equal(Array.Empty<string>(), wrong.ToArray());
    }

    // "Rendering.Shapes" is a room of its own; "Core.World" (an alias) names a type in Core.
    private static string Room(string name) =>
        Allowed.ContainsKey(name) ? name : name.Contains('.') ? Room(name[..name.LastIndexOf('.')]) : name;

    private static string RepoRoot()
    {
        // Parent is null above the drive's root, which ends the walk and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HeavyYard.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("HeavyYard.sln not found above " + AppContext.BaseDirectory);
    }
}
