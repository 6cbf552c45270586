using System.Runtime.InteropServices;

namespace Hookwire.Desktop;

internal static class StartupMemory
{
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

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
