using System.Runtime.InteropServices;

namespace Hookwire.Desktop;

internal static class StartupMemory
{
    /// <summary>The C library's setting for the size from which a block is mapped on its own (glibc's M_MMAP_THRESHOLD).</summary>
    private const int MmapThreshold = -3;

    /// <summary>Blocks from this size on come straight from the system and go straight back to it when freed.</summary>
    internal const int OwnMappingFrom = 128 * 1024;

    /// <summary>
    /// Keeps large C blocks out of the C library's heap, first thing at start-up. Left to itself, the library raises
    /// the size it maps blocks from whenever such a block is freed: the large font's atlas image, freed once it is on
    /// the graphics card, raises it to megabytes, and from then on the driver's and the window library's large buffers
    /// come from the heap and stay resident after they are freed. Fixing the size keeps some 7 MB of the window's
    /// memory free while it plays, for nothing measurable in time.
    /// </summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocOption(MmapThreshold, OwnMappingFrom);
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
