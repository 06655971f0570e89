namespace HeavyYard.Desktop.Platform;

/// <summary>
/// Tells when a window size the player dragged to has settled: a size other than the one the game last
/// gave the window, unchanged for <see cref="SettleSeconds"/>. A drag passes through many sizes; only
/// the one it ends at is worth keeping, and the settings are written once for it.
/// </summary>
internal sealed class WindowSizeWatch
{
    public const double SettleSeconds = 0.5;

    private int _givenW, _givenH;
    private int _seenW, _seenH;
    private double _seenAt;
    private bool _pending;

    /// <summary>The game put the window at this size itself (a setting, the start): nothing to keep.</summary>
    public void Given(int width, int height)
    {
        _givenW = _seenW = width;
        _givenH = _seenH = height;
        _pending = false;
    }

    /// <summary>The window's size this frame; true once a dragged size has held still long enough.</summary>
    public bool Settled(int width, int height, double now)
    {
        if (width != _seenW || height != _seenH)
        {
            _seenW = width;
            _seenH = height;
            _seenAt = now;
            _pending = width != _givenW || height != _givenH;
            return false;
        }
        if (!_pending || now - _seenAt < SettleSeconds) return false;
        _pending = false;
        _givenW = width;
        _givenH = height;
        return true;
    }
}
