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
        var block = NativeMemory.Alloc(2 * StartupMemory.OwnMappingFrom);
        try
        {
            // Read off the block itself, not the process's count of mapped blocks, which the other tests' threads
            // move at the same time: the C library marks a chunk it mapped on its own in the size word before it.
            Assert.True(IsMappedOnItsOwn(block), "A block of twice the mapping size came from the heap.");
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    [SkippableFact]
    public unsafe void Blocks_freed_at_the_top_of_the_heap_are_kept_for_the_next_frame()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Skipped: the C library's heap is set on Linux (glibc) only.");
        StartupMemory.Prepare();

        // A frame's worth of the driver's buffers, each under the mapping size, so they come from the heap.
        var blocks = new List<nint>();
        for (var i = 0; i < 64; i++)
        {
            blocks.Add((nint)NativeMemory.Alloc(StartupMemory.OwnMappingFrom / 4));
        }

        var heap = HeapBytes();
        for (var i = blocks.Count - 1; i >= 0; i--)
        {
            NativeMemory.Free((void*)blocks[i]);
        }

        // Other threads may take more meanwhile; given back, the blocks would take the heap down by their 2 MB.
        var freed = blocks.Count * (StartupMemory.OwnMappingFrom / 4);
        Assert.True(HeapBytes() > heap - (freed / 2), $"The heap went from {heap} to {HeapBytes()} bytes when {freed} bytes at its top were freed.");
    }

    /// <summary>Whether the C library mapped this block on its own: the "mapped" bit (2) of its chunk's size word.</summary>
    private static unsafe bool IsMappedOnItsOwn(void* block) => (((nuint*)block)[-1] & 2) != 0;

    /// <summary>What the C library's heaps hold from the system, in use or free (mallinfo2's arena).</summary>
    private static long HeapBytes() => (long)MallocInfo().Arena;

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
