using System.Globalization;

namespace HeavyYard.Game.Flow.Levels;

/// <summary>The small number texts of the level screens, built without culture surprises.</summary>
public static class TimeText
{
    private static readonly string[] TwoDigits = BuildTwoDigits();

    private static string[] BuildTwoDigits()
    {
        var a = new string[100];
        for (int i = 0; i < 100; i++) a[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>"{0:00}": at least two digits.</summary>
    public static string Pad2(int value) =>
        (uint)value < 100u ? TwoDigits[value] : value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The shortest general number format: 2 → "2", 2.5 → "2.5".</summary>
    public static string Short(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Minutes part of a recorded time: the number, with a "0" in front below 10.</summary>
    public static string MinutesPart(float minutes) => minutes < 10f ? "0" + Short(minutes) : Short(minutes);

    /// <summary>Seconds part: the whole seconds, with a "0" in front below 10 (tested before rounding down).</summary>
    public static string SecondsPart(float seconds)
    {
        float whole = MathF.Floor(seconds);
        return seconds < 10f ? "0" + Short(whole) : Short(whole);
    }

    /// <summary>"mm:ss" of a minutes and seconds pair, as the level list and the finish panel show it.</summary>
    public static string MinutesSeconds(float minutes, float seconds) => MinutesPart(minutes) + ":" + SecondsPart(seconds);

    /// <summary>The stopwatch label "01 : 05 : 25".</summary>
    public static string Stopwatch(int minutes, int seconds, int fraction)
    {
        Span<char> buf = stackalloc char[StopwatchMaxLength];
        return new string(buf[..WriteStopwatch(buf, minutes, seconds, fraction)]);
    }

    public const int StopwatchMaxLength = 24;

    /// <summary>Writes the stopwatch label into <paramref name="into"/> and returns its length; allocates nothing.</summary>
    public static int WriteStopwatch(Span<char> into, int minutes, int seconds, int fraction)
    {
        minutes = Math.Max(0, minutes);
        minutes.TryFormat(into, out int n, "00", CultureInfo.InvariantCulture);
        " : ".AsSpan().CopyTo(into[n..]);
        Write2(into[(n + 3)..], seconds);
        " : ".AsSpan().CopyTo(into[(n + 5)..]);
        Write2(into[(n + 8)..], fraction);
        return n + 10;
    }

    private static void Write2(Span<char> into, int value)
    {
        value = Math.Clamp(value, 0, 99);
        into[0] = (char)('0' + value / 10);
        into[1] = (char)('0' + value % 10);
    }
}
