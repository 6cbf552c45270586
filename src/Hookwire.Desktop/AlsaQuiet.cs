using System.Runtime.InteropServices;

namespace Hookwire.Desktop;

/// <summary>
/// On a machine without a sound card the Linux sound library prints a dozen lines of its own configuration errors
/// while the audio device looks for one. The game already says it plays silent, in one warning; these go.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static nint s_library;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || s_library != 0 || !NativeLibrary.TryLoad("libasound.so.2", out var lib))
        {
            return;
        }

        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
        {
            NativeLibrary.Free(lib);
            return;
        }

        // The library stays loaded for the process's life: it keeps the handler.
        s_library = lib;
        _ = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    // The handler is variadic in C; the fixed arguments come first and the rest are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
