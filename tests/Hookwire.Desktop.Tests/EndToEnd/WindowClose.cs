/*
 * Sends one close request to a window over an X connection opened just for that call. The structs
 * lay the event out in memory as libX11 expects it, Send fills in the fields that matter, and the
 * connection is closed again whether or not the asserts hold. Sending is all that is checked here:
 * a caller who needs the window gone has to wait for that itself.
 */
using System.Runtime.InteropServices;

namespace Hookwire.Desktop.Tests.EndToEnd;

/// <summary>
/// Presses a window's close button the way a window manager does: a WM_DELETE_WINDOW message to the window. The
/// test display has no window manager to do it, and killing the window would test nothing.
/// </summary>
internal static unsafe class WindowClose
{
    private const int ClientMessage = 33;

    /// <summary>
    /// On 64-bit Linux, sequential layout pads the ints so that Window lands at byte 32,
    /// MessageType at 40, Format at 48 and Data at 56, as in Xlib's own struct. Reordering or
    /// resizing a field breaks the message without a compile error.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public fixed long Data[5];
    }

    /// <summary>
    /// Xlib's XEvent is a union as large as 24 longs, 192 bytes on 64-bit, so the struct is padded
    /// to that size although the client message fills less.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)]
        public XClientMessageEvent Client;
    }

    public static void Send(TestMachine machine, int window)
    {
        var display = XOpenDisplay(machine.Display);
        Assert.True(display != 0, $"The X display {machine.Display} cannot be opened to close the window.");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            var e = default(XEvent);
            e.Client.Type = ClientMessage;
            e.Client.Window = (nuint)window;
            e.Client.MessageType = protocols;
            // Format 32 tells X to treat the data as five 32-bit items, each still held in a long
            // on this side.
            e.Client.Format = 32;
            e.Client.Data[0] = (long)delete;
            Assert.NotEqual(0, XSendEvent(display, (nuint)window, 0, 0, &e));
            // Xlib buffers requests, so the flush pushes the event out to the server.
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, long mask, XEvent* e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);
}
