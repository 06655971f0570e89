namespace HeavyYard.Desktop.Tests;

/// <summary>The play scene's sites drawn in the real window, at each hour and in each weather.</summary>
public class SiteWindowTests
{
    // Between them every site, every hour and every weather: depot at noon, overcast and in rain;
    // the quay in the morning, at dusk, at night and in fog; the quarry in rain and at night; the
    // town in the morning.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(16)]
    [InlineData(18)]
    [InlineData(21)]
    public void Every_site_draws_at_every_hour(int level)
    {
        if (!HasWindow()) return;
        using var dir = new TempDir();
        var png = dir.File("shot.png");
        var r = DesktopProcess.Run(dir.Path, new[] { "--scene", "dozer", "--level", level.ToString(), "--frames", "30", "--screenshot", png }, xvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("is not a site", r.StdOut + r.StdErr);
        var (_, _, px) = PngReader.Read(png);
        var counts = new Dictionary<uint, int>();
        foreach (var p in px) counts[p] = counts.GetValueOrDefault(p) + 1;
        Assert.True(counts.Count >= 300, $"only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < px.Length / 3, "one colour fills a third of the frame");
    }

    [Fact]
    public void At_night_the_head_lamps_light_the_ground_ahead_of_the_machine()
    {
        if (!HasWindow()) return;
        using var dir = new TempDir();
        var png = dir.File("shot.png");
        var script = dir.File("look.txt");
        // Level 21: the dump truck at night in the quarry. It starts looking back at the pit it backs up
        // to; V turns the camera behind it, looking ahead, and two seconds let the view settle there.
        File.WriteAllText(script, "1 key V down\n2 key V up\n");
        var r = DesktopProcess.Run(dir.Path, new[] { "--scene", "dozer", "--level", "21", "--frames", "150", "--input", script, "--screenshot", png }, xvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var (w, _, px) = PngReader.Read(png);
        // The ground either side of the truck's body where the beams fall, and the ground off to the side.
        double ahead = (Brightness(px, w, 470, 270, 550, 310) + Brightness(px, w, 730, 270, 810, 310)) / 2;
        double beside = Brightness(px, w, 850, 290, 950, 330);
        Assert.True(ahead > beside * 2 && ahead > 45, $"ahead {ahead:0}, beside {beside:0}");
    }

    [Fact]
    public void At_night_the_coupled_trailer_shows_its_outline_in_the_chase_view()
    {
        if (!HasWindow()) return;
        using var dir = new TempDir();
        var png = dir.File("shot.png");
        var script = dir.File("drive.txt");
        // Level 4, the depot at night: couple, look along the rig from behind the cab and back up.
        File.WriteAllText(script, "33 key C down\n34 key C up\n60 key V down\n61 key V up\n95 axis Vertical -0.8\n");
        var r = DesktopProcess.Run(dir.Path, new[] { "--scene", "dozer", "--level", "4", "--frames", "200", "--input", script, "--screenshot", png }, xvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var (w, _, px) = PngReader.Read(png);
        // Below the cab only the trailer's bed and the dark yard: its red edge tape must show there.
        int red = 0;
        for (int y = 430; y < 720; y++)
            for (int x = 450; x < 900; x++)
            {
                uint p = px[y * w + x];
                int pr = (int)((p >> 24) & 255), pg = (int)((p >> 16) & 255);
                if (pr > 120 && pr > 2 * pg) red++;
            }
        Assert.True(red > 150, $"{red} red pixels of the trailer's edges");
    }

    // A script names frames: the window once ran it on measured frame time, so a busy machine drove it elsewhere.
    [Fact]
    public void A_scripted_window_run_drives_exactly_as_the_headless_run_of_the_script()
    {
        if (!HasWindow()) return;
        using var dir = new TempDir();
        var script = dir.File("drive.txt");
        File.WriteAllText(script, "33 key C down\n34 key C up\n60 axis Vertical 0.8\n100 axis Horizontal -0.5\n");
        string[] Poses(bool window)
        {
            var report = dir.File(window ? "window.json" : "headless.json");
            var args = new List<string> { "--scene", "dozer", "--level", "4", "--frames", "150", "--input", script, "--report", report };
            if (!window) args.Insert(0, "--headless");
            var r = DesktopProcess.Run(dir.Path, args, xvfb: window);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            // The level played: the window lets the other levels' content go after the load.
            return doc.RootElement.GetProperty("objects").EnumerateArray()
                .Where(o => o.GetProperty("path").GetString()!.StartsWith("Levels/Level4/", StringComparison.Ordinal))
                .Select(o => $"{o.GetProperty("path").GetString()} {o.GetProperty("position")}").ToArray();
        }
        var headless = Poses(window: false);
        Assert.NotEmpty(headless);
        Assert.Equal(headless, Poses(window: true));
    }

    private static double Brightness(uint[] px, int w, int x0, int y0, int x1, int y1)
    {
        double sum = 0; int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                uint p = px[y * w + x];
                sum += ((p >> 24) & 255) * 0.3 + ((p >> 16) & 255) * 0.59 + ((p >> 8) & 255) * 0.11; // RGBA
                n++;
            }
        return sum / n;
    }

    private static bool HasWindow()
    {
        if (DesktopProcess.HasXvfb()) return true;
        Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is not installed; .ci/run installs it");
        return false;
    }
}
