namespace HeavyYard.Runtime.Services;

/// <summary>How the player wants the window: full screen or a window of a size, vsync, a frame cap (0: none).</summary>
public readonly record struct DisplayChoice(bool FullScreen, int Width, int Height, bool VSync, int FrameCap)
{
    public static readonly DisplayChoice Default = new(false, 1280, 720, true, 0);
}

/// <summary>
/// The window the game runs in, as far as the game may ask for things: it applies a choice at once and
/// says which window sizes fit the screen. Headless runs have none of it (<see cref="NoDisplay"/>).
/// </summary>
public interface IDisplay
{
    void Apply(DisplayChoice choice);

    /// <summary>The window sizes to offer, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> Sizes { get; }
}

/// <summary>No window (headless runs and tests): display choices are kept in the settings, nothing else happens.</summary>
public sealed class NoDisplay : IDisplay
{
    private static readonly IReadOnlyList<(int, int)> Offered = DisplaySizes.Fitting(1920, 1080);

    /// <summary>The last choice the game asked for, to look at in tests; null until one.</summary>
    public DisplayChoice? Applied { get; private set; }

    public void Apply(DisplayChoice choice) => Applied = choice;

    public IReadOnlyList<(int Width, int Height)> Sizes => Offered;
}

/// <summary>The window sizes offered: the common ones that fit the screen, and the screen's own size.</summary>
public static class DisplaySizes
{
    public const int MinWidth = 640, MinHeight = 360;

    public static readonly IReadOnlyList<(int Width, int Height)> Common =
        new[] { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) };

    /// <summary>The common sizes no larger than a <paramref name="screenWidth"/> x <paramref name="screenHeight"/> screen, with that size itself; smallest first.</summary>
    public static IReadOnlyList<(int Width, int Height)> Fitting(int screenWidth, int screenHeight)
    {
        var list = new List<(int, int)>();
        foreach (var s in Common)
            if (s.Width <= screenWidth && s.Height <= screenHeight) list.Add(s);
        if (screenWidth >= MinWidth && screenHeight >= MinHeight && !list.Contains((screenWidth, screenHeight)))
            list.Add((screenWidth, screenHeight));
        if (list.Count == 0) list.Add(Common[0]); // a screen smaller than any: the window is scaled down by the system
        list.Sort((a, b) => (a.Item1 * a.Item2).CompareTo(b.Item1 * b.Item2));
        return list;
    }
}
