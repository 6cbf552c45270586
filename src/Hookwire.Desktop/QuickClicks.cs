using System.Runtime.InteropServices;

namespace Hookwire.Desktop;

/// <summary>
/// Catches the left-button clicks that the window library loses: a press and its release that arrive between two of
/// its polls leave its button state as it was, so the click is never seen. The X server's raw button events, read on
/// a connection of our own, still carry both halves; a release whose press the window library never reported is
/// such a click, and the host adds it as a press and a release in one frame, as it queues the keys.
/// </summary>
/// <remarks>
/// X11 only (XWayland included), and only where the X input extension's library is installed; elsewhere nothing is
/// watched and nothing is said. Raw events come from the whole screen, so a click counts only while the pointer is
/// over the window.
/// </remarks>
internal sealed unsafe class QuickClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // Offsets in the 64-bit X event structures: a generic event's cookie, and a raw event's button.
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly nint _x11;
    private readonly nint _xi;
    private readonly nint _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _next;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _getData;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, void> _freeData;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _close;
    private bool _rawDown;
    private bool _seenSinceRawDown;

    private QuickClicks(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _next = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A watcher on the window's X display, or null where there is none to be had.</summary>
    public static QuickClicks? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }

        try
        {
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(null);
            if (display == 0)
            {
                throw new EntryPointNotFoundException("no display");
            }

            var query = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = ((delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
            var version = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged[Cdecl]<nint, nint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");

            int opcode, firstEvent, firstError, major = 2, minor = 1;
            var name = "XInputExtension\0"u8;
            fixed (byte* n = name)
            {
                if (query(display, n, &opcode, &firstEvent, &firstError) == 0 || version(display, &major, &minor) != 0)
                {
                    ((delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
                    throw new EntryPointNotFoundException("no raw input");
                }
            }

            var bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
            select(display, root, &mask, 1);
            flush(display);
            return new QuickClicks(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>
    /// Reads the raw events that arrived since the last frame; true when one of them ended a left click that the
    /// window library has not reported. <paramref name="libraryPressed"/> says whether it reported a press this frame.
    /// </summary>
    public bool LostClick(bool libraryPressed)
    {
        _seenSinceRawDown |= libraryPressed;
        var lost = false;
        var ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _next(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode || _getData(_display, ev) == 0)
            {
                continue;
            }

            var type = *(int*)(ev + CookieEvtype);
            var data = *(byte**)(ev + CookieData);
            if (data is not null && *(int*)(data + RawDetail) == LeftButton)
            {
                if (type == RawButtonPress)
                {
                    _rawDown = true;
                    _seenSinceRawDown = libraryPressed;
                }
                else if (type == RawButtonRelease && _rawDown)
                {
                    _rawDown = false;
                    lost |= !_seenSinceRawDown;
                }
            }

            _freeData(_display, ev);
        }

        return lost;
    }

    public void Dispose()
    {
        _close(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }
}
