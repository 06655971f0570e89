/*
 * Runs the game headless as a separate process and checks what it leaves in the state folder of a
 * temporary directory. Each test reads the exit code and error output first, then the files. Runs
 * that share one directory see each other's logs, which is what makes the rotation visible.
 */
namespace HeavyYard.Desktop.Tests;

/// <summary>The log file of the last few runs and the crash report, under the state folder.</summary>
public class DiagnosticsTests
{
    private static string State(TempDir dir) => Path.Combine(dir.Path, "state", "heavyyard");

    [Fact]
    public void Each_run_writes_its_log_and_the_last_five_runs_are_kept()
    {
        using var dir = new TempDir();
        // Six runs are one more than the five logs kept, so the oldest must drop out.
        for (int run = 1; run <= 6; run++)
        {
            var r = DesktopProcess.Run(dir.Path, new[] { "--headless", "--frames", "2", "--assets", DesktopProcess.FixtureAssets, "--scene", "panel" });
            Assert.True(r.ExitCode == 0, r.StdErr);
        }
        // GetFiles promises no order; in ordinal order digits precede letters, so heavyyard.log
        // sorts last.
        var logs = Directory.GetFiles(State(dir), "heavyyard*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "heavyyard.1.log", "heavyyard.2.log", "heavyyard.3.log", "heavyyard.4.log", "heavyyard.log" }, logs);
        var text = File.ReadAllText(Path.Combine(State(dir), "heavyyard.log"));
        Assert.StartsWith("HeavyYard ", text);
    }

    [Fact]
    public void An_unhandled_fault_writes_a_crash_report_and_says_where_in_one_line()
    {
        using var dir = new TempDir();
        var r = DesktopProcess.Run(dir.Path, new[] { "--headless", "--frames", "10", "--assets", DesktopProcess.FixtureAssets, "--scene", "panel" },
            env: new Dictionary<string, string?> { ["HEAVYYARD_CRASH_TEST"] = "1" });
        Assert.Equal(70, r.ExitCode);
        var reports = Directory.GetFiles(State(dir), "crash-*.txt");
        var report = Assert.Single(reports);
        // Other error output is allowed, but just one line may mention the report. Splitting at \n
        // can leave a \r, trimmed before comparing.
        var said = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("crash report")).ToArray();
        Assert.Equal($"HeavyYard stopped on an unexpected fault; the crash report is {report}", Assert.Single(said).TrimEnd('\r'));
        var text = File.ReadAllText(report);
        Assert.Contains("InvalidOperationException: crash test asked for by HEAVYYARD_CRASH_TEST", text);
        Assert.Contains("Last log lines:", text);
        Assert.DoesNotContain("   at ", r.StdErr); // no stack trace for the player
    }
}
