using HeavyYard.Runtime.Core;

namespace HeavyYard.Runtime.Hosting;

/// <summary>Draws a finished frame: the window's renderer, or nothing in headless runs.</summary>
public interface IFramePresenter
{
    void Present(World world);
}

/// <summary>
/// The one frame loop, for the window and for headless runs alike: update, present, end of frame.
/// Pausing is the world's time scale; the loop itself never changes.
/// </summary>
public sealed class Host
{
    /// <summary>The frame of headless runs (and of the window's first frame, before one was measured).</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The longest frame the window hands on; a stall beyond it is dropped, not caught up.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly IFramePresenter? _presenter;

    public Host(World world, IFramePresenter? presenter = null)
    {
        World = world;
        _presenter = presenter;
    }

    public World World { get; }

    /// <summary>Runs before each frame with the number the frame will have; input scripts hook in here.</summary>
    public event Action<int>? BeforeFrame;

    /// <summary>One whole frame of the given length in seconds.</summary>
    public void RunFrame(float seconds)
    {
        BeforeFrame?.Invoke(World.Time.FrameCount + 1);
        World.Update(seconds);
        _presenter?.Present(World);
        World.EndFrame();
    }

    /// <summary>A measured frame time as the window hands it on: at most <see cref="MaxFrameSeconds"/>.</summary>
    public static float WindowFrame(float measured) => measured <= 0f ? FrameSeconds : MathF.Min(measured, MaxFrameSeconds);
}
