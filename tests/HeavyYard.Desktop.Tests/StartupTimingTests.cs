using System.Text.Json;

namespace HeavyYard.Desktop.Tests;

/// <summary>The report's start-up steps, which the bench reads to say where a start-up goes.</summary>
public class StartupTimingTests
{
    [Fact]
    public void The_report_gives_the_window_then_the_ready_world_then_the_first_frame()
    {
        if (!DesktopProcess.HasXvfb())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is not installed; .ci/run installs it");
            return;
        }
        using var dir = new TempDir();
        var report = dir.File("report.json");
        var r = DesktopProcess.Run(dir.Path, new[] { "--frames", "2", "--report", report }, xvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var t = doc.RootElement.GetProperty("timing");
        double window = t.GetProperty("windowOpenMs").GetDouble(), ready = t.GetProperty("readyMs").GetDouble(), first = t.GetProperty("firstFrameMs").GetDouble();
        Assert.True(window > 0 && window <= ready && ready <= first, $"window {window}, ready {ready}, first frame {first}");
    }
}
