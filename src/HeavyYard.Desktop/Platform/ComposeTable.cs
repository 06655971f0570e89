using System.Runtime.InteropServices;

namespace HeavyYard.Desktop.Platform;

/// <summary>
/// The game reads keys, never typed text, so the X input method's compose table (the dead keys and
/// Compose sequences of the locale: thousands of lines, which the window library's input method reads
/// a character at a time as the window opens, ~16 ms of it) is of no use to it. For this process
/// alone it is pointed at an empty file, unless the player names a table of their own; programs the
/// game starts get the environment the game was started with.
/// </summary>
internal static unsafe class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Before any thread of the game's own starts: the C library's environment is not safe to change beside readers.</summary>
    public static void SkipUnlessChosen()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        // Plain bytes, so the call is precompiled like the rest instead of waiting on a marshalling stub.
        fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8) setenv(name, value, 0);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int setenv(byte* name, byte* value, int overwrite);
}
