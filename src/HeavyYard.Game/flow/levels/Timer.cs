using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>
/// The stopwatch shown while a level runs: "01 : 05 : 25". It counts game time, so it stands still
/// while the game is paused (the pause panel, a full-screen advert), and stops for good when the
/// level is won or lost.
/// </summary>
public sealed class Timer : Component
{
    public Text? timerLabel;
    /// <summary>Game seconds when the stopwatch started.</summary>
    public float starttime;
    public float timecount;
    public int minutes, seconds, fraction;

    private double _start;
    private bool _stopped;
    private int _shownMinutes = -1, _shownSeconds = -1, _shownFraction = -1;

    public bool IsStopped => _stopped;

    protected override void OnStart()
    {
        _start = World.Time.TimeAsDouble;
        starttime = (float)_start;
    }

    /// <summary>Holds the time shown now; the level is over.</summary>
    public void Stop()
    {
        if (_stopped) return;
        Count();
        _stopped = true;
    }

    protected override void OnFrame()
    {
        if (!_stopped) Count();
    }

    private void Count()
    {
        timecount = (float)(World.Time.TimeAsDouble - _start);
        minutes = (int)MathF.Floor(timecount / 60f);
        seconds = (int)MathF.Floor(timecount % 60f);
        fraction = (int)MathF.Floor(timecount * 100f % 100f);
        if (timerLabel == null || (minutes == _shownMinutes && seconds == _shownSeconds && fraction == _shownFraction)) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        _shownFraction = fraction;
        Span<char> label = stackalloc char[TimeText.StopwatchMaxLength];
        timerLabel.SetChars(label[..TimeText.WriteStopwatch(label, minutes, seconds, fraction)]);
    }
}
