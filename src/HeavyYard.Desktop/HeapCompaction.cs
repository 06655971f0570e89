using HeavyYard.Desktop.Platform;
using HeavyYard.Runtime;

namespace HeavyYard.Desktop;

/// <summary>
/// One full compacting collection a little while after each scene load, then the C heap's free pages
/// back to the system. A load leaves the managed heap at its high-water mark (files parsed, plans
/// compiled, the old scene's objects dead), and play allocates nothing a frame, so without it that
/// garbage stays committed for the whole level (about 20 MB of a 220 MB process in play; the C heap's
/// holes another ~3 MB). The wait lets the new scene's start hooks and first uploads run.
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

    private readonly Action _compact, _trim;
    private int _due, _trimDue;

    /// <param name="scenes">Whose loads to follow; a scene loaded before this is made counts as just loaded.</param>
    /// <param name="compact">The collection itself (tests count it).</param>
    /// <param name="trim">The later trim of the C heap alone (tests count it).</param>
    public HeapCompaction(SceneManager scenes, Action? compact = null, Action? trim = null)
    {
        _compact = compact ?? Compact;
        _trim = trim ?? (() => CHeap.Trim());
        _due = FramesAfterLoad;
        _trimDue = TrimAgainAfterLoad;
        scenes.Loaded += _ =>
        {
            _due = FramesAfterLoad;
            _trimDue = TrimAgainAfterLoad;
        };
    }

    /// <summary>The collection and the C heap's trim, on their own.</summary>
    public static void Compact()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        CHeap.Trim();
    }

    /// <summary>Once a frame, after the frame ran.</summary>
    public void AfterFrame()
    {
        if (_due > 0 && --_due == 0) _compact();
        if (_trimDue > 0 && --_trimDue == 0) _trim();
    }
}
