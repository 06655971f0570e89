using System.Text.RegularExpressions;

namespace HeavyYard.Desktop.Tests;

/// <summary>The names scene data may use and the names the renderer draws are one list.</summary>
public class PictureNamesTests
{
    [Fact]
    public void Every_known_picture_is_drawn_and_every_drawn_picture_is_known()
    {
        // The drawing switch is Raylib code that needs a window, so its cases are read from the source.
        var source = File.ReadAllText(Path.Combine(DesktopProcess.RepoRoot, "src", "HeavyYard.Desktop", "Ui", "Pictures.cs"));
        var drawn = Regex.Matches(source, "case \"([^\"]+)\":").Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);

        // Compared as lists so that a failure names the pictures that drifted.
        Assert.Equal(Array.Empty<string>(), UiPictures.Names.Where(n => !drawn.Contains(n)).ToArray());
        Assert.Equal(Array.Empty<string>(), drawn.Where(n => !UiPictures.IsKnown(n)).ToArray());
        Assert.Equal(UiPictures.Names.Count, UiPictures.Names.Distinct(StringComparer.Ordinal).Count());
    }
}
