using HeavyYard.Desktop.Platform;

namespace HeavyYard.Desktop.Tests;

public class MallocArenasTests
{
    [Fact]
    public void The_C_library_takes_the_one_heap_limit_on_linux_and_nothing_breaks_elsewhere()
    {
        // Off Linux (or off glibc) the call must simply say no, never throw.
        bool took = MallocArenas.LimitToOne();
        if (OperatingSystem.IsLinux() && File.Exists("/lib/x86_64-linux-gnu/libc.so.6")) Assert.True(took);
        else if (!OperatingSystem.IsLinux()) Assert.False(took);
    }
}
