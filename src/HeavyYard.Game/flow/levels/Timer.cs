using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>The stopwatch shown while a level runs: "01 : 05 : 25".</summary>
public sealed class Timer : Component
{
    public Text? timerLabel;
    /// <summary>Seconds since the application started, when the stopwatch started.</summary>
    public float starttime;
    public float timecount;
    public int minutes, seconds, fraction;

    private int _shownMinutes = -1, _shownSeconds = -1, _shownFraction = -1;

    protected override void OnStart() => starttime = World.Time.RealtimeSinceStartup;

    protected override void OnFrame()
    {
        timecount = World.Time.RealtimeSinceStartup - starttime;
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
