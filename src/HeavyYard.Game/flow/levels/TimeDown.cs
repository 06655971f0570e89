/*
 * Counts minutes and seconds down each frame through Countdown.Step, shows them in _text, and once
 * both are at or below zero calls TimeFailed on the ParkingManager of the same object. _done
 * latches that end, or a level already over, and idles later frames. Without a manager the clock
 * still runs out but fails nothing.
 */
using System.Globalization;
using HeavyYard.Runtime;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>A stand-alone countdown ("2:7") on the manager's object; at zero it fails the level, once.</summary>
public sealed class TimeDown : Component
{
    public Text? _text;
    public float seconds = 59.0f;
    public float minutes;

    private ParkingManager? _manager;
    private bool _done;
    /// <summary>
    /// No real time equals int.MinValue, so the first Show with a text writes the label.
    /// </summary>
    private int _shownMinutes = int.MinValue, _shownSeconds = int.MinValue;

    protected override void OnStart()
    {
        _manager = GetComponent<ParkingManager>();
        LevelHud.Find(World)?.FillIn(this);
    }

    protected override void OnFrame()
    {
        if (_done) return;
        // A level already won or lost keeps its outcome.
        if (_manager != null && _manager.IsOver) { _done = true; return; }
        switch (Countdown.Step(ref minutes, ref seconds, World.Time.DeltaTime))
        {
            // Label and zero test both wait for the next frame.
            case CountdownStep.RolledOver:
                return;
            case CountdownStep.HitZero:
                if (_text != null) _text.Value = "0:00";
                break;
            default:
                // 7.9 shows as 7; -0.1 floors to -1 and is held at 0.
                Show((int)minutes, Math.Max(0, (int)MathF.Floor(seconds)));
                break;
        }
        if (minutes <= 0f && seconds <= 0f)
        {
            _done = true;
            if (_text != null) _text.Value = "0:00";
            _manager?.TimeFailed();
        }
    }

    private void Show(int wholeMinutes, int wholeSeconds)
    {
        if (_text == null || (wholeMinutes == _shownMinutes && wholeSeconds == _shownSeconds)) return;
        _shownMinutes = wholeMinutes;
        _shownSeconds = wholeSeconds;
        // "2:7" written into the text's own buffer: a second ticking by makes no string.
        Span<char> label = stackalloc char[32];
        minutes.TryFormat(label, out int n, default, CultureInfo.InvariantCulture);
        label[n++] = ':';
        ((float)wholeSeconds).TryFormat(label[n..], out int m, default, CultureInfo.InvariantCulture);
        // For 2:7, n is 2 past the colon and m is 1: three characters.
        _text.SetChars(label[..(n + m)]);
    }
}
