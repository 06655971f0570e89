namespace HeavyYard.Desktop;

/// <summary>
/// The steady part of a windowed run's frame times, kept to tell an even run from one with hitches:
/// the mean frame rate hides a frame in fifty that takes four times as long. The store is made once;
/// frames past it are not kept.
/// </summary>
internal sealed class FrameTimes
{
    private readonly float[] _ms;
    private int _count;

    public FrameTimes(int capacity = 1 << 16) { _ms = new float[capacity]; }

    public int Count => _count;

    public void Add(double ms)
    {
        if (_count < _ms.Length) _ms[_count++] = (float)ms;
    }

    /// <summary>The frame time that <paramref name="share"/> (0..1) of the frames take at most (nearest rank); 0 with none.</summary>
    public double Percentile(double share)
    {
        if (_count == 0) return 0;
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(Math.Clamp(share, 0, 1) * _count);
        return sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }
}
