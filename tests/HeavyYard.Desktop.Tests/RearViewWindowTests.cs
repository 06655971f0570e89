namespace HeavyYard.Desktop.Tests;

/// <summary>The rear-view picture drawn in the real window while the rig backs its trailer, and not when switched off.</summary>
public class RearViewWindowTests
{
    // The HUD's rear-view rectangle at 1280 x 720: 320 x 180, 18 px from the right, 112 px from the top.
    private const int Left = 942, Top = 112, Width = 320, Height = 180;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backing_the_trailer_shows_the_view_behind_it_in_its_corner(bool on)
    {
        if (!DesktopProcess.HasXvfb())
        {
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is not installed; .ci/run installs it");
            return;
        }
        using var dir = new TempDir();
        var png = dir.File("shot.png");
        var script = dir.File("backing.txt");
        // Couple, then back the rig slowly with a little lock.
        File.WriteAllLines(script, new[] { "33 key C down", "34 key C up", "95 axis Vertical -0.45", "95 axis Horizontal 0.25" });
        if (!on)
        {
            Directory.CreateDirectory(Path.Combine(dir.Path, "config", "heavyyard"));
            File.WriteAllText(Path.Combine(dir.Path, "config", "heavyyard", "settings.json"), "{ \"ints\": { \"AidRearView\": 0 } }");
        }
        var r = DesktopProcess.Run(dir.Path, new[] { "--scene", "dozer", "--level", "4", "--input", script, "--frames", "170", "--screenshot", png }, xvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var (w, _, px) = PngReader.Read(png);

        // The amber frame along the picture's top edge.
        int best = 0;
        for (int y = Top - 3; y <= Top + 3; y++)
        {
            int amber = 0;
            for (int x = Left + 80; x < Left + Width - 10; x++) if (Amber(px[y * w + x])) amber++;
            best = Math.Max(best, amber);
        }
        int edge = Width - 90;
        var colours = new HashSet<uint>();
        for (int y = Top + 30; y < Top + Height - 10; y++)
            for (int x = Left + 10; x < Left + Width - 10; x++) colours.Add(px[y * w + x]);
        if (on)
        {
            Assert.True(best > edge * 0.9, $"{best} of {edge} frame pixels amber");
            Assert.True(colours.Count > 100, $"only {colours.Count} colours in the picture");
        }
        else Assert.True(best < edge * 0.2, $"{best} of {edge} pixels amber with the rear view off");
    }

    // #F2B01E give or take the software rasteriser's rounding (RGBA).
    private static bool Amber(uint p)
    {
        int r = (int)(p >> 24) & 255, g = (int)(p >> 16) & 255, b = (int)(p >> 8) & 255;
        return Math.Abs(r - 242) < 24 && Math.Abs(g - 176) < 24 && b < 80;
    }
}
