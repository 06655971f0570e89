/*
 * Starts the built game as a separate process and judges it by its exit code, its two output
 * streams and the files it leaves behind. A test typically makes a fresh TempDir and hands its
 * path to DesktopProcess.Run, which uses it as the working folder and points the store, settings,
 * state and cache folders into it, so runs in different tests share no saved state. Scripted runs
 * write an input script first, then read the JSON report back to see what the clicks did. Exit
 * code 0 stands for success and 2 for a refused command line, file or script, while a validation
 * that finds mistakes gives 1. Only the check of BuildInfo.Describe stays inside the test process.
 */
using System.Text.Json;

namespace HeavyYard.Desktop.Tests;

/// <summary>The game's command line, run as the real program.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class CommandLineTests
{
    /// <summary>
    /// Each row is split at its spaces, so a row cannot carry an argument that itself contains a
    /// space. The made-up script and folder names are relative and the run starts in an empty
    /// temporary folder, which guarantees they are missing.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--headless extra", "unexpected argument 'extra'")]
    [InlineData("--quality 3", "'--quality' needs a whole number from 0 to 2, not '3'")]
    [InlineData("--quality=high", "'--quality' needs a whole number from 0 to 2, not 'high'")]
    [InlineData("--frames 0", "'--frames' needs a whole number of at least 1, not '0'")]
    [InlineData("--frames", "option '--frames' needs a value")]
    [InlineData("--level -1", "'--level' needs a whole number from 0 to 10000, not '-1'")]
    [InlineData("--level 2x", "'--level' needs a whole number from 0 to 10000, not '2x'")]
    [InlineData("--headless --headless", "option '--headless' given twice")]
    [InlineData("--headless --screenshot shot.png", "option '--screenshot' needs the window")]
    [InlineData("--screenshot shot.jpg", "needs a file name ending in .png")]
    [InlineData("--input no-such-script.txt", "input script 'no-such-script.txt' does not exist")]
    [InlineData("--assets no-such-folder", "assets folder 'no-such-folder' does not exist")]
    [InlineData("--headless --frames 1 --scene nope", "unknown scene 'nope'")]
    public void Bad_command_lines_print_usage_and_exit_2(string args, string message)
    {
        using var dir = new TempDir();
        var r = DesktopProcess.Run(dir.Path, args.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.StdErr);
        // Usage belongs to mistakes in the command line itself; the file errors of the next test
        // must come without it.
        Assert.Contains("usage: HeavyYard [options]", r.StdErr);
    }

    // {dir} is a fresh folder holding script.txt; these once threw after the run or overwrote the script.
    [Theory]
    [InlineData("--report {dir}", "option '--report': '{dir}' is a folder, not a file")]
    [InlineData("--record {dir}", "option '--record': '{dir}' is a folder, not a file")]
    [InlineData("--report /dev/full", "could not write the report to '/dev/full'")]
    [InlineData("--record /dev/full", "could not write the recording to '/dev/full'")]
    [InlineData("--report /proc/self/no-folder/report.json", "option '--report': cannot write")]
    [InlineData("--record /proc/self/no-folder/run.txt", "option '--record': cannot write")]
    [InlineData("--input /proc/self/mem", "cannot use '/proc/self/mem'")]
    [InlineData("--input {dir}/script.txt --record {dir}/script.txt", "options '--input' and '--record' name the same file")]
    [InlineData("--input {dir}/script.txt --record {dir}/../{name}/script.txt", "options '--input' and '--record' name the same file")]
    [InlineData("--report {dir}/out.json --record {dir}/out.json", "options '--record' and '--report' name the same file")]
    public void A_file_the_run_cannot_use_is_one_line_and_exit_2(string args, string message)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("script.txt"), "5 key A down\n");
        // {name} is the temporary folder's own last part, so {dir}/../{name}/script.txt leads back
        // to {dir}/script.txt under another spelling. That row fails if the game compares the two
        // options as plain text instead of resolving the paths first.
        string Fill(string t) => t.Replace("{dir}", dir.Path).Replace("{name}", Path.GetFileName(dir.Path));
        // The placeholders are filled before the split, so the temporary folder's path must not
        // contain a space or it would fall apart into two arguments.
        var r = DesktopProcess.Run(dir.Path, Fill("--headless --frames 3 " + args).Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(Fill(message), r.StdErr);
        // Assert.Single with a filter wants exactly one line starting with the program's name:
        // none means the error went unexplained, two means it was reported twice.
        Assert.Single(r.StdErr.Split('\n'), l => l.StartsWith("HeavyYard:", StringComparison.Ordinal));
        Assert.DoesNotContain("usage:", r.StdErr);
        // Three spaces and "at" begin a .NET stack trace line, so this catches an exception that
        // escaped instead of being turned into a message.
        Assert.DoesNotContain("   at ", r.StdErr);
        // The script must survive unchanged, above all in the rows where the recording is aimed at
        // the script itself.
        Assert.Equal("5 key A down\n", File.ReadAllText(dir.File("script.txt")));
    }

    [Fact]
    public void An_unwritable_folder_and_an_unreadable_script_are_refused_before_the_run()
    {
        if (Environment.UserName == "root") return; // root reads and writes through any file mode
        using var dir = new TempDir();
        var locked = Directory.CreateDirectory(dir.File("locked")).FullName;
        File.WriteAllText(dir.File("secret.txt"), "5 key A down\n");
        // The file exists but has no permission bits, so the run gets past a mere existence check
        // and fails only on opening it. The temporary folder can still delete it later, because
        // deleting needs write access to the folder, not to the file.
        File.SetUnixFileMode(dir.File("secret.txt"), UnixFileMode.None);
        // Read and execute without write let the game enter and list the folder but not create
        // r.json in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The finally block gives the folder its write bit back before the TempDir is disposed,
        // even when an assertion fails, so the clean-up does not meet a locked folder.
        try
        {
            var report = DesktopProcess.Run(dir.Path, new[] { "--headless", "--frames", "3", "--report", Path.Combine(locked, "r.json") });
            Assert.Equal(2, report.ExitCode);
            Assert.Contains("option '--report': cannot write", report.StdErr);
            var input = DesktopProcess.Run(dir.Path, new[] { "--headless", "--frames", "3", "--input", dir.File("secret.txt") });
            Assert.Equal(2, input.ExitCode);
            Assert.Contains("cannot be read", input.StdErr);
        }
        finally { File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    // Without a reachable X display the window library took the process down (exit 139, nothing said).
    [Theory]
    [InlineData(null, "HeavyYard: no display: set DISPLAY, or run with --headless")]
    [InlineData("", "HeavyYard: no display: set DISPLAY, or run with --headless")]
    [InlineData(":4242", "HeavyYard: no display: set DISPLAY, or run with --headless (cannot reach DISPLAY ':4242')")]
    public void No_display_is_one_line_and_exit_2(string? display, string line)
    {
        using var dir = new TempDir();
        // There is no --headless here, so the game has to look for a display. A null value makes
        // Run remove the variable; WAYLAND_DISPLAY is removed too, so that a developer's own
        // Wayland session cannot stand in for the missing X display.
        var r = DesktopProcess.Run(dir.Path, new[] { "--frames", "3" }, env: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        // The whole trimmed error output is compared, so one extra line from a library or a stack
        // trace fails the test.
        Assert.Equal(line, r.StdErr.Trim());
    }

    [Fact]
    public void Version_prints_the_stamped_version_and_exits_0()
    {
        using var dir = new TempDir();
        var r = DesktopProcess.Run(dir.Path, new[] { "--version" });
        Assert.Equal(0, r.ExitCode);
        // This test runs in a checkout, so the build knew its commit.
        Assert.Matches(@"^HeavyYard \d+\.\d+\.\d+\+[0-9a-f]{7,12}$", r.StdOut.Trim());
    }

    /// <summary>
    /// Describe cuts a long commit to its first 12 digits and leaves a shorter one whole: the 40
    /// digits starting d80e38d3b8dcedf5 become d80e38d3b8dc, while abc1234 stays as it is. With no
    /// plus sign there is no commit to show, and the text says so.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+d80e38d3b8dcedf5883e793d49605d825e183784", "0.1.0+d80e38d3b8dc")]
    [InlineData("0.1.0+abc1234", "0.1.0+abc1234")]
    [InlineData("0.1.0", "0.1.0 (not built from a git checkout)")]
    [InlineData("", "unknown (no version stamped)")]
    public void The_version_shows_a_short_commit_or_says_there_was_none(string stamped, string shown) =>
        Assert.Equal(shown, BuildInfo.Describe(stamped));

    [Fact]
    public void Help_prints_usage_and_exits_0()
    {
        using var dir = new TempDir();
        var r = DesktopProcess.Run(dir.Path, new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        // Help that was asked for goes to standard output with code 0, whereas the usage printed
        // after a mistake goes to standard error with code 2.
        Assert.Contains("--screenshot FILE", r.StdOut);
    }

    [Theory]
    [InlineData("1 key A down\n7 key Nope down\n", 2, "unknown key 'Nope'")]
    [InlineData("# ok\n\n3 button UI/Hide tap\n", 3, "expected press, release or click")]
    [InlineData("4 mouse 10\n", 1, "expected: <frame> mouse")]
    public void A_bad_script_line_names_the_file_and_line_and_exits_2(string script, int line, string reason)
    {
        using var dir = new TempDir();
        var file = dir.File("moves.txt");
        File.WriteAllText(file, script);
        // The run lasts 5 frames, yet the first script's mistake sits on an entry for frame 7. It
        // must still be refused, so a script has to be checked as a whole and not entry by entry
        // as frames come up.
        var r = DesktopProcess.Run(dir.Path, new[] { "--headless", "--frames", "5", "--assets", DesktopProcess.FixtureAssets, "--scene", "panel", "--input", file });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{file}:{line}: ", r.StdErr);
        Assert.Contains(reason, r.StdErr);
    }

    [Fact]
    public void A_headless_run_logs_the_menu_links_instead_of_opening_them()
    {
        using var dir = new TempDir();
        var script = dir.File("links.txt");
        File.WriteAllText(script, "10 button UI/MainPage/Rate click\n20 button UI/MainPage/More click\n");
        var r = DesktopProcess.Run(dir.Path, new[] { "--headless", "--frames", "30", "--input", script, "--report", dir.File("r.json") });
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dir.File("r.json")));
        // Only entries with this exact opening are counted, so other log lines do no harm. Two
        // clicks must give two entries; a button that was not found or a link logged twice breaks
        // the count.
        var links = doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()!)
            .Where(l => l.StartsWith("link not opened in a headless run: https://", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, links.Count);
    }

    [Fact]
    public void A_headless_run_keeps_display_choices_without_a_window_and_reports_them()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "config", "heavyyard"));
        // Run points XDG_CONFIG_HOME at the config folder under the temporary one, so this file is
        // what the game finds as its saved settings. It has to be written before the run starts.
        File.WriteAllText(Path.Combine(dir.Path, "config", "heavyyard", "settings.json"), "{ \"ints\": { \"WindowWidth\": 1600, \"WindowHeight\": 900 } }");
        var script = dir.File("display.txt");
        // The order matters: the first-play panel is dismissed, the settings page is opened, and
        // only then are its display buttons clicked. The last click falls on frame 20, which
        // leaves time within the 30 frames for it to take effect.
        File.WriteAllText(script, "5 button UI/FirstPlay/Panel/Ok click\n10 button UI/MainPage/Settings click\n"
            + "15 button UI/SettingsPage/Panel/Display/FullScreen click\n20 button UI/SettingsPage/Panel/Display/Larger click\n");
        var report = dir.File("report.json");
        var r = DesktopProcess.Run(dir.Path, new[] { "--headless", "--frames", "30", "--input", script, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var ints = doc.RootElement.GetProperty("settings").GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("FullScreen").GetInt32());
        Assert.Equal((1920, 1080), (ints.GetProperty("WindowWidth").GetInt32(), ints.GetProperty("WindowHeight").GetInt32()));
        // Every click found its button: the stepper went from the kept 1600 x 900 to the next size offered.
        Assert.DoesNotContain("input script", r.StdErr + string.Join("\n", doc.RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString())));
    }

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_reports_the_world()
    {
        using var dir = new TempDir();
        var script = dir.File("click.txt");
        // The Hide button covers window pixels x 0..200, y 620..720; Show sits 220 to the right.
        File.WriteAllText(script, "5 mouse 100 670 left down\n6 mouse 100 670 left up\n8 slider UI/Volume 7.5\n");
        // The out folder is not created here, so the run has to make it before it can write the
        // report.
        var report = dir.File("out/report.json");
        var r = DesktopProcess.Run(dir.Path, new[]
        {
            "--headless", "--frames", "30", "--assets", DesktopProcess.FixtureAssets, "--scene", "panel",
            "--level", "4", "--quality", "2", "--input", script, "--report", report,
        });
        Assert.True(r.ExitCode == 0, r.StdErr);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("panel", root.GetProperty("scene").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("log").ValueKind);
        Assert.Equal(4, root.GetProperty("store").GetProperty("ints").GetProperty("TruckLevelID").GetInt32());
        // Options given on the command line end up in two places: the level in the store, the
        // quality in the settings.
        Assert.Equal(2, root.GetProperty("settings").GetProperty("ints").GetProperty("Quality").GetInt32()); // kept like the menu's choice
        Assert.False(root.TryGetProperty("timing", out _)); // headless runs have no frame timing

        // ToDictionary throws on a repeated key, so this also demands that no two reported objects
        // share a path.
        var objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.Equal(new[] { "Crate", "Main Camera", "Marker" }, objects.Keys.Order(StringComparer.Ordinal));
        var crate = objects["Crate"];
        Assert.Equal("Player", crate.GetProperty("tag").GetString());
        Assert.True(crate.GetProperty("active").GetBoolean());
        Assert.Equal(new[] { 0.0, 1.0, 6.0 }, crate.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()));
        // The angle is compared to three decimals because it may pick up rounding on its way
        // through a rotation; the position above must match exactly.
        Assert.Equal(30.0, crate.GetProperty("euler")[1].GetDouble(), 3);
        Assert.False(objects["Marker"].GetProperty("active").GetBoolean()); // the click hid it

        // The store was flushed where XDG_DATA_HOME points.
        var store = Path.Combine(dir.Path, "heavyyard", "prefs.json");
        // The replacement puts a space after the colon where the file has none, so both compact
        // and indented JSON pass: "TruckLevelID":4 becomes "TruckLevelID": 4.
        Assert.Contains("\"TruckLevelID\": 4", File.ReadAllText(store).Replace("\":4", "\": 4"));
    }

    [Fact]
    public void A_script_carries_on_across_a_scene_load()
    {
        using var dir = new TempDir();
        var script = dir.File("two-scenes.txt");
        // Frame 4: Next loads "second" at the end of frame 5; frame 12 clicks Off (the middle of the window) there.
        File.WriteAllText(script, "4 mouse 540 670 left down\n5 mouse 540 670 left up\n12 mouse 640 360 left down\n13 mouse 640 360 left up\n");
        var report = dir.File("report.json");
        var r = DesktopProcess.Run(dir.Path, new[] { "--headless", "--frames", "20", "--assets", DesktopProcess.FixtureAssets, "--scene", "panel", "--input", script, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("second", doc.RootElement.GetProperty("scene").GetString());
        // Single throws if Beacon is missing or appears twice, so the check below cannot pass on
        // an absent object.
        var beacon = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Beacon");
        Assert.False(beacon.GetProperty("active").GetBoolean());
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_report()
    {
        using var dir = new TempDir();
        var script = dir.File("play.txt");
        // The script mixes raw mouse, key, joystick, axis, slider and named button entries, so the
        // recorder has to handle each kind. The empty last element only gives the file a final
        // newline.
        File.WriteAllText(script, string.Join('\n',
            "2 key RightArrow down",
            "4 mouse 100 670 left down",   // Hide: press ...
            "5 mouse 400 300",              // ... and slide off: released, no click
            "6 mouse 100 670 left up",
            "9 mouse 320 670 left down",    // Show: a real click
            "10 mouse 320 670 left up",
            "12 joystick vincana 0.5 -0.25",
            "14 slider UI/Volume 3",
            "15 button UI/Hide click",
            "20 key RightArrow up",
            "22 axis Vertical 0.75",
            ""));
        var recorded = dir.File("recorded.txt");
        var first = dir.File("first.json");
        var second = dir.File("second.json");
        // Both runs share these arguments, so apart from the output options they differ only in
        // the script they are fed.
        var common = new[] { "--headless", "--frames", "40", "--assets", DesktopProcess.FixtureAssets, "--scene", "panel" };

        var a = DesktopProcess.Run(dir.Path, common.Concat(new[] { "--input", script, "--record", recorded, "--report", first }));
        Assert.True(a.ExitCode == 0, a.StdErr);
        var lines = File.ReadAllLines(recorded).Where(l => !l.StartsWith('#')).ToArray();
        // Once the recording's comment lines are dropped, the 11 script entries must come back as
        // 11 lines: nothing lost, and no extra mouse events made up for the named button click.
        Assert.Equal(11, lines.Length);
        Assert.Contains("15 button UI/Hide click", lines);

        // Delete throws if the folder is missing, so this line also relies on the first run having
        // saved its store there.
        Directory.Delete(Path.Combine(dir.Path, "heavyyard"), recursive: true); // start the replay from the same empty store
        var b = DesktopProcess.Run(dir.Path, common.Concat(new[] { "--input", recorded, "--report", second }));
        Assert.True(b.ExitCode == 0, b.StdErr);
        // The reports are compared as text, so a value that differs from run to run, such as a
        // clock time, would break this test if it were added to the report.
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
        Assert.Contains("\"active\": false", File.ReadAllText(first)); // the scripted click hid the marker last
    }
}

/// <summary>
/// Covers --validate, which checks an assets folder and reports on it, using one good and one
/// broken fixture folder.
/// </summary>
public class ValidateOptionTests
{
    [Fact]
    public void Validate_passes_good_assets_and_names_the_file_and_line_of_a_mistake()
    {
        using var dir = new TempDir();
        var good = DesktopProcess.Run(dir.Path, new[] { "--validate", "--assets", DesktopProcess.FixtureAssets });
        Assert.True(good.ExitCode == 0, good.StdErr);
        // The all-clear is read from standard output, while the problems below are read from
        // standard error.
        Assert.Contains("no problems", good.StdOut);

        var broken = Path.Combine(AppContext.BaseDirectory, "Fixtures", "broken");
        var bad = DesktopProcess.Run(dir.Path, new[] { "--validate", "--assets", broken });
        // Code 1 means the check ran and found mistakes, which a caller can tell apart from 2, a
        // command line that was refused.
        Assert.Equal(1, bad.ExitCode);
        Assert.Contains("bad.yaml:5", bad.StdErr);
        Assert.Contains("Wobbler", bad.StdErr);
    }
}
