using HeavyYard.Desktop.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>
/// One full compacting collection a little while after each scene load, then the C heap's free pages
/// back to the system. A load leaves the managed heap at its high-water mark (files parsed, plans
/// compiled, the old scene's objects dead), and play allocates nothing a frame, so without it that
/// garbage stays committed for the whole level (about 20 MB of a 220 MB process in play; the C heap's
/// holes another ~3 MB). The wait lets the new scene's start hooks and first uploads run.
/// Later passes trim the C heap again (<see cref="TrimAgainAfterLoad"/>, <see cref="Settle"/>).
/// </summary>
internal sealed class HeapCompaction
{
    public const int FramesAfterLoad = 30;

    /// <summary>
    /// The C heap is trimmed once more this many frames after a load. The renderer merges the parts
    /// that keep still from 40 frames in, and the arrays it uploads each group from are freed at the
    /// heap's top, where the C library hands back by itself only more than it has lately seen in one
    /// block (several megabytes once the fonts' atlases have come and gone): about 5 MB of play.
    /// </summary>
    public const int TrimAgainAfterLoad = 120;

    /// <summary>
    /// Seconds after the compaction of the two settling passes: the first wakes the finalizer thread,
    /// the second wakes it again and trims the C heap. The runtime keeps the JIT's working memory of
    /// the first seconds' optimising recompiles in a cache that it empties only on those wakes, and
    /// only of what was cached before the previous one, at least 2 s before; a level that allocates
    /// nothing never wakes it. The trim then hands that back (~4 MB of the C heap in play).
    /// </summary>
    public const double WakeSeconds = 3, SettleSeconds = 7;

    private readonly Action _compact, _trim;
    private readonly Action<bool> _settle;
    private readonly Func<double> _clock;
    private int _due, _trimDue;
    private int _stage; // 0 nothing to do, 1 the first wake due, 2 the second wake and the trim due
    private double _compactedAt;

    /// <param name="scenes">Whose loads to follow; a scene loaded before this is made counts as just loaded.</param>
    /// <param name="compact">The collection itself (tests count it).</param>
    /// <param name="trim">The later trim of the C heap alone (tests count it).</param>
    /// <param name="clock">Seconds of wall time (tests give their own).</param>
    /// <param name="settle">The settling passes, true for the last one (tests count them).</param>
    public HeapCompaction(SceneManager scenes, Action? compact = null, Action? trim = null, Func<double>? clock = null, Action<bool>? settle = null)
    {
        _compact = compact ?? Compact;
        _trim = trim ?? (() => CHeap.Trim());
        _settle = settle ?? Settle;
        _clock = clock ?? (() => Environment.TickCount64 / 1000.0);
        _due = FramesAfterLoad;
        _trimDue = TrimAgainAfterLoad;
        scenes.Loaded += _ =>
        {
            _due = FramesAfterLoad;
            _trimDue = TrimAgainAfterLoad;
            _stage = 0;
        };
    }

    /// <summary>The collection and the C heap's trim, on their own.</summary>
    public static void Compact()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        CHeap.Trim();
    }

    /// <summary>Wakes the finalizer thread without a collection; on the last pass the C heap is trimmed too.</summary>
    public static void Settle(bool last)
    {
        GC.WaitForPendingFinalizers();
        if (last) CHeap.Trim();
    }

    /// <summary>Once a frame, after the frame ran.</summary>
    public void AfterFrame()
    {
        if (_due > 0 && --_due == 0)
        {
            _compact();
            _compactedAt = _clock();
            _stage = 1;
        }
        if (_trimDue > 0 && --_trimDue == 0) _trim();
        if (_stage == 0) return;
        double since = _clock() - _compactedAt;
        if (_stage == 1 && since >= WakeSeconds)
        {
            _settle(false);
            _stage = 2;
        }
        else if (_stage == 2 && since >= SettleSeconds)
        {
            _settle(true);
            _stage = 0;
        }
    }
}
