using System.Runtime;

namespace Hookwire.Core.Tests.Fixtures;

/// <summary>Reads what a run of frames allocates on this thread, once the code it runs is warm.</summary>
internal static class AllocationMeter
{
    private const int WarmBatch = 100;
    private const int MaxWarmBatches = 50;
    private const int Chunk = 50;
    private const int MaxAttempts = 20;

    /// <summary>
    /// Warms the frame, then returns the bytes that <paramref name="frames"/> frames allocate on this thread.
    /// </summary>
    /// <remarks>
    /// <para>The thread's counter is exact between collections, but a collection started by another thread retires
    /// this thread's allocation buffer and the unused rest of it (up to 8 KB) shows as allocated, and code this thread
    /// still compiles (a path first taken late, on a loaded machine) allocates in the runtime, not in the game. So the
    /// frames run in short chunks, and only chunks with no collection and no compilation in them are counted, until
    /// <paramref name="frames"/> clean frames have run. Beside the whole suite another thread collects every few
    /// milliseconds, often enough that a thousand frames in one piece may never run clean; a chunk of fifty mostly
    /// does. When no chunk ever runs clean, the smallest chunk's reading stands for the run.</para>
    /// <para>A run that reads above zero is made once more and the smaller reading is returned: a frame that
    /// allocates, every time or every so many frames, shows in both runs, while the runtime's own one-off work early
    /// in a crowded test process (seen as a few KB in one run of the suite in three) does not come back.</para>
    /// </remarks>
    public static long Measure(Action frame, int frames)
    {
        Warm(frame);
        var first = Run(frame, frames);
        return first == 0 ? 0 : Math.Min(first, Run(frame, frames));
    }

    private static long Run(Action frame, int frames)
    {
        var (cleanFrames, cleanBytes, smallest) = (0, 0L, long.MaxValue);
        var maxChunks = MaxAttempts * Math.Max(1, frames / Chunk);
        for (var chunk = 0; chunk < maxChunks && cleanFrames < frames; chunk++)
        {
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            var collections = GC.CollectionCount(0);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Chunk; i++)
            {
                frame();
            }

            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (GC.CollectionCount(0) == collections && JitInfo.GetCompiledMethodCount(currentThread: true) == compiled)
            {
                cleanFrames += Chunk;
                cleanBytes += bytes;
            }
            else
            {
                smallest = Math.Min(smallest, bytes);
            }
        }

        return cleanFrames > 0 ? cleanBytes : smallest;
    }

    /// <summary>
    /// What one frame allocates on this thread, or null when a collection or this thread's compiler ran during it and
    /// the reading says nothing about the frame (see <see cref="Measure"/>). For frames that cannot be repeated at will,
    /// such as those of a level while its bars roll.
    /// </summary>
    public static long? MeasureOnce(Action frame)
    {
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        var collections = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        frame();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return GC.CollectionCount(0) == collections && JitInfo.GetCompiledMethodCount(currentThread: true) == compiled ? bytes : null;
    }

    /// <summary>
    /// Runs batches of frames until one compiles nothing on this thread and allocates nothing: code still being
    /// compiled here (a loop replaced while it runs) allocates in the runtime, not in the game.
    /// </summary>
    private static void Warm(Action frame)
    {
        for (var batch = 0; batch < MaxWarmBatches; batch++)
        {
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < WarmBatch; i++)
            {
                frame();
            }

            if (JitInfo.GetCompiledMethodCount(currentThread: true) == compiled && GC.GetAllocatedBytesForCurrentThread() == bytes)
            {
                return;
            }
        }
    }
}
