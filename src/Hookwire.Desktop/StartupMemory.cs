using System.Runtime.InteropServices;

namespace Hookwire.Desktop;

internal static class StartupMemory
{
    /// <summary>The C library's setting for how much free memory its heap keeps at its top (glibc's M_TRIM_THRESHOLD).</summary>
    private const int TrimThreshold = -1;

    /// <summary>The C library's setting for the size from which a block is mapped on its own (glibc's M_MMAP_THRESHOLD).</summary>
    private const int MmapThreshold = -3;

    /// <summary>The C library's setting for how many heaps its threads may spread over (glibc's M_ARENA_MAX).</summary>
    private const int ArenaLimit = -8;

    /// <summary>Blocks from this size on come straight from the system and go straight back to it when freed.</summary>
    internal const int OwnMappingFrom = 128 * 1024;

    /// <summary>Free memory the heap keeps at its top before it gives any back by itself.</summary>
    internal const int KeptAtTop = 32 * 1024 * 1024;

    /// <summary>
    /// Keeps large C blocks out of the C library's heap, first thing at start-up. Left to itself, the library raises
    /// the size it maps blocks from whenever such a block is freed: the large font's atlas image, freed once it is on
    /// the graphics card, raises it to megabytes, and from then on the driver's and the window library's large buffers
    /// come from the heap and stay resident after they are freed. Fixing the size keeps some 5 MB of the window's
    /// memory free while it plays.
    /// </summary>
    /// <remarks>
    /// A fixed size also fixes how much free memory the heap keeps at its top, at the library's default of the same
    /// 128 KB: the software driver frees and takes again a few megabytes every frame, and the heap gave them back and
    /// took them again every frame, which doubled a frame's drawing time. The heap keeps its top instead; start-up
    /// still hands back what it freed (<see cref="Release"/>).
    /// </remarks>
    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocOption(TrimThreshold, KeptAtTop);
            _ = MallocOption(MmapThreshold, OwnMappingFrom);

            // One heap for every thread: each worker that ever allocated kept a heap of its own with what it freed
            // still resident (the font's rasterizer, the runtime's compiler on its workers), half a megabyte for a
            // few start-up jobs. The window thread is the one that allocates while the game plays.
            _ = MallocOption(ArenaLimit, 1);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without mallopt (not glibc) manages its blocks its own way.
        }
    }

    /// <summary>
    /// Hands back, before the first frame, what start-up no longer needs: the garbage of reading the scenes and
    /// rendering the cues, and the native memory the workers freed (the font atlas's image, once uploaded), which the
    /// C library would otherwise keep for itself. Some 10 MB of the window's resident memory, for a few milliseconds.
    /// </summary>
    public static void Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without malloc_trim (not glibc) keeps its free memory; nothing else depends on it.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallocOption(int option, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
