using HeavyYard.Desktop.Platform;

namespace HeavyYard.Desktop.Tests;

public class WindowSizeWatchTests
{
    // Sizes the window reads at times (seconds); the frames at which a settled drag is to be kept.
    [Theory]
    [InlineData("0:1280x720 0.2:1281x721 0.3:1400x800 0.4:1500x850 1.0:1500x850", "1.0")] // one drag, kept once it stops
    [InlineData("0:1400x800 0.3:1280x720 1.0:1280x720", "")]                           // dragged back to the given size
    [InlineData("0:1400x800 0.3:1400x800 0.6:1400x800 2.0:1400x800", "0.6")]           // kept once, not every frame after
    [InlineData("0:1400x800 0.6:1500x800 0.9:1500x800 1.2:1500x800", "1.2")]           // a new size starts the wait again
    public void A_dragged_size_is_kept_once_it_has_settled(string frames, string kept)
    {
        var watch = new WindowSizeWatch();
        watch.Given(1280, 720);
        var at = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            var parts = f.Split(':');
            var wh = parts[1].Split('x');
            if (watch.Settled(int.Parse(wh[0]), int.Parse(wh[1]), double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture))) at.Add(parts[0]);
        }
        Assert.Equal(kept, string.Join(" ", at));
    }
}
