namespace HeavyYard.Desktop.Tests;

/// <summary>A windowed start compiles the first scene beside the world's making; what cannot load is still said as a headless start says it.</summary>
public class WindowedFirstSceneTests
{
    [Theory]
    [InlineData("nope", 2, "unknown scene 'nope'")]
    [InlineData("broken", 1, "scenes/broken.yaml:4")]
    public void A_first_scene_that_cannot_load_ends_the_start_with_its_line(string scene, int code, string said)
    {
        if (!DesktopProcess.HasXvfb())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is not installed; .ci/run installs it");
            return;
        }
        using var dir = new TempDir();
        var assets = dir.File("assets");
        Directory.CreateDirectory(Path.Combine(assets, "scenes"));
        File.WriteAllText(Path.Combine(assets, "scenes", "broken.yaml"), "objects:\n  - name: A\n    components:\n      - NoSuchPart: {}\n");
        var r = DesktopProcess.Run(dir.Path, new[] { "--assets", assets, "--scene", scene, "--frames", "2" }, xvfb: true);
        Assert.True(r.ExitCode == code, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Contains(said, r.StdErr);
    }
}
