using System.Runtime.InteropServices;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// The C library's heap (glibc's malloc), which Raylib, the GL driver and the runtime itself use.
/// One heap for every thread: glibc gives each thread that allocates its own arena; the start-up
/// threads (fonts, world, textures) and the JIT's background thread each left theirs holding freed
/// blocks that no other thread reused (about 3 MB of a level's resident memory). The game's threads
/// allocate natively mostly at load, so sharing one heap costs no frame anything.
/// </summary>
internal static partial class CHeap
{
    private const int ArenaMax = -8; // glibc's M_ARENA_MAX

    /// <summary>
    /// Whether the C library took the one-heap limit (false off glibc, where there is nothing to
    /// limit). Only threads that have not yet allocated follow it: call it first thing in Main.
    /// </summary>
    public static bool LimitToOneArena()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return mallopt(ArenaMax, 1) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>
    /// Hands the free pages of every arena back to the system. A load's native garbage (the font
    /// atlases rasterised on their own threads, the scene's uploads) leaves holes that play, which
    /// allocates little natively, would not fill. False off glibc.
    /// </summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { malloc_trim(0); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Bytes the program holds in the C heap (small blocks and mapped large ones), or -1 off glibc.</summary>
    public static long InUseBytes()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            var info = mallinfo2();
            return (long)(info.InUse + info.Mapped);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 mallinfo2();

    // glibc's struct mallinfo2, every field a size_t.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, Mapped, UsmBlks, FsmBlks, InUse, Free, KeepCost;
    }
}
