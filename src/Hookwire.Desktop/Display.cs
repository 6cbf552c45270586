using System.Runtime.InteropServices;

namespace Hookwire.Desktop;

/// <summary>
/// Whether a window can open at all, asked before the window library tries: it takes the whole process down when
/// the display it is given does not answer, instead of failing politely. The window library speaks X alone: a
/// Wayland session serves it through XWayland, which sets DISPLAY; WAYLAND_DISPLAY by itself opens nothing.
/// </summary>
internal static unsafe class Display
{
    /// <summary>
    /// The connection the check opened, kept for the game's life. An X server with no client left resets itself, and
    /// while it does it turns new connections away: on a bare server (a display made for the game alone) closing the
    /// check's connection made the window library's own, opened a moment later, fail about one start in six.
    /// </summary>
    private static nint s_kept;

    /// <summary>Whether a check has found a display and holds its connection.</summary>
    public static bool Holding => s_kept != 0;

    public static bool Available(out string problem, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        problem = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var x = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
        {
            problem = "neither DISPLAY nor WAYLAND_DISPLAY is set (start it in a desktop session, or under Xvfb)";
            return false;
        }

        if (string.IsNullOrEmpty(x))
        {
            problem = $"only the Wayland display \"{wayland}\" is set, and the window needs X (start it where XWayland runs, so that DISPLAY is set, or under Xvfb)";
            return false;
        }

        if (XAnswers(x) == false)
        {
            problem = $"the X display \"{x}\" does not answer";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Opens a connection to the X display and keeps it (see <see cref="s_kept"/>); null when the X library itself is
    /// not there to ask.
    /// </summary>
    private static bool? XAnswers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open))
        {
            NativeLibrary.Free(lib);
            return null;
        }

        var name = Marshal.StringToHGlobalAnsi(display);
        try
        {
            var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
            if (connection == 0)
            {
                NativeLibrary.Free(lib);
                return false;
            }

            // The library stays loaded with the connection. Nothing is ever sent on it, so a server that goes away
            // takes it along without a word.
            s_kept = connection;
            return true;
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }
}
