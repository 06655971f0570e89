using HeavyYard.Desktop.Platform;

namespace HeavyYard.Desktop.Tests;

/// <summary>Which GL driver the start loads ahead of the window: Mesa's only where the window would use Mesa.</summary>
public class DriverPreloadTests
{
    private static readonly string[] Libs = ["/usr/lib/x86_64-linux-gnu", "/usr/lib64"];

    [Theory]
    [InlineData(null, null, "/usr/lib64/dri/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so")] // the first library folder that has it
    [InlineData("/opt/mesa/dri:/other", null, "/opt/mesa/dri/swrast_dri.so,/usr/lib64/dri/swrast_dri.so", "/opt/mesa/dri/swrast_dri.so")] // the driver folder the player set comes first
    [InlineData(null, "mesa", "/usr/lib64/dri/swrast_dri.so", "/usr/lib64/dri/swrast_dri.so")]
    [InlineData(null, "nvidia", "/usr/lib64/dri/swrast_dri.so", null)] // another vendor chosen
    [InlineData(null, null, "/usr/lib64/dri/swrast_dri.so,/usr/lib/x86_64-linux-gnu/libGLX_nvidia.so.0", null)] // another vendor installed
    [InlineData(null, null, "", null)] // no Mesa at all
    public void Mesa_driver_is_loaded_ahead_only_where_the_window_uses_it(string? driversPath, string? vendor, string files, string? expected)
    {
        var present = files.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(expected, DriverPreload.DriverFile(driversPath, vendor, Libs, present.Contains));
    }
}
