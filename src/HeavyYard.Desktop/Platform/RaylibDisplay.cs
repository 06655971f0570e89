using HeavyYard.Game.Flow.Menu;
using Raylib_cs;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// The game's window as the display settings see it: full screen (a borderless window over the whole
/// monitor, as F11 has always given) or a window of a size that fits the monitor, vsync, a frame cap.
/// Choices made before the window is open wait for <see cref="Opened"/>.
/// </summary>
internal sealed class RaylibDisplay : IDisplay
{
    private bool _open;
    private int _monitorWidth = 1920, _monitorHeight = 1080;
    private IReadOnlyList<(int Width, int Height)> _sizes = DisplaySizes.Fitting(1920, 1080);

    public IReadOnlyList<(int Width, int Height)> Sizes => _sizes;

    private readonly WindowSizeWatch _dragged = new();

    /// <summary>
    /// Once a frame: a window size the player dragged to is kept in the settings once the drag has
    /// settled (not on every frame of it), and never while full screen.
    /// </summary>
    public void Watch(World world, double now)
    {
        if (!_open || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        if (_dragged.Settled(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), now))
            DisplaySettings.KeepWindowSize(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The window is up: learn the monitor and apply the player's choice.</summary>
    public void Opened(DisplayChoice choice)
    {
        _open = true;
        int m = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
        if (w > 0 && h > 0) { _monitorWidth = w; _monitorHeight = h; }
        _sizes = DisplaySizes.Fitting(_monitorWidth, _monitorHeight);
        Apply(choice);
    }

    public void Apply(DisplayChoice choice)
    {
        if (!_open) return;
        var (w, h) = Fit(choice.Width, choice.Height);
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        _dragged.Given(w, h);
        if (choice.FullScreen)
        {
            // The size first: leaving full screen later goes back to the window it left.
            if (!full) { Resize(w, h); Raylib.ToggleBorderlessWindowed(); }
        }
        else
        {
            if (full) Raylib.ToggleBorderlessWindowed();
            Resize(w, h);
        }
        if (choice.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(Math.Max(0, choice.FrameCap));
    }

    // A size larger than the monitor (a choice kept from another screen) becomes the largest that fits.
    private (int, int) Fit(int w, int h)
    {
        if (w <= _monitorWidth && h <= _monitorHeight) return (w, h);
        var best = _sizes[0];
        foreach (var s in _sizes)
            if (s.Width <= _monitorWidth && s.Height <= _monitorHeight && s.Width * s.Height > best.Width * best.Height) best = s;
        return best;
    }

    private void Resize(int w, int h)
    {
        if (Raylib.GetScreenWidth() == w && Raylib.GetScreenHeight() == h) return;
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
        Raylib.SetWindowPosition((int)at.X + Math.Max(0, (_monitorWidth - w) / 2), (int)at.Y + Math.Max(0, (_monitorHeight - h) / 2));
    }
}
