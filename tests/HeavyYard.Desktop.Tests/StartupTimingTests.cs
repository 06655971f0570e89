/*
 * Runs the desktop program under Xvfb in a fresh temporary directory and checks what a start
 * leaves on disk. One test reads the timing section of the JSON report and checks the order of its
 * three times. The other plants a damaged draw-state file, starts the program twice and follows
 * that file: the first start must replace it and the second must leave its text as it was. Both
 * runs use that same directory, which is how the second start finds the states of the first.
 */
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
            // Without Xvfb the test passes unchecked on a developer's machine, but fails where CI
            // is "true", so a build cannot skip it unnoticed.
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
        // Neighbouring steps may share a time, but the window's must be above zero, so a time left
        // at its default fails.
        Assert.True(window > 0 && window <= ready && ready <= first, $"window {window}, ready {ready}, first frame {first}");
    }

    [Fact]
    public void A_start_keeps_its_first_frames_draw_states_for_the_next_and_a_damaged_file_is_replaced()
    {
        if (!DesktopProcess.HasXvfb())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is not installed; .ci/run installs it");
            return;
        }
        using var dir = new TempDir();
        // The program is expected to keep its cache under the directory it is run in, so the file
        // can be planted before the first start.
        var kept = Path.Combine(dir.Path, "cache", "heavyyard", "first-frame-states.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "lit 99999 x\n\u0000garbage\nsky 9\n");

        var first = DesktopProcess.Run(dir.Path, new[] { "--frames", "2" }, xvfb: true);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.StdErr}");
        var states = File.ReadAllText(kept);
        // The planted text also holds "lit ", so this line alone proves little; the missing
        // "garbage" below shows that the old text is gone.
        Assert.Contains("lit ", states);
        Assert.DoesNotContain("garbage", states);

        // The next start draws those states ahead and, finding the same ones, leaves the file be.
        var second = DesktopProcess.Run(dir.Path, new[] { "--frames", "2" }, xvfb: true);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.StdErr}");
        Assert.Equal(states, File.ReadAllText(kept));
    }
}
