/*
 * Opens each scene of the assets folder in the real window, takes a screenshot after 20 frames and
 * judges it by its size and its spread of colours. The scene names come from the folder itself, so
 * a new scene file is tested without a change here. A separate test pins two scene names and one
 * sound that must be found, and needs no window.
 */
using HeavyYard.Runtime;

namespace HeavyYard.Desktop.Tests;

/// <summary>Opens the real window under Xvfb for every scene and checks that the picture is a picture.</summary>
public class WindowSmokeTests
{
    public static IEnumerable<object[]> Scenes()
    {
        var dir = Path.Combine(DesktopProcess.RepoRoot, "assets", "scenes");
        // Sorting by ordinal gives the cases the same order on every machine, since the file
        // system promises none. Each name is wrapped in an array because a theory takes one array
        // of arguments per case.
        return Directory.EnumerateFiles(dir, "*.yaml")
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Order(StringComparer.Ordinal)
            .Select(n => new object[] { n });
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_draws_a_real_picture(string scene)
    {
        if (!DesktopProcess.HasXvfb())
        {
            // On a developer machine without Xvfb there is nothing to draw on; CI installs it.
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "xvfb-run is not installed; .ci/run installs it");
            return;
        }
        using var dir = new TempDir();
        var png = dir.File("shot.png");
        var r = DesktopProcess.Run(dir.Path, new[] { "--scene", scene, "--frames", "20", "--quality", "2", "--screenshot", png }, xvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        // A clean exit does not prove that the picture was written, so the file is checked before
        // it is read.
        Assert.True(File.Exists(png), "no screenshot written: " + r.StdErr);
        Assert.DoesNotContain("lit shader failed", r.StdErr);
        Assert.DoesNotContain("game font", r.StdErr); // missing, or without the Turkish letters

        var (w, h, px) = PngReader.Read(png);
        Assert.Equal((1280, 720), (w, h));
        var counts = new Dictionary<uint, int>();
        foreach (var p in px) counts[p] = counts.GetValueOrDefault(p) + 1;
        // The colour count catches a blank or nearly flat picture, and the share below catches one
        // that is mostly background: of 1280 x 720 = 921600 pixels, no colour may reach 307200.
        Assert.True(counts.Count >= 500, $"only {counts.Count} distinct colours");
        int top = counts.Values.Max();
        Assert.True(top < px.Length / 3, $"one colour fills {100.0 * top / px.Length:0}% of the frame");
    }

    [Fact]
    public void The_scene_list_is_not_empty()
    {
        Assert.Contains(Scenes(), s => (string)s[0] == "giris");
        Assert.Contains(Scenes(), s => (string)s[0] == "dozer");
        Assert.NotNull(AudioClip.Get("engine"));
    }
}
