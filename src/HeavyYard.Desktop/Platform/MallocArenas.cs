using System.Runtime.InteropServices;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// One C heap for every thread. glibc gives each thread that allocates its own arena; the start-up
/// threads (fonts, world, textures) and the JIT's background thread each leave theirs holding
/// freed blocks that no other thread reuses (about 3 MB of a level's resident memory). The game's
/// threads allocate natively mostly at load, so sharing one heap costs no frame anything.
/// Only threads that have not yet allocated follow the limit: call it first thing in Main.
/// </summary>
internal static partial class MallocArenas
{
    private const int ArenaMax = -8; // glibc's M_ARENA_MAX

    /// <summary>Whether the C library took the limit (false off glibc, where there is nothing to limit).</summary>
    public static bool LimitToOne()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return mallopt(ArenaMax, 1) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
