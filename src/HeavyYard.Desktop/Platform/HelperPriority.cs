using System.Runtime.InteropServices;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// A start-up helper thread's place in the queue for the processor: behind the window's thread. On a
/// busy machine the window's opening and first frame are the start-up's longest path, and the helpers
/// (fonts, the scene, the world), several threads at once, would otherwise take its share of a core.
/// </summary>
internal static partial class HelperPriority
{
    private const int PrioProcess = 0, Nice = 5;

    /// <summary>Lowers the calling thread's priority a little (Linux: nice 5); false where it cannot.</summary>
    public static bool LowerThisThread()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return setpriority(PrioProcess, gettid(), Nice) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial int setpriority(int which, int who, int prio);
}
