using HeavyYard.Game.Flow.Menu;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Tests.Flow;

/// <summary>The window choices: the sizes offered, what a stored choice reads as, the size stepper and F11's toggle.</summary>
public class DisplaySettingsTests
{
    [Theory]
    [InlineData(1280, 720, "1280x720")]
    [InlineData(1920, 1200, "1280x720 1366x768 1600x900 1920x1080 1920x1200")] // the monitor's own size comes too
    [InlineData(2560, 1440, "1280x720 1366x768 1600x900 1920x1080 2560x1440")]
    [InlineData(1024, 600, "1024x600")]                                            // smaller than every common size
    [InlineData(320, 200, "1280x720")]                                             // no usable size: the system scales the window
    public void The_sizes_offered_fit_the_screen(int width, int height, string expected)
    {
        var sizes = DisplaySizes.Fitting(width, height);
        Assert.Equal(expected, string.Join(" ", sizes.Select(s => $"{s.Width}x{s.Height}")));
    }

    [Theory]
    [InlineData(null, null, null, 1280, 720, 0, false)]       // a new player: a 1280 x 720 window, vsync, no cap
    [InlineData(1600, 900, 120, 1600, 900, 120, false)]
    [InlineData(100, 900, 60, 1280, 720, 60, true)]           // no window is 100 wide: the default size, said in the log
    [InlineData(1920, 99999, 5, 1280, 720, 0, true)]          // nor this tall; a cap of 5 frames is no cap
    public void A_stored_choice_reads_back_checked(int? width, int? height, int? cap, int w, int h, int expectedCap, bool said)
    {
        var s = PreferencesStore.InMemory();
        if (width is int sw) s.SetInt(SettingKeys.WindowWidth, sw);
        if (height is int sh) s.SetInt(SettingKeys.WindowHeight, sh);
        if (cap is int c) s.SetInt(SettingKeys.FrameCap, c);
        var log = new HeadlessHost().World.Log;
        int before = log.Lines.Count;
        Assert.Equal(new DisplayChoice(false, w, h, true, expectedCap), DisplaySettings.Read(s, log));
        Assert.Equal(said, log.Lines.Count > before);
    }

    [Fact]
    public void The_stepper_walks_the_offered_sizes_stops_at_the_ends_and_f11_toggles_full_screen()
    {
        var host = new HeadlessHost();
        var display = (NoDisplay)host.World.Display; // offers 1280x720 .. 1920x1080
        DisplaySettings.StepSize(host.World, -1);
        Assert.Null(display.Applied); // already the smallest: nothing changes
        for (int i = 0; i < 5; i++) DisplaySettings.StepSize(host.World, 1);
        Assert.Equal((1920, 1080), (display.Applied!.Value.Width, display.Applied.Value.Height));

        // A size kept from another screen, between two offered ones, steps to its neighbour.
        host.Settings.SetInt(SettingKeys.WindowWidth, 1440);
        host.Settings.SetInt(SettingKeys.WindowHeight, 810);
        DisplaySettings.StepSize(host.World, -1);
        Assert.Equal((1366, 768), (display.Applied!.Value.Width, display.Applied.Value.Height));

        DisplaySettings.ToggleFullScreen(host.World);
        Assert.True(display.Applied!.Value.FullScreen);
        Assert.Equal(1, host.Settings.GetInt(SettingKeys.FullScreen));
        DisplaySettings.ToggleFullScreen(host.World);
        Assert.False(display.Applied!.Value.FullScreen);
    }

    [Theory]
    [InlineData(false, 1500, 850, true)]
    [InlineData(false, 1280, 720, false)] // the size kept already: nothing to write
    [InlineData(false, 500, 850, false)]  // no window is that narrow
    [InlineData(true, 1500, 850, false)]  // full screen: the window size stays the one it goes back to
    public void A_dragged_window_size_is_kept_for_the_next_run_but_never_from_full_screen(bool full, int w, int h, bool kept)
    {
        var host = new HeadlessHost();
        if (full) host.Settings.SetInt(SettingKeys.FullScreen, 1);
        Assert.Equal(kept, DisplaySettings.KeepWindowSize(host.World, w, h));
        var now = DisplaySettings.Read(host.Settings);
        Assert.Equal(kept ? (w, h) : (1280, 720), (now.Width, now.Height));
    }
}
