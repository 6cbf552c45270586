using System.Runtime.InteropServices;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>Large C blocks stay out of the C library's heap once start-up has fixed the size they are mapped from.</summary>
public class StartupMemoryTests
{
    [SkippableFact]
    public unsafe void A_large_block_freed_does_not_pull_the_next_ones_into_the_heap()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Skipped: the C library's mapping size is set on Linux (glibc) only.");
        StartupMemory.Prepare();

        // Left to itself the C library maps blocks from the size of the largest one freed so far: after this one,
        // a block a quarter its size would come from the heap and stay resident once freed.
        NativeMemory.Free(NativeMemory.Alloc(4 * 1024 * 1024));
        var before = MappedBlocks();
        var block = NativeMemory.Alloc(2 * StartupMemory.OwnMappingFrom);
        try
        {
            Assert.Equal(before + 1, MappedBlocks());
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    /// <summary>The number of blocks the C library has mapped on their own (mallinfo2's hblks).</summary>
    private static long MappedBlocks() => (long)MallocInfo().MappedBlocks;

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallocInfo();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena;
        public nuint OrdinaryBlocks;
        public nuint SmallBlocks;
        public nuint MappedBlocks;
        public nuint MappedBytes;
        public nuint Unused;
        public nuint FreedSmallBytes;
        public nuint InUseBytes;
        public nuint FreeBytes;
        public nuint KeepCost;
    }
}
