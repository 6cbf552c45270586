using System.Runtime.InteropServices;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>Large C blocks stay out of the C library's heap once start-up has fixed the size they are mapped from.</summary>
public class StartupMemoryTests
{
    /// <remarks>
    /// One test, in this order: the library raises its mapping size only until start-up fixes it, so the large block
    /// must be freed before <see cref="StartupMemory.Prepare"/>, which must then bring the size back down.
    /// </remarks>
    [SkippableFact]
    public unsafe void Large_blocks_are_mapped_on_their_own_and_freed_small_ones_stay_at_the_heap_top()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Skipped: the C library's heap is set on Linux (glibc) only.");

        // Left to itself the C library maps blocks from the size of the largest one freed so far: after this one,
        // a block a quarter its size would come from the heap and stay resident once freed.
        NativeMemory.Free(NativeMemory.Alloc(4 * 1024 * 1024));
        StartupMemory.Prepare();
        var large = NativeMemory.Alloc(2 * StartupMemory.OwnMappingFrom);
        var mapped = MappedOnItsOwn(large);
        NativeMemory.Free(large);
        Assert.True(mapped, "A block twice the mapping size came from the heap.");

        // Many buffers, each under the mapping size, so they come from the heap: 16 MB, more than the library would
        // keep at the top by itself after the large block above (twice its 4 MB), less than start-up has it keep.
        var blocks = new List<nint>();
        for (var i = 0; i < 512; i++)
        {
            blocks.Add((nint)NativeMemory.Alloc(StartupMemory.OwnMappingFrom / 4));
        }

        var heap = HeapBytes();
        for (var i = blocks.Count - 1; i >= 0; i--)
        {
            NativeMemory.Free((void*)blocks[i]);
        }

        // Other threads may take more meanwhile; given back, the blocks would take the heap down by their 16 MB.
        var freed = blocks.Count * (StartupMemory.OwnMappingFrom / 4);
        Assert.True(HeapBytes() > heap - (freed / 2), $"The heap went from {heap} to {HeapBytes()} bytes when {freed} bytes at its top were freed.");
    }

    /// <summary>
    /// Whether the C library mapped a block on its own: it marks such a block in the size word just before it (the
    /// chunk's second bit), so the answer is about this block alone, whatever other threads allocate meanwhile.
    /// </summary>
    private static unsafe bool MappedOnItsOwn(void* block) => (((nuint*)block)[-1] & 2) != 0;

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
