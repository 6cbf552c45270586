using System.Runtime.InteropServices;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>Large C blocks stay out of the C library's heap once start-up has fixed the size they are mapped from.</summary>
/// <remarks>Alone, never beside other tests: their blocks come and go in the same heaps, and would blur its figures.</remarks>
[Collection(HeapCollection.Name)]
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

        // Whatever earlier tests left free at the heaps' tops goes first, so only this test's blocks lie there.
        _ = MallocTrim(0);

        // Left to itself the C library maps blocks from the size of the largest one freed so far: after this one,
        // a block of 8 MB would come from the heap and stay resident once freed. (No test before this one frees a
        // block that large, so none is left free in the heap to serve it.)
        const int megabyte = 1024 * 1024;
        NativeMemory.Free(NativeMemory.Alloc(12 * megabyte));
        StartupMemory.Prepare();
        var large = NativeMemory.Alloc(8 * megabyte);
        var mapped = MappedOnItsOwn(large);
        NativeMemory.Free(large);
        Assert.True(mapped, "A block of 8 MB came from the heap.");

        // Many buffers, each under the mapping size, so they come from the heap: 28 MB, more than the library would
        // keep at the top by itself after the block above (twice its 12 MB), less than start-up has it keep.
        const int small = StartupMemory.OwnMappingFrom / 2;
        var blocks = new List<nint>();
        for (var i = 0; i < 28 * megabyte / small; i++)
        {
            blocks.Add((nint)NativeMemory.Alloc(small));
        }

        var heap = HeapBytes();
        for (var i = blocks.Count - 1; i >= 0; i--)
        {
            NativeMemory.Free((void*)blocks[i]);
        }

        // Other threads may take more meanwhile; given back, the blocks would take the heap down by their 28 MB.
        var freed = blocks.Count * small;
        Assert.True(HeapBytes() > heap - (freed / 2), $"The heap went from {heap} to {HeapBytes()} bytes when {freed} bytes at its top were freed.");
    }

    /// <summary>
    /// Whether the C library mapped a block on its own: it marks such a block in the size word just before it (the
    /// chunk's second bit), so the answer is about this block alone, whatever other threads allocate meanwhile.
    /// </summary>
    private static unsafe bool MappedOnItsOwn(void* block) => (((nuint*)block)[-1] & 2) != 0;

    /// <summary>What the C library's heaps hold from the system, in use or free (mallinfo2's arena).</summary>
    private static long HeapBytes() => (long)MallocInfo().Arena;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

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

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapCollection
{
    public const string Name = "C library heap";
}
