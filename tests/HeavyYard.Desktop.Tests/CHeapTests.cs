using System.Runtime.InteropServices;
using HeavyYard.Desktop.Platform;

namespace HeavyYard.Desktop.Tests;

// The C heap's figures are the whole process's: the other tests' allocations must not run beside these.
[CollectionDefinition(nameof(CHeapTests), DisableParallelization = true)]
public class CHeapCollection { }

[Collection(nameof(CHeapTests))]
public class CHeapTests
{
    [Fact]
    public void The_C_library_takes_the_one_heap_limit_and_the_trim_on_linux_and_nothing_breaks_elsewhere()
    {
        // Off Linux (or off glibc) the calls must simply say no, never throw.
        bool took = CHeap.LimitToOneArena(), trimmed = CHeap.Trim();
        if (OperatingSystem.IsLinux() && File.Exists("/lib/x86_64-linux-gnu/libc.so.6")) Assert.True(took && trimmed);
        else if (!OperatingSystem.IsLinux()) Assert.False(took || trimmed);
    }

    [Fact]
    public void The_bytes_in_use_follow_a_large_block_held_and_freed()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/lib/x86_64-linux-gnu/libc.so.6")) return;
        const int Size = 8 << 20;
        long before = CHeap.InUseBytes();
        IntPtr block = Marshal.AllocHGlobal(Size);
        try
        {
            long held = CHeap.InUseBytes();
            Assert.InRange(held - before, Size - (2 << 20), Size + (2 << 20));
        }
        finally { Marshal.FreeHGlobal(block); }
        Assert.InRange(CHeap.InUseBytes() - before, -(2 << 20), 2 << 20);
    }
}
