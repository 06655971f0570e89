using System.Text.Json;

namespace HeavyYard.Desktop.Tests.Rendering;

/// <summary>The driver keeps only the shader builds a level draws with: each holds its compiled code for the whole run.</summary>
public class ShaderBuildTests
{
    [Fact]
    public void Once_a_level_has_played_a_little_only_the_lit_and_sky_builds_it_drew_with_are_alive()
    {
        if (!DesktopProcess.HasXvfb())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is not installed; .ci/run installs it");
            return;
        }
        using var dir = new TempDir();
        var report = dir.File("report.json");
        // Past the trim that follows a load; the quay level's camera looks away from the sun.
        var r = DesktopProcess.Run(dir.Path, new[] { "--scene", "dozer", "--level", "7", "--quality", "1", "--frames", "45", "--report", report }, xvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        int alive = doc.RootElement.GetProperty("timing").GetProperty("shaderBuilds").GetInt32();

        var lines = File.ReadAllLines(Path.Combine(dir.Path, "cache", "heavyyard", "first-frame-states.txt"));
        var lit = lines.Where(l => l.StartsWith("lit ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).Distinct().Count();
        var sky = lines.Count(l => l.StartsWith("sky ", StringComparison.Ordinal));
        Assert.True(sky is > 0 and < 4, $"sky builds drawn: {sky}");
        Assert.Equal(lit + sky, alive);
    }
}
