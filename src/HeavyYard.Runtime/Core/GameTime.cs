namespace HeavyYard.Runtime.Core;

/// <summary>The clocks of a world. Game time is scaled; the stopwatch clock is separate.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;
    private readonly Func<double>? _wallClock;
    internal float frameDelta;
    internal float unscaledDelta;
    internal bool inFixedStep;
    internal double time;
    internal double fixedTime;
    internal double unscaledTime;

    internal GameTime(Func<double>? wallClock) { _wallClock = wallClock; }

    /// <summary>Seconds of the current frame, scaled; inside a physics-step hook, the step length.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime => unscaledDelta;
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    /// <summary>Game seconds since the world started (scaled).</summary>
    public float Time => (float)(inFixedStep ? fixedTime : time);
    public double TimeAsDouble => inFixedStep ? fixedTime : time;
    public float FixedTime => (float)fixedTime;
    public float UnscaledTime => (float)unscaledTime;
    public int FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public bool InFixedStep => inFixedStep;

    /// <summary>Wall time on the desktop; game time in headless runs.</summary>
    public float RealtimeSinceStartup => (float)(_wallClock?.Invoke() ?? unscaledTime);
}
