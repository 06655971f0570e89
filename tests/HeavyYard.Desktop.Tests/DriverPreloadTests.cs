using HeavyYard.Desktop.Platform;

namespace HeavyYard.Desktop.Tests;

/// <summary>Where the start looks for Mesa's driver to load ahead: the folders Mesa itself would use, in its order.</summary>
public class DriverPreloadTests
{
    // Folders a, b and c; the driver lies in those named by `holding`.
    [Theory]
    [InlineData("a", "b,c", "c", "c")]       // the driver path's folder lacks it: the system's next
    [InlineData("a:b", "c", "b,c", "b")]     // the driver path's folders come first, in their order
    [InlineData("::b:", "c", "b,c", "b")]    // empty entries are skipped
    [InlineData(null, "a,b", "b", "b")]      // no driver path: the system's folders alone
    [InlineData("a", "b", "", null)]         // nowhere: nothing to load, the window loads its own
    public void The_driver_is_the_first_found_along_the_driver_path_then_the_system_folders(string? driversPath, string system, string holding, string? found)
    {
        using var dir = new TempDir();
        foreach (var d in new[] { "a", "b", "c" }) Directory.CreateDirectory(dir.File(d));
        foreach (var d in holding.Split(',', StringSplitOptions.RemoveEmptyEntries)) File.WriteAllText(Path.Combine(dir.File(d), "swrast_dri.so"), "");
        string? Rooted(string? p) => p == null ? null : string.Join(':', p.Split(':').Select(e => e.Length == 0 ? e : dir.File(e)));
        var path = DriverPreload.DriverPath(Rooted(driversPath), system.Split(',').Select(dir.File));
        Assert.Equal(found == null ? null : Path.Combine(dir.File(found), "swrast_dri.so"), path);
    }
}
